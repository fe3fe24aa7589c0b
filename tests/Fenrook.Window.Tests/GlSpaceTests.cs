/*
 * Checks the conversion from the engine's space to OpenGL's by carrying sample points through
 * GlSpace and comparing them with the engine's own transform, camera and winding. The two spaces
 * differ by a mirrored z axis, so a world point goes through Mirror, or a Model matrix that
 * already includes it, before View and then Perspective. Mirroring also reverses how triangles
 * wind, which is why FlipWinding belongs to the same chain.
 */
using System.Numerics;
using Fenrook.Engine;
using Fenrook.Engine.Raylib;
using Fenrook.Testing;

namespace Fenrook.Window.Tests;

public class GlSpaceTests
{
    [Fact]
    public void The_model_matrix_places_vertices_where_the_engine_does_with_z_mirrored()
    {
        // System.Numerics multiplies row vectors, so the scale applies first, then the rotation,
        // then the translation. Uneven scale and turns about all three axes let a swapped order or
        // wrong sign show.
        var localToWorld = Matrix4x4.CreateScale(2f, 1f, 0.5f)
            * Matrix4x4.CreateFromQuaternion(Rotations.Euler(10f, 70f, -20f))
            * Matrix4x4.CreateTranslation(3f, -1f, 8f);
        var vertex = new Vector3(0.3f, -0.7f, 1.1f);

        var gl = GlSpace.Apply(GlSpace.Model(localToWorld), vertex);

        AssertClose(GlSpace.Mirror(Vector3.Transform(vertex, localToWorld)), gl);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 5f)]
    [InlineData(25f, 40f, 0f, 3f, -2f, 9f)]
    [InlineData(-10f, 200f, 15f, -4f, 1f, -12f)]
    public void The_opengl_camera_sees_points_where_the_engine_camera_does(float pitch, float yaw, float roll, float px, float py, float pz)
    {
        using var host = new TestHost();
        host.CreateScene();
        var obj = new SceneObject("cam");
        obj.Transform.Position = new Vector3(px, py, pz);
        obj.Transform.EulerAngles = new Vector3(pitch, yaw, roll);
        var camera = obj.AddComponent<Camera>();
        var view = GlSpace.View(obj.Transform.Position, obj.Transform.Rotation);
        var projection = GlSpace.Perspective(camera.FieldOfView, camera.Aspect, camera.NearClipPlane, camera.FarClipPlane);

        foreach (var screen in new[] { new Vector2(100f, 80f), new Vector2(640f, 360f), new Vector2(1200f, 700f) })
        {
            // The engine's camera turns the pixel into a world point and the OpenGL matrices must
            // bring it back to the same pixel; an ndc.X of 0, for example, maps to half the pixel
            // width.
            var world = camera.ScreenPointToRay(screen).GetPoint(20f);
            var ndc = GlSpace.Apply(projection, GlSpace.Apply(view, GlSpace.Mirror(world)));

            // OpenGL's window origin is at the bottom left too, so no flip is expected here.
            Assert.Equal(screen.X, (ndc.X + 1f) * 0.5f * camera.PixelWidth, 1);
            Assert.Equal(screen.Y, (ndc.Y + 1f) * 0.5f * camera.PixelHeight, 1);
            Assert.InRange(ndc.Z, -1f, 1f);
        }
    }

    [Fact]
    public void A_front_face_becomes_counter_clockwise_on_the_opengl_screen()
    {
        var view = GlSpace.View(Vector3.Zero, Quaternion.Identity);
        var projection = GlSpace.Perspective(60f, 16f / 9f, 0.3f, 100f);

        // Faces the camera at the origin (normal -z), wound clockwise as the engine wants.
        Vector3[] vertices = [new(0f, 0f, 5f), new(0f, 1f, 5f), new(1f, 0f, 5f)];
        Assert.True(Vector3.Cross(vertices[1] - vertices[0], vertices[2] - vertices[0]).Z < 0f);
        var indices = new ushort[3];
        // The flip gives 0, 2, 1, so the right corner comes before the upper one: the first
        // product of the area is positive and the second is 0. Unflipped, the area would be
        // negative.
        GlSpace.FlipWinding([0, 1, 2], indices);

        var p = indices.Select(i => GlSpace.Apply(projection, GlSpace.Apply(view, GlSpace.Mirror(vertices[i])))).ToArray();
        float signedArea = ((p[1].X - p[0].X) * (p[2].Y - p[0].Y)) - ((p[2].X - p[0].X) * (p[1].Y - p[0].Y));

        Assert.True(signedArea > 0f, "OpenGL culls faces that are not counter-clockwise");
    }

    [Fact]
    public void Flipping_reverses_every_triangle_and_keeps_its_first_vertex()
    {
        var indices = new ushort[6];

        // 65534 lies above 32767, so an index forced through a signed 16-bit value would come out
        // wrong.
        GlSpace.FlipWinding([0, 1, 2, 3, 65534, 5], indices);

        Assert.Equal(new ushort[] { 0, 2, 1, 3, 5, 65534 }, indices);
    }

    [Fact]
    public void Depth_runs_from_minus_one_at_the_near_plane_to_one_at_the_far_plane()
    {
        var projection = GlSpace.Perspective(60f, 1f, 0.5f, 50f);

        // The OpenGL camera looks down -z, so planes 0.5 and 50 away lie at negative z.
        Assert.Equal(-1f, GlSpace.Apply(projection, new Vector3(0f, 0f, -0.5f)).Z, 4);
        Assert.Equal(1f, GlSpace.Apply(projection, new Vector3(0f, 0f, -50f)).Z, 4);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
