/*
 * Covers how the render world of an engine keeps its lists of renderers, lights and texts in line
 * with the scene. Components enter and leave as objects, components or whole scenes are switched
 * on, off or unloaded, and the tests read the lists straight after such a change without stepping
 * a frame. Two further tests check that the world is tied to its engine and that a renderer reads
 * its mesh through the filter beside it.
 */
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Rendering;

public class RenderWorldTests
{
    [Fact]
    public void Components_are_listed_while_enabled_in_a_loaded_scene()
    {
        using var host = new TestHost();
        host.CreateScene();
        var world = RenderWorld.For(host.Engine);
        var obj = new SceneObject("thing");
        var renderer = obj.AddComponent<MeshRenderer>();
        var light = obj.AddComponent<Light>();
        var text = obj.AddComponent<ScreenText>();

        Assert.Contains(renderer, world.Renderers);
        Assert.Same(light, world.MainLight);
        Assert.Contains(text, world.Texts);

        obj.SetActive(false);
        Assert.Empty(world.Renderers);
        Assert.Null(world.MainLight);
        Assert.Empty(world.Texts);

        obj.SetActive(true);
        // Only the renderer is off here, so the text on the same object has to stay listed.
        renderer.Enabled = false;
        Assert.Empty(world.Renderers);
        Assert.Single(world.Texts);
    }

    [Fact]
    public void Objects_of_a_scene_that_is_built_but_not_activated_are_not_drawn()
    {
        using var host = new TestHost();
        host.Scenes.Register("later", _ => new SceneObject("r").AddComponent<MeshRenderer>());

        // The scene's object exists after this call but must stay out of the lists until Activate.
        var op = host.Scenes.LoadScene("later", activateOnLoad: false);
        Assert.Empty(RenderWorld.For(host.Engine).Renderers);

        op.Activate();
        Assert.Single(RenderWorld.For(host.Engine).Renderers);
    }

    [Fact]
    public void Unloading_a_scene_removes_what_it_drew()
    {
        using var host = new TestHost();
        var scene = host.CreateScene("drawn", _ =>
        {
            new SceneObject("r").AddComponent<MeshRenderer>();
            new SceneObject("t").AddComponent<ScreenText>();
        });

        host.Scenes.Unload(scene);

        Assert.Empty(RenderWorld.For(host.Engine).Renderers);
        Assert.Empty(RenderWorld.For(host.Engine).Texts);
    }

    [Fact]
    public void The_render_world_belongs_to_its_engine()
    {
        using var host = new TestHost();
        host.Step();

        // Repeated lookups must give one shared instance, or components would register in a world
        // nobody draws.
        Assert.Same(RenderWorld.For(host.Engine), RenderWorld.For(host.Engine));
        Assert.Same(host.Engine, RenderWorld.For(host.Engine).Engine);
        Assert.Equal(1280, RenderWorld.For(host.Engine).ScreenWidth);
        Assert.Equal(720, RenderWorld.For(host.Engine).ScreenHeight);
    }

    [Fact]
    public void A_mesh_renderer_draws_the_live_mesh_of_its_filter()
    {
        using var host = new TestHost();
        host.CreateScene();
        var obj = new SceneObject("r");
        var renderer = obj.AddComponent<MeshRenderer>();
        // Without a MeshFilter on the object the renderer reports null and does not throw.
        Assert.Null(renderer.Mesh);

        var mesh = MeshBuilder.Box();
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        Assert.Same(mesh, renderer.Mesh);

        // The filter is never cleared by hand; after the step the renderer must see the destroyed
        // mesh as null.
        EngineObject.Destroy(mesh);
        host.Step();
        Assert.Null(renderer.Mesh);
    }
}
