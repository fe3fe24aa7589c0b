/*
 * Checks when and in what order a LifetimeScope builds, initialises, starts and ticks what is
 * registered in it. The tests share one pattern: open a host with a scene, add a scope whose entry
 * points write lines such as "SquadsEntry.Tick" to a shared Recorder, step the host frame by
 * frame, then compare the journal with the expected order. Where only later frames matter, Lines
 * is cleared first to drop what the build wrote. The failure cases also read the host's log, where
 * exceptions thrown by entry points end up.
 */
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Container;

public sealed class EntryPointOrderTests
{
    [Fact]
    public void Application_scope_builds_dependencies_then_initialises_in_registration_order_and_starts_on_the_next_frame()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var recorder = new Recorder();
        var scope = Scopes.Add(b =>
        {
            b.RegisterInstance(recorder);
            b.Register<GameStateStub>();
            b.RegisterEntryPoint<AppEntry>();
            b.RegisterEntryPoint<AnalyticsEntry>().AsSelf();
            b.RegisterEntryPoint<AutoSaveEntry>();
        });

        Assert.True(scope.IsBuilt);
        // GameStateStub has a plain Register and is built only on demand: its line comes just
        // before that of AnalyticsEntry, not ahead of AppEntry as in the registrations. All four
        // constructors precede the first Initialize.
        Assert.Equal(
            [
                "AppEntry.ctor", "GameStateStub.ctor", "AnalyticsEntry.ctor", "AutoSaveEntry.ctor",
                "AppEntry.Initialize", "AnalyticsEntry.Initialize", "AutoSaveEntry.Initialize",
            ],
            recorder.Lines);

