/*
 * Checks what a scope disposes when it ends, in which order, and which events end it. The fakes
 * record their own disposal, so the tests compare the recorder's lines after ending the scope
 * directly, through its object, component or scene, or by disposing the whole host. Entry points
 * are built as soon as the scope is added, so most tests need no step before the end.
 */
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Container;

public sealed class DisposalTests
{
    [Fact]
    public void Ending_disposes_entry_points_and_built_singles_last_made_first_but_not_instances()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var recorder = new Recorder();
        var instance = new DisposableService(recorder);
        var scope = Scopes.Add(b =>
        {
            b.RegisterInstance(recorder);
            b.RegisterInstance(instance).As<IService>();
            b.Register<GameStateStub>();
            b.RegisterEntryPoint<AppEntry>();
            b.RegisterEntryPoint<AnalyticsEntry>();
            b.RegisterEntryPoint<AutoSaveEntry>();
        });
        host.Step();
        // Drops the lines from construction and the first frame, so that only disposal is
        // compared.
        recorder.Lines.Clear();

        scope.Dispose();
        // The second call must add no lines: a scope disposes its objects once.
        scope.Dispose();

        // The stub was registered first but made second, when AnalyticsEntry needed it, so it goes
        // between AnalyticsEntry and AppEntry. The DisposableService instance was made by the test
        // and is left alone.
        Assert.Equal(["AutoSaveEntry.Dispose", "AnalyticsEntry.Dispose", "GameStateStub.Dispose", "AppEntry.Dispose"], recorder.Lines);
    }

    [Fact]
    public void A_single_never_resolved_is_never_made_nor_disposed()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var recorder = new Recorder();
        var scope = Scopes.Add(b =>
        {
            b.RegisterInstance(recorder);
            b.Register<GameStateStub>();
        });

        scope.Dispose();

        // A constructed stub would have left a .ctor line, so an empty list rules out both making
        // and disposing it.
        Assert.Empty(recorder.Lines);
    }

    [Fact]
    public void A_failing_dispose_is_logged_and_the_rest_are_still_disposed()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var recorder = new Recorder();
        var scope = Scopes.Add(b =>
        {
            b.RegisterInstance(recorder);
            b.RegisterEntryPoint<AppEntry>();
            b.RegisterEntryPoint<ThrowingDispose>();
            b.RegisterEntryPoint<AutoSaveEntry>();
        });

        scope.Dispose();

        // The throwing entry sits in the middle, so the AppEntry line shows that disposal went on
        // past the failure.
        Assert.Equal(["AutoSaveEntry.Dispose", "ThrowingDispose.Dispose", "AppEntry.Dispose"], recorder.Matching(".Dispose"));
        var logged = Assert.Single(host.Log.Entries, e => e.Sink == LogSink.Exception);
        var failure = Assert.IsType<EntryPointException>(logged.Exception);
        Assert.Equal(typeof(ThrowingDispose), failure.EntryPointType);
        Assert.Equal("Dispose", failure.Call);
    }

    [Theory]
    [InlineData("destroy object")]
    [InlineData("destroy component")]
    [InlineData("unload scene")]
    public void The_scope_ends_with_its_object_component_or_scene(string how)
    {
        using var host = Scopes.Host();
        var scene = host.CreateScene("BattleScene");
        var recorder = new Recorder();
        var scope = Scopes.Add(b =>
        {
            b.RegisterInstance(recorder);
            b.RegisterEntryPoint<AutoSaveEntry>();
        });

        switch (how)
        {
            case "destroy object":
                // Destroy takes effect during the following step, while the other two cases end
                // the scope within the call.
                EngineObject.Destroy(scope.SceneObject);
                host.Step();
                break;
            case "destroy component":
                EngineObject.DestroyImmediate(scope);
                break;
            default:
                host.Scenes.Unload(scene);
                break;
        }

        Assert.True(scope.IsDisposed);
        Assert.Equal(["AutoSaveEntry.Dispose"], recorder.Matching(".Dispose"));
        // The container can still be reached after the end but refuses to resolve.
        Assert.Throws<ObjectDisposedException>(() => scope.Container!.Resolve<Recorder>());
    }

    [Fact]
    public void Disposing_the_engine_ends_a_child_before_its_parent_in_an_earlier_loaded_scene()
    {
        // Held without a using statement, since disposing the host is the act under test.
        var host = Scopes.Host();
        var recorder = new Recorder();
        host.CreateScene("BootstrapScene");
        var app = Scopes.Add(b =>
        {
            b.RegisterInstance(recorder);
            b.RegisterEntryPoint<AutoSaveEntry>();
        });
        host.CreateScene("BattleScene");
        // The override lasts until it is disposed, so only the scope added inside the block gets
        // app as its parent.
        using (LifetimeScope.OverrideParent(app))
        {
            // This scope registers no Recorder, so SquadsEntry gets the one from its parent. That
            // is why the child has to end first.
            Scopes.Add(b => b.RegisterEntryPoint<SquadsEntry>());
        }

        host.Dispose();

        Assert.Equal(["SquadsEntry.Dispose", "AutoSaveEntry.Dispose"], recorder.Matching(".Dispose"));
    }
}
