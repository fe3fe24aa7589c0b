/*
 * Tests how a LifetimeScope gets its parent and what that link changes: which services resolve, in
 * what order scopes end, and when a build fails. Each test makes its own host and opens a scene
 * before adding scopes, then checks Parent, the containers or the host's log. A parent comes from
 * LifetimeScope.OverrideParent while its handle is held, or otherwise from a live project root.
 * BootScope supplies a common start, an app scope holding one IService instance, and HoldAsync
 * keeps an override open across an await.
 */
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Container;

public sealed class ParentTests
{
    [Fact]
    public void A_scope_in_a_scene_loaded_while_the_override_is_held_is_a_child_and_resolves_the_parents_services()
    {
        using var host = Scopes.Host();
        var (app, service) = BootScope(host);
        TestScope? battle = null;
        // The callback assigns battle only when the scene is loaded, so battle stays null until
        // then.
        host.Scenes.Register("BattleScene", _ => battle = new SceneObject("Battle").AddComponent(new TestScope { Configuring = b => b.Register<NeedsService>() }));

        using (LifetimeScope.OverrideParent(app))
        {
            // Loading without activation splits the work in two: after the step the scope object
            // exists but is not built, and Activate builds it. Both halves fall inside the using
            // block, so the test does not tell at which of them the parent is read.
            var load = host.Scenes.LoadScene("BattleScene", activateOnLoad: false);
            host.Step();
            Assert.False(battle!.IsBuilt);
            load.Activate();
        }

        Assert.True(battle.IsBuilt);
        Assert.Same(app, battle.Parent);
        Assert.Same(app.Container, battle.Container!.Parent);
        // The battle scope registers no IService, so both this injected one and the direct resolve
        // below can only come from the app's container.
        Assert.Same(service, battle.Container.Resolve<NeedsService>().Service);
        Assert.Same(service, battle.Container.Resolve<IService>());
    }

    [Fact]
    public void After_the_handle_is_disposed_a_new_scope_is_not_a_child()
    {
        using var host = Scopes.Host();
        var (app, _) = BootScope(host);
        var handle = LifetimeScope.OverrideParent(app);
        handle.Dispose();
        // The second Dispose is deliberate: releasing a handle twice must not throw.
        handle.Dispose();
        host.CreateScene("BattleScene");

        var scope = Scopes.Add(b => b.Register<NeedsService>());

        Assert.True(handle.IsReleased);
        Assert.Null(scope.Parent);
        Assert.Null(scope.Container!.Parent);
        // NeedsService is registered here, but its IService exists only in the app scope, which is
        // still alive. The throw shows that no link to it remains.
        Assert.Throws<ContainerException>(() => scope.Container.Resolve<NeedsService>());
    }

    [Fact]
    public void Overrides_stack_and_may_be_released_out_of_order()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var first = Scopes.Add(_ => { }, "First");
        var second = Scopes.Add(_ => { }, "Second");

        var outer = LifetimeScope.OverrideParent(first);
        var inner = LifetimeScope.OverrideParent(second);
        Assert.Same(second, Scopes.Add(_ => { }).Parent);

        // Releasing the outer handle first must leave the inner override in force. Once the inner
        // one goes too, the result is no parent at all, not a return to first, whose handle was
        // already released.
        outer.Dispose();
        Assert.Same(second, Scopes.Add(_ => { }).Parent);