        recorder.Lines.Clear();
        // The two steps are compared as one list: the first frame gives StartAsync and both ticks,
        // the second only the ticks, so StartAsync runs once.
        host.Step();
        host.Step();
        Assert.Equal(
            ["AppEntry.StartAsync", "AnalyticsEntry.Tick", "AutoSaveEntry.Tick", "AnalyticsEntry.Tick", "AutoSaveEntry.Tick"],
            recorder.Lines);
    }

    [Fact]
    public void Battle_scope_runs_each_role_in_registration_order_in_its_frame_phase()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var recorder = new Recorder { WithPhase = true };
        Scopes.Add(b =>
        {
            b.RegisterInstance(recorder);
            b.Register<Service>().As<IService>();
            b.RegisterEntryPoint<SquadsEntry>().AsSelf();
            b.RegisterEntryPoint<PropsEntry>().AsSelf();
            b.Register<GameStateStub>();
            b.RegisterEntryPoint<HealthBarsEntry>().AsSelf();
            b.RegisterEntryPoint<CountersEntry>().AsSelf();
            b.RegisterEntryPoint<ProjectilesEntry>().AsSelf();
            b.RegisterEntryPoint<BattleEntry>();
            b.RegisterEntryPoint<AimEntry>().AsSelf();
            b.RegisterEntryPoint<TeamBarsEntry>().AsSelf();
        });
        recorder.Lines.Clear();

        host.Step();

        // The frame phase outranks registration order. BattleEntry is the sixth of eight entry
        // points yet comes first, in Early; AimEntry is registered before TeamBarsEntry, yet its
        // LateTick comes last.
        Assert.Equal(
            [
                "BattleEntry.StartAsync@Early",
                "ProjectilesEntry.FixedTick@FixedUpdate",
                "SquadsEntry.Tick@Update", "PropsEntry.Tick@Update", "HealthBarsEntry.Tick@Update", "CountersEntry.Tick@Update", "TeamBarsEntry.Tick@Update",
                "AimEntry.LateTick@LateUpdate",
            ],
            recorder.Lines);
    }

    [Fact]
    public void Ticks_of_a_parent_scope_run_before_those_of_its_child()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var recorder = new Recorder();
        var parent = Scopes.Add(b =>
        {
            b.RegisterInstance(recorder);
            b.RegisterEntryPoint<SquadsEntry>();
        });
        using (LifetimeScope.OverrideParent(parent))
        {
            // The child registers no Recorder of its own; PropsEntry gets the parent's, so both
            // ticks land in one list.
            Scopes.Add(b => b.RegisterEntryPoint<PropsEntry>());
        }

        recorder.Lines.Clear();
        host.Step();

        Assert.Equal(["SquadsEntry.Tick", "PropsEntry.Tick"], recorder.Lines);
    }

    [Fact]
    public void A_throwing_tick_is_logged_with_its_type_and_the_other_ticks_still_run()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var recorder = new Recorder();
        var scope = Scopes.Add(b =>
        {
            b.RegisterInstance(recorder);
            // Registered first, so the SquadsEntry ticks counted below can happen only if this
            // exception does not end the pass.
            b.RegisterEntryPoint<ThrowingTick>().AsSelf();
            b.RegisterEntryPoint<SquadsEntry>();
        });
        recorder.Lines.Clear();

        host.Step(3);

        // Three calls in three frames: an entry point that throws stays in the loop, and each
        // failure is logged separately.
        Assert.Equal(3, scope.Container!.Resolve<ThrowingTick>().Calls);
        Assert.Equal(3, recorder.Matching("SquadsEntry.Tick").Length);
        var logged = host.Log.Entries.Where(e => e.Sink == LogSink.Exception).ToArray();
        Assert.Equal(3, logged.Length);
        var failure = Assert.IsType<EntryPointException>(logged[0].Exception);
        Assert.Equal(typeof(ThrowingTick), failure.EntryPointType);
        Assert.Equal("Tick", failure.Call);
        Assert.Contains("ThrowingTick.Tick", logged[0].Message, StringComparison.Ordinal);
        Assert.IsType<InvalidOperationException>(failure.InnerException);
    }

    [Fact]
    public void A_single_exposed_under_a_role_is_driven_like_an_entry_point()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var recorder = new Recorder();
        Scopes.Add(b =>
        {
            b.RegisterInstance(recorder);
            // Exposing the type under its role interfaces is enough to have it built with the
            // scope and ticked. The journal is not cleared here, so the constructor line is
            // expected too.
            b.Register<SquadsEntry>().AsImplementedInterfaces();
        });

        host.Step();

        Assert.Equal(["SquadsEntry.ctor", "SquadsEntry.Tick"], recorder.Lines);
    }

    [Fact]
    public void An_entry_point_without_roles_is_built_with_the_scope_and_resolvable_as_its_interface()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var recorder = new Recorder();
        var scope = Scopes.Add(b =>
        {
            b.RegisterInstance(recorder);
            b.RegisterEntryPoint<DisposableService>().As<IService>();
        });

        // Nothing has been resolved yet, so this line can come only from building the scope.
        Assert.Equal(["DisposableService.ctor"], recorder.Lines);
        Assert.IsType<DisposableService>(scope.Container!.Resolve<IService>());
        // As without AsSelf exposes the interface alone, so the concrete type cannot be resolved
        // although an instance exists.
        Assert.False(scope.Container.TryResolve<DisposableService>(out _));
    }

    [Fact]
    public void No_ticks_run_after_the_scope_ends()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var recorder = new Recorder();
        var scope = Scopes.Add(b =>
        {
            b.RegisterInstance(recorder);
            b.RegisterEntryPoint<SquadsEntry>();
            b.RegisterEntryPoint<ProjectilesEntry>();
            b.RegisterEntryPoint<AimEntry>();
        });
        host.Step();
        scope.Dispose();
        // Cleared after Dispose, so only lines from the two later frames could fail the test.
        recorder.Lines.Clear();

        host.Step(2);

        Assert.Empty(recorder.Lines);
    }

    [Fact]
    public void A_throwing_initialise_is_logged_and_the_later_ones_still_run()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var recorder = new Recorder();
        var scope = Scopes.Add(b =>
        {
            b.RegisterInstance(recorder);
            b.RegisterEntryPoint<ThrowingInitialize>();
            b.RegisterEntryPoint<AutoSaveEntry>();
        });

        Assert.True(scope.IsBuilt);
        // ThrowingInitialize writes no line of its own; its failure shows in the log only, and the
        // scope still counts as built.
        Assert.Equal(["AutoSaveEntry.ctor", "AutoSaveEntry.Initialize"], recorder.Lines);
        var logged = Assert.Single(host.Log.Entries, e => e.Sink == LogSink.Exception);
        Assert.Equal("Initialize", Assert.IsType<EntryPointException>(logged.Exception).Call);
    }

    [Fact]
    public void A_child_built_during_its_parents_initialise_still_ticks_after_the_parent()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var recorder = new Recorder();
        TestScope? child = null;
        var parent = Scopes.Add(b =>
        {
            b.RegisterInstance(recorder);
            b.RegisterEntryPoint<SquadsEntry>();
            // The child is added from inside the parent's initialise pass, before the outer
            // Scopes.Add has returned. The tick order must still put the parent first.
            b.RegisterInstance(new Callback(scope =>
            {
                using (LifetimeScope.OverrideParent(scope))
                {
                    child = Scopes.Add(c => c.RegisterEntryPoint<PropsEntry>());
                }
            })).As<IInitializable>();
        });
        recorder.Lines.Clear();

        host.Step();

        // Had the callback not run, child would still be null and the test would fail here.
        Assert.Same(parent, child!.Parent);
        Assert.Equal(["SquadsEntry.Tick", "PropsEntry.Tick"], recorder.Lines);
    }

    [Fact]
    public void A_scope_ended_by_its_own_initialise_never_ticks_nor_starts()
    {
        using var host = Scopes.Host();
        host.CreateScene();
        var recorder = new Recorder();
        var scope = Scopes.Add(b =>
        {
            b.RegisterInstance(recorder);
            b.RegisterEntryPoint<SquadsEntry>();
            b.RegisterEntryPoint<BattleEntry>();
            // Registered last, so the scope disposes itself after the other entry points are built
            // and while its own build is still under way.
            b.RegisterInstance(new Callback(s => s.Dispose())).As<IInitializable>();
        });

        host.Step(2);

        Assert.True(scope.IsDisposed);
        // Only ticks and starts are searched for, since constructor lines from the build may
        // remain in the journal.
        Assert.Empty(recorder.Matching(".Tick"));
        Assert.Empty(recorder.Matching(".StartAsync"));
    }

    private sealed class ThrowingInitialize : IInitializable
    {
        public void Initialize() => throw new InvalidOperationException("init broke");
    }

    /// <summary>Calls back with the scope that initialises it.</summary>
    private sealed class Callback(Action<LifetimeScope> action) : IInitializable
    {
        /// <summary>
        /// The scope is not passed in but looked up in the active scene, so the scope a test means
        /// must be the TestScope that this search finds. In both uses it is the only one added by
        /// then.
        /// </summary>
        public void Initialize() => action(GameEngine.Current!.Scenes.ActiveScene.FindComponent<TestScope>()!);
    }
}
