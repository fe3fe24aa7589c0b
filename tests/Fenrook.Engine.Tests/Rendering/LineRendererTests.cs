/*
 * Checks the camera-facing ribbon that a LineRenderer builds from its points. Each test makes its
 * own host and scene, adds a line to a new object, then either calls WriteRibbon directly with a
 * viewer position or lets a RenderQueue build the draw. The ribbon has two edge vertices per
 * point, so buffers here hold twice the point count.
 */
using System.Numerics;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Rendering;

public class LineRendererTests
{
    /// <summary>
    /// Both legs are 4 long, so the corner sits halfway along the line: its width is (0.2 + 0.6) /
    /// 2 = 0.4 and its colour is half red, half blue.
    /// </summary>
    [Fact]
    public void A_bent_line_seen_from_above_gets_edges_across_each_point_at_its_width_and_colour()
    {
        using var host = new TestHost();
        host.CreateScene();
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.PositionCount = 3;
        line.SetPositions([new Vector3(0f, 0f, 0f), new Vector3(4f, 0f, 0f), new Vector3(4f, 0f, 4f)]);
        line.StartWidth = 0.2f;
        line.EndWidth = 0.6f;
        line.StartColor = Color.Red;
        line.EndColor = Color.Blue;
        var edges = new RenderVertex[6];

        // A viewer 5000 up sees all three points from almost straight above, which keeps the
        // sideways tilt of the edges below the tolerance of 1e-3.
        int written = line.WriteRibbon(new Vector3(2f, 5000f, 2f), edges);

        Assert.Equal(6, written);

        // Start: the line runs along +x, so its edges lie along z, 0.1 either side (left first, looking down).
        AssertNear(new Vector3(0f, 0f, -0.1f), edges[0].Position);
        AssertNear(new Vector3(0f, 0f, 0.1f), edges[1].Position);

        // The corner takes the direction from the first to the last point: edges on the diagonal.
        float half = 0.4f / 2f / MathF.Sqrt(2f);
        AssertNear(new Vector3(4f + half, 0f, -half), edges[2].Position);
        AssertNear(new Vector3(4f - half, 0f, half), edges[3].Position);

        // End: along +z, 0.3 either side in x.
        Assert.Equal(0.6f, Vector3.Distance(edges[4].Position, edges[5].Position), 3);
        Assert.Equal(4f, edges[4].Position.Z, 3);
        Assert.Equal(Color.Red, edges[0].Color);
        Assert.Equal(Color.Blue, edges[5].Color);
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 1f), edges[2].Color);
    }

    [Fact]
    public void The_ribbon_turns_to_face_the_viewer()
    {
        using var host = new TestHost();
        host.CreateScene();
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, new Vector3(0f, 0f, 10f)]);
        var edges = new RenderVertex[4];

        // Both calls fill the same buffer, so the edge difference must be taken before the second
        // call overwrites it. The line runs along z: from above its width lies in x, from the side
        // in y.
        line.WriteRibbon(new Vector3(0f, 10f, 5f), edges);
        var fromAbove = edges[1].Position - edges[0].Position;
        line.WriteRibbon(new Vector3(10f, 0f, 5f), edges);
        var fromSide = edges[1].Position - edges[0].Position;

        // No width is set, so the 0.099 bound rests on a default width of about 0.1.
        Assert.True(MathF.Abs(fromAbove.X) > 0.099f && MathF.Abs(fromAbove.Y) < 1e-4f);
        Assert.True(MathF.Abs(fromSide.Y) > 0.099f && MathF.Abs(fromSide.X) < 1e-4f);
    }

    [Fact]
    public void Local_points_follow_the_object_and_the_queue_draws_one_quad_per_segment()
    {
        using var host = new TestHost();
        host.CreateScene();
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Transform.Position = new Vector3(0f, 0f, 20f);
        line.PositionCount = 4;
        // The local points have z = 0, so a z near 20 in the drawn vertices can come only from the
        // object's position.
        line.SetPositions([new Vector3(-1f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(1f, 0f, 0f), new Vector3(2f, 1f, 0f)]);

        var queue = new RenderQueue();
        var camera = new SceneObject("cam").AddComponent<Camera>();
        queue.Build(RenderWorld.For(host.Engine), camera);

        var draw = Assert.Single(queue.Blended);
        Assert.Equal(DrawKind.Quads, draw.Kind);
        // Four points make three segments, drawn together as one blended item.
        Assert.Equal(3, draw.QuadCount);
        Assert.All(queue.Vertices.ToArray(), v => Assert.Equal(20f, v.Position.Z, 1));
        Assert.Equal(20f, line.Bounds.Center.Z, 3);
    }

    [Fact]
    public void Position_count_grows_and_shrinks_keeping_the_points_it_keeps()
    {
        using var host = new TestHost();
        host.CreateScene();
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.PositionCount = 3;
        line.SetPosition(2, Vector3.One);
        // Growing from 3 to 40 must carry point 2 over and leave the added points at zero.
        line.PositionCount = 40;
        Assert.Equal(Vector3.One, line.GetPosition(2));
        Assert.Equal(Vector3.Zero, line.GetPosition(39));
        line.PositionCount = 1;
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(1));
        // One point has no direction and no segment, so nothing is written even though the buffer
        // has room for two vertices.
        Assert.Equal(0, line.WriteRibbon(Vector3.Zero, new RenderVertex[2]));
        Assert.Same(Shader.Sprite, line.SharedMaterial!.Shader);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
