/*
 * Checks what RenderQueue.Build takes from a RenderWorld for one camera: renderers in view, split
 * into opaque and blended, and a limited number of contact shadows. The tests create a host and a
 * scene first, then objects, and read the queue's lists after Build. Cameras stay at the origin
 * looking along +Z, so z is the distance ahead. One test looks only at the bounds of a displaced
 * terrain grid.
 */
using System.Numerics;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Rendering;

public class CullingTests
{
    /// <summary>
    /// In order: straight ahead, behind the camera, beyond the default far plane, too far right and
    /// too far down.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)]
    [InlineData(0f, 0f, 2000f, false)]
    [InlineData(40f, 0f, 10f, false)]
    [InlineData(0f, -40f, 10f, false)]
    public void Renderers_outside_the_view_are_left_out(float x, float y, float z, bool drawn)
    {
        using var host = new TestHost();
        host.CreateScene();
        var camera = new SceneObject("cam").AddComponent<Camera>();
        var box = Box(new Vector3(x, y, z), 1f);

        var queue = new RenderQueue();
        queue.Build(RenderWorld.For(host.Engine), camera);

        Assert.Equal(drawn, queue.Opaque.Any(d => d.Renderer == box));
        // The box is the only renderer in the scene, so it is either drawn or counted as culled
        // once.
        Assert.Equal(drawn ? 0 : 1, queue.CulledCount);
    }

    [Fact]
    public void A_renderer_half_inside_the_view_is_kept()
    {
        using var host = new TestHost();
        host.CreateScene();
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.FieldOfView = 60f;

        // At 10 units the right edge of the view is at x = 10 × tan(30°) × aspect; the first box straddles it, the
        // second starts beyond where the edge is even at the far side of the box (z = 11).
        float edge = 10f * MathF.Tan(30f * MathF.PI / 180f) * camera.Aspect;
        var straddling = Box(new Vector3(edge, 0f, 10f), 2f);
        // At an aspect of 16:9 the edge is near x = 10.26, so the first box spans about 9.26 to
        // 11.26. This one starts near 12.26, while the view reaches only about 11.29 at z = 11.
        var justOutside = Box(new Vector3(edge + 3f, 0f, 10f), 2f);

        var queue = new RenderQueue();
        queue.Build(RenderWorld.For(host.Engine), camera);

        Assert.Contains(queue.Opaque, d => d.Renderer == straddling);
        Assert.DoesNotContain(queue.Opaque, d => d.Renderer == justOutside);
    }

    [Fact]
    public void A_terrain_grid_counts_its_displacement_in_its_bounds()
    {
        using var host = new TestHost();
        host.CreateScene();
        var terrain = new SceneObject("terrain");
        terrain.AddComponent<MeshFilter>().Mesh = MeshBuilder.Grid(10f, 10f, 4, 4);
        var material = new Material(Shader.Terrain);
        material.SetFloat(Shader.HeightOffsetProperty, -2f);
        material.SetFloat(Shader.HeightScaleProperty, 6f);
        var renderer = terrain.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;

        // The grid mesh is flat, but the shader moves its points by offset + scale · height. With
        // heights from 0 to 1 that gives −2 to −2 + 6 = 4, and bounds taken from the mesh alone
        // would cull visible hills.
        Assert.Equal(-2f, renderer.Bounds.Min.Y, 4);
        Assert.Equal(4f, renderer.Bounds.Max.Y, 4);
    }

    [Fact]
    public void Opaque_and_transparent_meshes_go_to_their_lists_and_contact_shadows_in_view_are_collected()
    {
        using var host = new TestHost();
        host.CreateScene();
        var camera = new SceneObject("cam").AddComponent<Camera>();
        var solid = Box(new Vector3(0f, 0f, 10f), 1f);
        var glass = Box(new Vector3(0f, 0f, 12f), 1f);
        // An alpha below 1 is what sends this box to the blended list; its shader is the same as
        // that of the solid one.
        glass.SharedMaterial = new Material(Shader.Lit) { Color = new Color(1f, 1f, 1f, 0.5f) };
        var shadow = solid.SceneObject.AddComponent<ContactShadow>();
        shadow.Offset = new Vector3(0f, -0.5f, 0f);
        // Lies behind the camera, so only the shadow under the solid box may be collected.
        new SceneObject("far shadow") { }.AddComponent<ContactShadow>().Transform.Position = new Vector3(0f, 0f, -50f);

        var queue = new RenderQueue();
        queue.Build(RenderWorld.For(host.Engine), camera);

        Assert.Equal(solid, Assert.Single(queue.Opaque).Renderer);
        Assert.Equal(glass, Assert.Single(queue.Blended).Renderer);
        // The first three numbers are the object's position plus the offset: (0, 0, 10) + (0,
        // −0.5, 0).
        Assert.Equal(new Vector4(0f, -0.5f, 10f, 0.5f), Assert.Single(queue.ContactShadows.ToArray()));
    }

    [Fact]
    public void With_more_contact_shadows_than_the_shaders_take_the_nearest_are_kept()
    {
        using var host = new TestHost();
        host.CreateScene();
        var camera = new SceneObject("cam").AddComponent<Camera>();
        for (int i = 0; i < RenderQueue.MaxContactShadows + 8; i++)
        {
            var obj = new SceneObject($"shadow {i}");
            // Shadows are added from the farthest to the nearest, so keeping simply the first ones
            // found would fail.
            obj.Transform.Position = new Vector3(0f, 0f, 100f - i);
            obj.AddComponent<ContactShadow>();
        }

        var queue = new RenderQueue();
        queue.Build(RenderWorld.For(host.Engine), camera);

        Assert.Equal(RenderQueue.MaxContactShadows, queue.ContactShadowCount);
        // With 8 shadows too many, the ones at z = 100 down to 93 must go, which leaves 92 as the
        // farthest.
        Assert.All(queue.ContactShadows.ToArray(), s => Assert.True(s.Z <= 100f - 8f));
    }

    /// <summary>
    /// Builds a cube with the given full edge length, so size 2 reaches 1 unit to each side of the
    /// position. It has its own opaque material, which a test can replace without affecting other
    /// boxes.
    /// </summary>
    private static MeshRenderer Box(Vector3 position, float size)
    {
        var obj = new SceneObject("box");
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(size);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.Lit);
        return renderer;
    }
}
