/*
 * Verifies that rebuilding a render queue costs no managed memory once the scene is steady. It
 * fills a scene with boxes, contact shadows, a sliced sprite, a line, particles and world text,
 * then builds the queue repeatedly while the particles move. The byte counter is read only around
 * that loop, and the final asserts prove there was something to draw.
 */
using System.Numerics;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Rendering;

public class RenderQueueAllocationTests
{
    [Fact]
    public void A_steady_frame_of_every_renderer_kind_builds_its_lists_without_allocating()
    {
        using var host = new TestHost();
        host.CreateScene();
        var camera = new SceneObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 2f, -10f);
        for (int i = 0; i < 40; i++)
        {
            var obj = new SceneObject($"box {i}");
            obj.Transform.Position = new Vector3((i % 8) - 4f, 0f, i / 8);
            obj.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(0.5f);
            // Multiples of 3 from 0 to 39 give 14 half-transparent boxes; the other 26 are opaque.
            obj.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Lit) { Color = new Color(1f, 1f, 1f, i % 3 == 0 ? 0.5f : 1f) };
            obj.AddComponent<ContactShadow>();
        }

        var sprite = new SceneObject("bar").AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite(new Texture2D(16, 16)) { Border = new Vector4(4f) };
        sprite.DrawMode = SpriteDrawMode.Sliced;
        var line = new SceneObject("rope").AddComponent<LineRenderer>();
        line.PositionCount = 20;
        var fx = new SceneObject("fx").AddComponent<ParticleSystem>();
        fx.RateOverTime = 0f;
        fx.Bursts.Add(new ParticleBurst(0f, 200));
        // Long life and duration with no steady emission hold the count at the 200 of the burst.
        fx.StartLifetime = 1000f;
        fx.Duration = 1000f;
        fx.ColorOverLifetime = Gradient.Between(Color.White, Color.Clear);
        fx.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        new SceneObject("number").AddComponent<WorldText>().Text = "25";
        host.Step(2);

        var queue = new RenderQueue();
        var world = RenderWorld.For(host.Engine);
        // Two builds before measuring let the lists grow to size, so that growth is not counted.
        queue.Build(world, camera);
        queue.Build(world, camera);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            fx.Simulate(1f / 60f);
            queue.Build(world, camera);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(200, fx.ParticleCount);
        // The 14 are the half-transparent boxes.
        Assert.True(queue.Blended.Count >= 4 + 14);
    }
}
