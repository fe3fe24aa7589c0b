/*
 * Tests how a scope's container finds components that already sit in a scene, registered with
 * RegisterComponentInHierarchy. Each test makes a host, fills a scene with objects, adds a scope
 * whose callback does the registering, and then checks either what the container resolves or what
 * the host logged. A component that is to be found has to be in the scene before the scope is
 * added, because the lookup is part of building the scope.
 */
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Container;

public sealed class SceneComponentTests
{
    [Fact]
    public void A_component_on_an_inactive_object_of_the_scopes_scene_is_found_and_injected_at_build()
    {
        using var host = Scopes.Host();
        var recorder = new Recorder();
        var service = new Service();
        InjectedView? view = null;
        TestScope? scope = null;
        host.Scenes.Register("BattleScene", _ =>
        {
            var panel = new SceneObject("Panel");
            // The panel is switched off before the view is attached, so the view sits under an
            // inactive parent. A lookup limited to active objects would miss it and the build
            // would fail.
            panel.SetActive(false);
            var child = new SceneObject("View");
            child.Transform.SetParent(panel.Transform);
            view = child.AddComponent<InjectedView>();
            scope = new SceneObject("Scope").AddComponent(new TestScope
            {
                Configuring = b =>
                {
                    b.RegisterInstance(recorder);
                    b.RegisterInstance(service).As<IService>();
                    b.RegisterComponentInHierarchy<InjectedView>();
                    b.Register<NeedsView>();
                },
            });
        });

        host.Scenes.LoadScene("BattleScene");

        Assert.True(scope!.IsBuilt);
        Assert.Same(service, view!.Service);
        Assert.Same(recorder, view.Recorder);
        Assert.Same(view, scope.Container!.Resolve<InjectedView>());
        Assert.Same(view, scope.Container.Resolve<NeedsView>().View);
        // The view was resolved twice above, directly and through NeedsView, yet the count stays
        // at 1: resolving does not inject it again.
        Assert.Equal(1, view.Calls);
    }

    [Fact]
    public void A_component_is_looked_for_only_in_the_scopes_own_scene()
    {
        using var host = Scopes.Host();
        host.CreateScene("Elsewhere");
        new SceneObject("Plain").AddComponent<PlainView>();
        // The newest scene becomes the active one, so the scope lands in BattleScene while the
        // only PlainView stays in Elsewhere.
        host.CreateScene("BattleScene");

        var scope = Scopes.Add(b => b.RegisterComponentInHierarchy<PlainView>(), "BattleScope");

        Assert.False(scope.IsBuilt);
        var message = Assert.Single(host.Log.Lines(LogSink.Exception));
        Assert.Contains("PlainView", message, StringComparison.Ordinal);
        Assert.Contains("'BattleScene'", message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_scene_component_is_an_error_naming_the_type_and_the_scene()
    {
        using var host = Scopes.Host();
        host.CreateScene("BattleScene");
        var recorder = new Recorder();

        var scope = Scopes.Add(b =>
        {
            b.RegisterInstance(recorder);
            b.RegisterEntryPoint<SquadsEntry>();
            b.RegisterComponentInHierarchy<PlainView>();
        });

        Assert.False(scope.IsBuilt);
        Assert.True(scope.IsDisposed);
        var logged = Assert.Single(host.Log.Entries, e => e.Sink == LogSink.Exception);
        var error = Assert.IsType<ContainerException>(logged.Exception);
        Assert.Contains("No component of type PlainView", error.Message, StringComparison.Ordinal);
        Assert.Contains("'BattleScene'", error.Message, StringComparison.Ordinal);

        // What was built before the failure is released, and nothing of it runs.
        host.Step();
        // The step gives the entry point a frame in which it could run; only its construction and
        // release may show up.
        Assert.Equal(["SquadsEntry.ctor", "SquadsEntry.Dispose"], recorder.Lines);
    }

    [Fact]
    public void A_scene_component_can_be_registered_under_an_interface()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var view = new SceneObject("View").AddComponent<PlainView>();

        // PlainView is exposed here as its base class, and resolving that must return the instance
        // from the scene.
        var scope = Scopes.Add(b => b.RegisterComponentInHierarchy<PlainView>().As<Component>());

        Assert.Same(view, scope.Container!.Resolve<Component>());
    }
}