        inner.Dispose();
        Assert.Null(Scopes.Add(_ => { }).Parent);
    }

    [Fact]
    public void Without_an_override_a_scope_becomes_a_child_of_the_project_root()
    {
        using var host = Scopes.Host();
        var (app, service) = BootScope(host, projectRoot: true);
        host.CreateScene("Other");

        var scope = Scopes.Add(b => b.Register<NeedsService>());

        Assert.Same(app, scope.Parent);
        Assert.Same(service, scope.Container!.Resolve<NeedsService>().Service);
    }

    [Fact]
    public void Once_the_project_root_has_ended_new_scopes_have_no_parent()
    {
        using var host = Scopes.Host();
        var (app, _) = BootScope(host, projectRoot: true);
        // An ended project root is simply no longer offered as a parent, so the next scope builds
        // without one. An ended override parent is treated differently and makes the build fail.
        app.Dispose();

        Assert.Null(Scopes.Add(_ => { }).Parent);
    }

    [Fact]
    public void A_second_live_project_root_fails_to_build()
    {
        using var host = Scopes.Host();
        BootScope(host, projectRoot: true);

        // Scopes.Add does not throw when the build fails. The failure shows only as IsBuilt being
        // false and as one exception in the host's log.
        var second = Scopes.Add(_ => { }, projectRoot: true);

        Assert.False(second.IsBuilt);
        Assert.Equal(1, host.Log.Count(LogSink.Exception, m => m.Contains("project's root", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_child_resolves_its_own_registration_before_the_parents()
    {
        using var host = Scopes.Host();
        var (app, parentService) = BootScope(host);
        var own = new Service();
        TestScope child;
        using (LifetimeScope.OverrideParent(app))
        {
            // Parent and child both register IService, with different instances. The child's
            // lookup must stop at its own, and the parent must go on giving out the first.
            child = Scopes.Add(b => b.RegisterInstance(own).As<IService>());
        }

        Assert.Same(own, child.Container!.Resolve<IService>());
        Assert.Same(parentService, app.Container!.Resolve<IService>());
    }

    [Fact]
    public void A_parents_single_is_built_from_the_parents_view_even_when_a_child_asks_first()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var parentService = new Service();
        var parent = Scopes.Add(b =>
        {
            b.RegisterInstance(parentService).As<IService>();
            b.Register<NeedsService>();
            b.Register<NeedsResolver>();
        });
        TestScope child;
        using (LifetimeScope.OverrideParent(parent))
        {
            // The child offers a second IService. If the parent's NeedsService were built from the
            // view of the child that asks first, the object kept by the parent would hold the
            // child's service.
            child = Scopes.Add(b => b.RegisterInstance(new Service()).As<IService>());
        }

        Assert.Same(parentService, child.Container!.Resolve<NeedsService>().Service);
        Assert.Same(parent.Container, child.Container.Resolve<NeedsResolver>().Resolver);
        // The resolver and the scope itself are answered by whichever container is asked, so the
        // child gets its own, while the parent's NeedsResolver above holds the parent's.
        Assert.Same(child.Container, child.Container.Resolve<IObjectResolver>());
        Assert.Same(child, child.Container.Resolve<LifetimeScope>());
    }

    [Fact]
    public void A_child_reaches_its_parent_scope_by_the_parents_own_type()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        // The parent has another type than the child's TestScope, so a request for OtherScope
        // finds no match in the child and goes up, while LifetimeScope still means the child.
        var parent = new SceneObject("Parent").AddComponent(new OtherScope());
        TestScope child;
        using (LifetimeScope.OverrideParent(parent))
        {
            child = Scopes.Add(_ => { });
        }

        Assert.Same(parent, child.Container!.Resolve<OtherScope>());
        Assert.Same(child, child.Container.Resolve<LifetimeScope>());
    }

    [Fact]
    public void Ending_a_parent_ends_its_children_first()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var recorder = new Recorder();
        var parent = Scopes.Add(b =>
        {
            // The recorder is registered only in the parent, so the child's entry point gets it
            // through the parent link and both write to one list, which makes their order
            // comparable.
            b.RegisterInstance(recorder);
            b.RegisterEntryPoint<AutoSaveEntry>();
        });
        TestScope child;
        using (LifetimeScope.OverrideParent(parent))
        {
            child = Scopes.Add(b => b.RegisterEntryPoint<SquadsEntry>());
        }

        parent.Dispose();

        Assert.True(child.IsDisposed);
        Assert.Equal(["SquadsEntry.Dispose", "AutoSaveEntry.Dispose"], recorder.Matching(".Dispose"));
    }

    [Fact]
    public void A_scope_whose_override_parent_has_ended_fails_to_build_with_a_clear_error()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var parent = Scopes.Add(_ => { }, "Parent");
        using var handle = LifetimeScope.OverrideParent(parent);
        // The parent ends while its override is still held. The next scope must not quietly build
        // without a parent or fall back to another one.
        parent.Dispose();

        var child = Scopes.Add(_ => { });

        Assert.False(child.IsBuilt);
        Assert.Equal(1, host.Log.Count(LogSink.Exception, m => m.Contains("has ended", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task The_override_stays_in_force_across_awaits_for_scopes_built_outside_the_holding_task()
    {
        using var host = Scopes.Host();
        var (app, _) = BootScope(host);
        var gate = new TaskCompletionSource();
        // HoldAsync runs synchronously up to its await, so the override is in force once this call
        // returns. Were it kept in an AsyncLocal, the change would not flow back to this caller
        // and the scope built next would have no parent.
        var holding = HoldAsync(app, gate.Task);

        // Built by the test itself, not by the task that holds the override.
        var during = Scopes.Add(_ => { });
        gate.SetResult();
        // Awaiting the task makes sure the handle is disposed before the last scope is added.
        await holding;
        var after = Scopes.Add(_ => { });

        Assert.Same(app, during.Parent);
        Assert.Null(after.Parent);
    }

    /// <summary>
    /// Returns the registered instance along with the scope, so that callers can check identity and
    /// not just type. The assert stops a test early if the app scope did not build, since
    /// Scopes.Add does not throw for that.
    /// </summary>
    private static (TestScope App, Service Service) BootScope(TestHost host, bool projectRoot = false)
    {
        host.CreateScene("BootstrapScene");
        var service = new Service();
        var app = Scopes.Add(b => b.RegisterInstance(service).As<IService>(), "App", projectRoot);
        Assert.True(app.IsBuilt);
        return (app, service);
    }

    private static async Task HoldAsync(LifetimeScope parent, Task gate)
    {
        using var handle = LifetimeScope.OverrideParent(parent);
        await gate;
    }
}
