/*
 * Runs an application scope and a battle scope through their whole life: build, battle load,
 * ticking, battle end, restart and shutdown. World.Boot creates the bootstrap scene and registers
 * a builder for the battle scene, which the application entry point loads through FakeSceneService
 * in the first frame. The fakes write to one shared Recorder and keep dependencies in Deps, so the
 * tests can check order and identity. Setting BattleGate.BattleOver ends a battle: the battle
 * entry point raises BattleEnded, and the application entry point unloads the scene and loads it
 * again.
 */
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Container;

/// <summary>
/// The game's two scopes at full size, with fakes: the application scope of the bootstrap scene
/// and the battle scope that its scene service loads, under a parent override, as a child of it.
/// </summary>
public sealed class GameScopeShapeTests
{
    /// <summary>
    /// Only the battle services with a Tick role, in the order in which the battle scope registers
    /// them. The projectile and aim services are left out because they run in FixedUpdate and
    /// LateUpdate. A change to the registration order must be repeated here.
    /// </summary>
    private static readonly string[] BattleTicks =
    [
        "SquadService.Tick@Update", "PropService.Tick@Update", "HealthBarService.Tick@Update",
        "FloatingCounterService.Tick@Update", "TeamsHealthBarsService.Tick@Update",
    ];

    // The fakes carry a prefix so that they are never taken for the game's types; the journal
    // names the type a fake stands for.
    private static string StandsFor(string fakeName) => fakeName.StartsWith("Fake", StringComparison.Ordinal) ? fakeName[4..] : fakeName;

    [Fact]
    public void Application_scope_builds_its_dependencies_first_and_initialises_in_registration_order()
    {
        using var host = Scopes.Host();
        var world = World.Boot(host);
        // Boot steps no frame, so the journal holds just what building the scope wrote. Such lines
        // carry no phase suffix, which is why they can be compared without one.
        var lines = world.Recorder.Lines;

        Assert.True(world.App.IsBuilt);
        int firstInitialise = lines.FindIndex(l => l.EndsWith(".Initialize", StringComparison.Ordinal));
        // IndexOf gives -1 for a missing line, and -1 would pass as earlier than the first
        // Initialize, so the lower bound is checked as well.
        Assert.True(lines.IndexOf("GameStateService.ctor") is >= 0 and var state && state < firstInitialise);
        Assert.Equal(
            ["ApplicationEntryPoint.Initialize", "AnalyticsService.Initialize", "AutoSaveService.Initialize"],
            world.Recorder.Matching(".Initialize"));
        // FakeDebugSettings is registered, but no constructor takes it, so its plain registration
        // leaves it unbuilt.
        Assert.DoesNotContain("DebugSettings.ctor", lines);
        Assert.DoesNotContain(lines, l => l.Contains("StartAsync", StringComparison.Ordinal));

        var container = world.App.Container!;
        // FakeApplicationEntryPoint is not exposed as itself, but it is the only IAsyncStartable
        // in this scope, so the role leads to it.
        var entry = (FakeApplicationEntryPoint)container.Resolve<IAsyncStartable>();
        Assert.Same(world.App, entry.Scope);
        Assert.Same(world.App, ((FakeSceneService)container.Resolve<IFakeSceneService>()).Parent);
        Assert.Same(container.Resolve<FakeAnalyticsService>(), entry.Analytics);
        Assert.IsType<FakeStubFacebookService>(container.Resolve<IFakeFacebookService>());
        Assert.Same(world.QuitPause, container.Resolve<FakeQuitPauseHandler>());
        // The scene made this component, not the container. Its Recorder is set only by Construct,
        // so this shows that the container called it with the registered instance.
        Assert.Same(world.Recorder, world.QuitPause.Recorder);
        Assert.Empty(host.Log.Lines(LogSink.Exception));
    }

    [Fact]
    public void Real_social_facade_in_entry_point_form_is_built_with_the_scope_and_nothing_is_called_on_it()
    {
        using var host = Scopes.Host();
        var world = World.Boot(host, useStubs: false);

        // With useStubs false the facade goes through RegisterEntryPoint although it has no role
        // interface. The application entry point must receive the same instance as a direct
        // resolve.
        var facebook = Assert.IsType<FakeFacebookService>(world.App.Container!.Resolve<IFakeFacebookService>());
        Assert.Same(facebook, ((FakeApplicationEntryPoint)world.App.Container.Resolve<IAsyncStartable>()).Facebook);
        host.Step(2);
        Assert.Equal(["FacebookService.ctor"], Plain(world.Recorder.Lines).Where(l => l.StartsWith("FacebookService.", StringComparison.Ordinal)));
    }

    [Fact]
    public void Start_up_loads_the_battle_scope_as_a_child_and_every_role_runs_in_registration_order_in_its_phase()
    {
        using var host = Scopes.Host();
        var world = World.Boot(host);

        // Frame 1: the application's start begins the battle load; the override is held over frames.
        host.Step();
        // Loading has already run the scene builder, so the scope object exists, but it is built
        // only when the scene is activated.
        Assert.NotNull(world.Battle);
        Assert.False(world.Battle.IsBuilt);
        Assert.Equal(1, world.FakeSceneService.OverridesTaken);
        // The second frame resumes the load, which activates the scene, builds the scope and then
        // lifts the override.
        host.Step();
        var battle = world.Battle;
        Assert.True(battle.IsBuilt);
        Assert.Same(world.App, battle.Parent);
        Assert.True(world.FakeSceneService.LoadFinished);

        // Built: entry points and their graphs, scene components with their Construct calls.
        var bc = battle.Container!;
        var lines = Plain(world.Recorder.Lines);
        Assert.Contains("UITeamsHealthBarsView.Construct", lines);
        Assert.DoesNotContain("VisualEffectsService.ctor", lines);
        // The controller comes from RegisterFactory; a single constructor line shows that the
        // factory ran once.
        Assert.Single(world.Recorder.Matching("TrajectoryController.ctor"));
        var aim = bc.Resolve<FakeCharacterAimService>();
        // Deps leaves out the Recorder, so index 0 is the parameter after it. In the controller, 0
        // and 1 are two views of one type; if the factory swapped them, only these identity checks
        // would tell.
        var trajectory = Assert.IsType<FakeTrajectoryController>(aim.Deps[0]);
        Assert.Same(battle.FakeTrajectoryView, trajectory.Deps[0]);
        Assert.Same(battle.TutorialTrajectoryView, trajectory.Deps[1]);
        Assert.Same(world.App.Container!.Resolve<IFakeLoggerFactory>(), trajectory.Deps[2]);
        Assert.Same(battle.MatchmakingScreen, bc.Resolve<FakeUIMatchmakingScreenView>());
        // An array registered as an instance is resolved by its array type and comes back as the
        // same object.
        Assert.Same(battle.PlayerAimingInputConfigs, bc.Resolve<FakeAimingInputConfig[]>());
        var flowFactory = (FakeBattleFlowFactory)bc.Resolve<IFakeBattleFlowFactory>();
        // The constructor has fifteen parameters; the Recorder is not kept in Deps, which leaves
        // fourteen.
        Assert.Equal(14, flowFactory.Deps.Length);
        Assert.Same(bc.Resolve<FakeSquadService>(), flowFactory.Deps[0]);
        Assert.Same(bc.Resolve<FakeNavMeshSurface>(), flowFactory.Deps[1]);
        var entry = world.Battle.EntryPoint!;
        // The indexes follow the arguments passed to the Fake constructor: 3 is events, 7 is
        // audio. Both are registered in the application scope only, so the battle must share the
        // parent's instances.
        Assert.Same(world.App.Container.Resolve<IFakeApplicationEventsService>(), entry.Deps[3]);
        Assert.Same(world.App.Container.Resolve<FakeAudioService>(), entry.Deps[7]);

        // Frame 3: the battle starts; then one frame of every role, in phase and registration order.
        world.Recorder.Lines.Clear();
        host.Step();
        Assert.Equal(["BattleEntryPoint.StartAsync@Early"], world.Recorder.Matching("StartAsync"));
        // Drops the lines of the start frame, so that the list below covers exactly one frame.
        world.Recorder.Lines.Clear();
        host.Step();
        // Within Update the application's two ticks come before those of the battle, parent before
        // child. Searching for "Tick" also finds FixedTick and LateTick.
        Assert.Equal(
            [
                "ProjectileService.FixedTick@FixedUpdate",
                "AnalyticsService.Tick@Update", "AutoSaveService.Tick@Update", .. BattleTicks,
                "CharacterAimService.LateTick@LateUpdate",
            ],
            world.Recorder.Matching("Tick"));
        Assert.Empty(host.Log.Lines(LogSink.Exception));
    }

    [Fact]
    public void Battle_end_unloads_the_scope_cancelling_first_then_disposing_last_made_first_and_a_fresh_scope_follows()
    {
        using var host = Scopes.Host();
        var world = World.Boot(host);
        // Three frames bring the battle to its wait: one loads the scene, one activates it, one
        // starts the entry point.
        host.Step(3);
        var first = world.Battle!;
        var firstContainer = first.Container!;
        var squads = firstContainer.Resolve<FakeSquadService>();
        var appAudio = world.App.Container!.Resolve<FakeAudioService>();
        // Copied before the journal is cleared, because the expected dispose lines are derived
        // from these constructor lines.
        var made = Plain(world.Recorder.Lines);
        world.Recorder.Lines.Clear();

        // The next step completes the battle's wait. The same chain of calls raises BattleEnded
        // and unloads the scene, so the scope is gone when Step returns.
        world.Gate.BattleOver = true;
        host.Step();

        Assert.True(first.IsDisposed);
        var lines = Plain(world.Recorder.Lines);
        int cancelled = lines.IndexOf("BattleEntryPoint.Cancelled");
        int firstDispose = lines.FindIndex(l => l.EndsWith(".Dispose", StringComparison.Ordinal));
        // A missing Cancelled line gives -1 and fails the lower bound. With the first Dispose at
        // index 4, for example, the accepted range is 0 to 3.
        Assert.InRange(cancelled, 0, firstDispose - 1);

        // Every disposable the battle container built, and only those, last made first.
        string[] battleDisposables = [.. made.Where(l => l.EndsWith(".ctor", StringComparison.Ordinal) && Disposables.Contains(l[..^5])).Select(l => l[..^5] + ".Dispose")];
        // Cutting the five characters of ".ctor" turned "SquadService.ctor" into
        // "SquadService.Dispose". The names are still in build order; reversing the array in place
        // gives the expected dispose order.
        battleDisposables.AsSpan().Reverse();
        Assert.Equal(battleDisposables, lines.Where(l => l.EndsWith(".Dispose", StringComparison.Ordinal)));
        // Both configs are disposable but were registered as instances, and the container does not
        // dispose what it was handed. The audio service belongs to the application scope, which
        // lives on.
        Assert.DoesNotContain("HealthBarConfig.Dispose", lines);
        Assert.DoesNotContain("AudioConfig.Dispose", lines);
        Assert.DoesNotContain("AudioService.Dispose", lines);

        // The restart loads the battle scene again: a fresh scope over the same application services.
        host.Step(2);
        // The scene builder has run again and replaced Battle, so this is another object than the
        // one kept in first.
        var second = world.Battle!;
        Assert.NotSame(first, second);
        Assert.True(second.IsBuilt);
        Assert.Same(world.App, second.Parent);
        Assert.NotSame(squads, second.Container!.Resolve<FakeSquadService>());
        Assert.Same(appAudio, second.Container.Resolve<FakeAudioService>());
        Assert.Equal(2, world.FakeSceneService.OverridesTaken);
        // A container kept from the ended battle refuses to resolve once its scope is disposed.
        Assert.Throws<ObjectDisposedException>(() => firstContainer.Resolve<FakeSquadService>());
        Assert.Empty(host.Log.Lines(LogSink.Exception));
    }

    [Fact]
    public void Ending_the_application_scope_ends_the_battle_first_and_keeps_its_instances()
    {
        using var host = Scopes.Host();
        var world = World.Boot(host);
        host.Step(3);
        world.Recorder.Lines.Clear();

        world.App.Dispose();

        var disposed = world.Recorder.Matching(".Dispose");
        // The aim service is the last battle disposable to be built: the graph of the battle entry
        // point pulls it in, after the five others that are registered ahead of that entry point.
        // Last made, it is disposed first.
        Assert.Equal("CharacterAimService.Dispose", disposed[0]);
        Assert.Contains("ApplicationEntryPoint.Dispose", disposed);
        Assert.True(Array.IndexOf(disposed, "ApplicationEntryPoint.Dispose") > Array.IndexOf(disposed, "SquadService.Dispose"));
        Assert.DoesNotContain("AudioConfig.Dispose", disposed);
        Assert.True(world.Battle!.IsDisposed);
        // The application's StartAsync finished when the battle was loaded, but the callback it
        // left on its token still fires when the scope ends.
        Assert.Contains("ApplicationEntryPoint.Cancelled", world.Recorder.Lines);
    }

    // Lines without the frame phase they were recorded in.
    private static List<string> Plain(List<string> lines) => [.. lines.Select(l => l.Split('@')[0])];

    /// <summary>
    /// Names of the battle services that the container both builds and disposes.
    /// FakeHealthBarConfig is disposable too, but is handed over as an instance and stays out. A
    /// new disposable battle service must be added here, or the comparison of dispose lines fails.
    /// </summary>
    private static readonly HashSet<string> Disposables =
    [
        "SquadService", "PropService", "HealthBarService", "FloatingCounterService", "ProjectileService", "CharacterAimService",
    ];

    /// <summary>The bootstrap scene with its scope, and the battle scene registered for loading.</summary>
    private sealed class World
    {
        public required Recorder Recorder { get; init; }

        public required BattleGate Gate { get; init; }

        public required FakeApplicationLifetimeScope App { get; init; }

        public required FakeQuitPauseHandler QuitPause { get; init; }

        /// <summary>
        /// Null until the first frame loads the battle scene; each later load replaces it.
        /// </summary>
        public FakeBattleLifetimeScope? Battle { get; private set; }

        /// <summary>
        /// Resolved at each access, so the application scope must be built and not yet disposed.
        /// </summary>
        public FakeSceneService FakeSceneService => (FakeSceneService)App.Container!.Resolve<IFakeSceneService>();

        /// <summary>
        /// Prepares both scenes and returns before a frame runs. The battle scene is only
        /// registered, as a callback for later; creating the bootstrap scene then runs its own
        /// callback, which fills quitPause and app.
        /// </summary>
        public static World Boot(TestHost host, bool useStubs = true)
        {
            var recorder = new Recorder { WithPhase = true };
            var gate = new BattleGate();
            // The battle builder captures the variable, not its value. It is null while the scenes
            // are set up and assigned at the end of Boot, before the first frame in which the
            // builder can be called.
            World? world = null;
            host.Scenes.Register("BattleScene", _ =>
            {
                var screens = new SceneObject("Screens");
                // The screen views hang under an inactive object, so the scope's component lookup
                // has to reach inactive objects as well.
                screens.SetActive(false);
                T View<T>(string name)
                    where T : Component, new()
                {
                    var o = new SceneObject(name);
                    o.Transform.SetParent(screens.Transform);
                    return o.AddComponent<T>();
                }

                var matchmaking = View<FakeUIMatchmakingScreenView>("Matchmaking");
                View<FakeUIBattleResultScreenView>("Result");
                View<FakeUIAimCancelView>("AimCancel");
                View<FakeUIVerticalAngleBar>("VerticalBar");
                View<FakeUIHorizontalAngleBar>("HorizontalBar");
                View<FakeUICardSlotsView>("CardSlots");
                View<FakeUIPickSquadView>("PickSquad");
                View<FakeUICardUseMeter>("CardMeter");
                View<FakeUITeamsHealthBarsView>("TeamBars");
                new SceneObject("NavMesh").AddComponent<FakeNavMeshSurface>();
                var trajectory = new SceneObject("Trajectory").AddComponent<FakeTrajectoryView>();
                var tutorial = new SceneObject("TutorialTrajectory").AddComponent<FakeTrajectoryView>();
                var cameraSetup = new SceneObject("Cameras").AddComponent<FakeBattleCameraSetup>();
                // The initialiser fills the required references before AddComponent receives the
                // scope, so Configure can rely on them. Each load makes a new scope with new views
                // and a new config.
                world!.Battle = new SceneObject("BattleScope").AddComponent(new FakeBattleLifetimeScope
                {
                    BattleCameraSetupRef = cameraSetup,
                    FakeTrajectoryView = trajectory,
                    TutorialTrajectoryView = tutorial,
                    MatchmakingScreen = matchmaking,
                    PlayerAimingInputConfigs = [new FakeAimingInputConfig(), new FakeAimingInputConfig()],
                    FakeHealthBarConfig = new FakeHealthBarConfig(recorder),
                });
            });

            FakeQuitPauseHandler? quitPause = null;
            FakeApplicationLifetimeScope? app = null;
            host.CreateScene("BootstrapScene", _ =>
            {
                quitPause = new SceneObject("QuitPause").AddComponent<FakeQuitPauseHandler>();
                var lobby = new SceneObject("Lobby");
                app = new SceneObject("ApplicationScope").AddComponent(new FakeApplicationLifetimeScope
                {
                    Recorder = recorder,
                    Gate = gate,
                    FakeAudioConfig = new FakeAudioConfig(recorder),
                    LobbyVisualRoot = lobby,
                    UseStubs = useStubs,
                });
            });
            // The null-forgiving marks rest on CreateScene having run its callback before it
            // returned.
            world = new World { Recorder = recorder, Gate = gate, App = app!, QuitPause = quitPause! };
            return world;
        }
    }

    /// <summary>
    /// A switch shared by the test and the battle entry point. It is registered in the application
    /// scope and so outlives each battle.
    /// </summary>
    private sealed class BattleGate
    {
        public bool BattleOver { get; set; }
    }

    private sealed class FakeApplicationLifetimeScope : LifetimeScope
    {
        public required Recorder Recorder { get; init; }

        public required BattleGate Gate { get; init; }

        public required FakeAudioConfig FakeAudioConfig { get; init; }

        public required SceneObject LobbyVisualRoot { get; init; }

        public bool UseStubs { get; init; }

        /// <summary>
        /// Registration order decides the order of Initialize and Tick, but dependencies need not
        /// come first: the application entry point stands ahead of FakeAnalyticsService and the
        /// social services it takes, and these are built when it needs them.
        /// </summary>
        protected override void Configure(IContainerBuilder builder)
        {
            // The fakes' own probes.
            builder.RegisterInstance(Recorder);
            // The battle scope registers neither the Recorder nor the gate; its fakes get both
            // from here.
            builder.RegisterInstance(Gate);

            builder.RegisterInstance(FakeAudioConfig);
            builder.RegisterInstance(new FakeLobbyVisualsProvider(LobbyVisualRoot));
            builder.RegisterInstance(new FakeMainCameraProvider());
            builder.Register<FakeHapticService>();
            builder.Register<FakeAudioService>();
            builder.Register<FakeDynamicResourcesService>().As<IFakeDynamicResourcesService>();
            builder.Register<FakeSceneService>().As<IFakeSceneService>();
            builder.Register<FakePrefixedLoggerFactory>().As<IFakeLoggerFactory>();
            builder.Register<FakeApplicationEventsService>().As<IFakeApplicationEventsService>();
            builder.Register<FakeBattleModel>();
            builder.RegisterEntryPoint<FakeApplicationEntryPoint>();
            builder.Register<FakeGameStateService>();
            builder.Register<FakeStateWriter<FakeGameState>>();
            // Generic types are registered in closed form, one by one. FakeAutoSaveService takes
            // the writer; no constructor takes the reader.
            builder.Register<FakeStateReader<FakeGameState>>();
            builder.Register<FakeDebugSettings>();
            // AsSelf is needed because both scopes' entry points take FakeAnalyticsService by its
            // concrete type. No constructor takes FakeAutoSaveService, so it goes without.
            builder.RegisterEntryPoint<FakeAnalyticsService>().AsSelf();
            builder.RegisterEntryPoint<FakeAutoSaveService>();
            builder.RegisterComponentInHierarchy<FakeQuitPauseHandler>();
            // Both branches provide IFakeFacebookService, which the application entry point cannot
            // do without. The stub is built because that entry point takes it; the other form is
            // an entry point itself and is built with the scope.
            if (UseStubs)
            {
                builder.Register<FakeStubFacebookService>().As<IFakeFacebookService>();
            }
            else
            {
                builder.RegisterEntryPoint<FakeFacebookService>().As<IFakeFacebookService>();
            }

            builder.Register<FakeStubFirebaseService>().As<IFakeFirebaseService>();
            builder.Register<FakeStubAdjustService>().As<IFakeAdjustService>();
            builder.Register<FakeStubByteBrewService>().As<IFakeByteBrewService>();
            builder.Register<FakeStubLumenoAnalyticsService>().As<IFakeLumenoAnalyticsService>();
        }
    }

    private sealed class FakeBattleLifetimeScope : LifetimeScope
    {
        public required FakeBattleCameraSetup BattleCameraSetupRef { get; init; }

        public required FakeTrajectoryView FakeTrajectoryView { get; init; }

        public required FakeTrajectoryView TutorialTrajectoryView { get; init; }

        public required FakeUIMatchmakingScreenView MatchmakingScreen { get; init; }

        public required FakeAimingInputConfig[] PlayerAimingInputConfigs { get; init; }

        public required FakeHealthBarConfig FakeHealthBarConfig { get; init; }

        /// <summary>
        /// Null before the scope is built. Afterwards the battle's own IAsyncStartable answers,
        /// although the parent scope has one registered under the same role.
        /// </summary>
        public FakeBattleEntryPoint? EntryPoint => Container?.Resolve<IAsyncStartable>() as FakeBattleEntryPoint;

        /// <summary>
        /// Moving a RegisterEntryPoint call changes the tick order that BattleTicks expects, and
        /// can change the build order, from which the dispose order follows. Plain registrations
        /// are built when something takes them, wherever they stand.
        /// </summary>
        protected override void Configure(IContainerBuilder builder)
        {
            builder.RegisterInstance(new FakeMatchmakingConfig());
            builder.RegisterInstance(new FakeSquadsCollectionConfig());
            builder.RegisterInstance(new FakeLevelListConfig());
            builder.RegisterInstance(new FakeCameraConfig());
            builder.RegisterInstance(PlayerAimingInputConfigs);
            // This view is made with new and belongs to no scene object, so it is registered as an
            // instance; the screen views are found in the scene instead.
            builder.RegisterInstance(new FakeHealthBarView());
            builder.RegisterInstance(FakeHealthBarConfig);
            builder.RegisterInstance(new FakeFloatingCounterView());
            builder.RegisterInstance(new FakeFloatingCounterConfig());
            builder.RegisterInstance(new FakeCollisionDamageConfig());
            builder.RegisterInstance(new FakeCardsConfig());
            builder.RegisterInstance(new FakeCharacterUnlockConfig());
            builder.RegisterInstance(new FakeCommonVisualEffectsConfig());
            builder.RegisterInstance(new FakeSquadSlotView());
            builder.RegisterInstance(new FakeAimingCameraConfig());
            builder.Register<FakeMatchmakingService>().As<IFakeMatchmakingService>();
            builder.RegisterComponentInHierarchy<FakeUIMatchmakingScreenView>();
            builder.Register<FakeCharacterUnlockService>();
            builder.Register<FakeCardService>();
            builder.Register<FakeLevelSelectionService>();
            builder.Register<FakeDamageableMapperService>();
            builder.Register<FakeCollisionDamageService>();
            builder.RegisterEntryPoint<FakeSquadService>().AsSelf();
            builder.RegisterEntryPoint<FakePropService>().AsSelf();
            builder.Register<FakeCharacterFactory>();
            builder.Register<FakeBattleSceneSetupService>().As<IFakeBattleSceneSetupService>();
            builder.Register<FakeBattleFlowFactory>().As<IFakeBattleFlowFactory>();
            builder.Register<FakeBattleFlowService>().As<IFakeBattleFlowService>();
            builder.Register<FakeResultScreenService>();
            builder.RegisterComponentInHierarchy<FakeUIBattleResultScreenView>();
            builder.Register<FakeBattleCameraService>();
            builder.RegisterInstance(BattleCameraSetupRef);
            // Two views share the type FakeTrajectoryView, so resolving by type could not tell
            // them apart. The factory passes each property by hand and leaves only the Recorder
            // and the logger factory to the resolver, which finds both in the parent scope.
            builder.RegisterFactory(r => new FakeTrajectoryController(r.Resolve<Recorder>(), FakeTrajectoryView, TutorialTrajectoryView, r.Resolve<IFakeLoggerFactory>()));
            builder.RegisterComponentInHierarchy<FakeUIAimCancelView>();
            builder.RegisterComponentInHierarchy<FakeUIVerticalAngleBar>();
            builder.RegisterComponentInHierarchy<FakeUIHorizontalAngleBar>();
            builder.RegisterComponentInHierarchy<FakeUICardSlotsView>();
            builder.RegisterComponentInHierarchy<FakeUIPickSquadView>();
            builder.RegisterComponentInHierarchy<FakeUICardUseMeter>();
            builder.RegisterComponentInHierarchy<FakeNavMeshSurface>();
            builder.Register<FakeAimingInputFactory>();
            builder.Register<FakeInputABService>();
            builder.RegisterEntryPoint<FakeHealthBarService>().AsSelf();
            builder.RegisterEntryPoint<FakeFloatingCounterService>().AsSelf();
            builder.RegisterEntryPoint<FakeProjectileService>().AsSelf();
            builder.RegisterEntryPoint<FakeBattleEntryPoint>();
            builder.RegisterEntryPoint<FakeCharacterAimService>().AsSelf();
            builder.RegisterComponentInHierarchy<FakeUITeamsHealthBarsView>();
            builder.RegisterEntryPoint<FakeTeamsHealthBarsService>().AsSelf();
            builder.Register<FakeVisualEffectsService>();
        }
    }

    /// <summary>A service that records its construction and keeps what it was given, in order.</summary>
    private abstract class Fake
    {
        /// <summary>
        /// GetType gives the concrete type, so this base constructor writes the name of the derived
        /// fake. The arguments already exist when it runs, so the lines of dependencies built for
        /// this object come earlier in the journal.
        /// </summary>
        protected Fake(Recorder recorder, params object[] deps)
        {
            Recorder = recorder;
            Deps = deps;
            recorder.Add(StandsFor(GetType().Name) + ".ctor");
        }

        public object[] Deps { get; }

        protected Recorder Recorder { get; }
    }

    /// <summary>
    /// Writes a line at each call, so disposing one instance twice would show as an extra line in
    /// the exact comparisons.
    /// </summary>
    private abstract class DisposableFake(Recorder recorder, params object[] deps) : Fake(recorder, deps), IDisposable
    {
        public void Dispose() => Recorder.Add(StandsFor(GetType().Name) + ".Dispose");
    }

    /// <summary>
    /// Brings Dispose along with Tick, so a container-built battle service that derives from this
    /// must also be named in Disposables.
    /// </summary>
    private abstract class TickFake(Recorder recorder, params object[] deps) : DisposableFake(recorder, deps), ITickable
    {
        public void Tick() => Recorder.Add(StandsFor(GetType().Name) + ".Tick");
    }

    // Application scope.
    private sealed class FakeAudioConfig(Recorder recorder) : DisposableFake(recorder);

    private sealed class FakeLobbyVisualsProvider(SceneObject root)
    {
        public SceneObject VisualRoot { get; } = root;
    }

    private sealed class FakeMainCameraProvider;

    private sealed class FakeHapticService(Recorder r) : Fake(r);

    private sealed class FakeAudioService(Recorder r, FakeAudioConfig config) : DisposableFake(r, config);

    private interface IFakeDynamicResourcesService;

    private sealed class FakeDynamicResourcesService(Recorder r) : Fake(r), IFakeDynamicResourcesService;

    private interface IFakeSceneService
    {
        Task LoadBattleSceneAsync(CancellationToken cancellation);

        void UnloadBattleScene();
    }

    /// <summary>Loads the battle scene over frames with the application scope as the parent override.</summary>
    private sealed class FakeSceneService(Recorder r, IFakeDynamicResourcesService resources, LifetimeScope parent) : Fake(r, resources), IFakeSceneService
    {
        /// <summary>
        /// Set by each load. UnloadBattleScene uses it unchecked, so a load must have been started
        /// before.
        /// </summary>
        private Scene? _battle;

        /// <summary>
        /// The scope that the container injects, here the application scope. It becomes the parent
        /// of each battle scope.
        /// </summary>
        public LifetimeScope Parent { get; } = parent;

        public int OverridesTaken { get; private set; }

        public bool LoadFinished { get; private set; }

        public async Task LoadBattleSceneAsync(CancellationToken cancellation)
        {
            // Reset so that a reload reports afresh. If the wait below throws, this stays false,
            // while the using block still lifts the override.
            LoadFinished = false;
            using (LifetimeScope.OverrideParent(Parent))
            {
                OverridesTaken++;
                // The scene's objects are created here, but the battle scope is built only by
                // Activate, one frame later. The override must therefore stay in force across the
                // await.
                var load = GameEngine.Current!.Scenes.LoadScene("BattleScene", activateOnLoad: false);
                _battle = load.Scene;
                await FrameTask.NextFrame(cancellation);
                load.Activate();
            }

            LoadFinished = true;
        }

        public void UnloadBattleScene() => GameEngine.Current!.Scenes.Unload(_battle!);
    }

    private interface IFakeLoggerFactory;

    private sealed class FakePrefixedLoggerFactory(Recorder r) : Fake(r), IFakeLoggerFactory;

    private interface IFakeApplicationEventsService
    {
        event Action? BattleEnded;

        void InvokeBattleEnded();
    }

    /// <summary>
    /// Takes no Recorder, so it leaves no line in the journal. InvokeBattleEnded does nothing
    /// without a subscriber; otherwise the handlers run before it returns.
    /// </summary>
    private sealed class FakeApplicationEventsService : IFakeApplicationEventsService
    {
        public event Action? BattleEnded;

        public void InvokeBattleEnded() => BattleEnded?.Invoke();
    }

    private sealed class FakeBattleModel(Recorder r) : Fake(r);

    /// <summary>
    /// Facebook, Analytics and Scope are kept as properties and not passed to the base, so the
    /// indexes in Deps do not follow the parameter list here.
    /// </summary>
    private sealed class FakeApplicationEntryPoint(
        Recorder r,
        IFakeSceneService sceneService,
        IFakeApplicationEventsService events,
        FakeLobbyVisualsProvider lobby,
        IFakeAdjustService adjust,
        IFakeFacebookService facebook,
        IFakeFirebaseService firebase,
        IFakeByteBrewService byteBrew,
        IFakeLumenoAnalyticsService lumeno,
        FakeAnalyticsService analytics,
        LifetimeScope scope,
        IFakeLoggerFactory loggers)
        : DisposableFake(r, sceneService, events, lobby, adjust, firebase, byteBrew, lumeno, loggers), IInitializable, IAsyncStartable
    {
        public IFakeFacebookService Facebook { get; } = facebook;

        public FakeAnalyticsService Analytics { get; } = analytics;

        public LifetimeScope Scope { get; } = scope;

        public void Initialize()
        {
            Recorder.Add(StandsFor(nameof(FakeApplicationEntryPoint)) + ".Initialize");
            // Initialize runs before StartAsync, so the handler is in place before a battle can
            // load and end.
            events.BattleEnded += Restart;
        }

        public async Task StartAsync(CancellationToken cancellation)
        {
            Recorder.Add(StandsFor(nameof(FakeApplicationEntryPoint)) + ".StartAsync");
            // The registration is not tied to this method: it also fires when the scope ends after
            // the task has completed.
            cancellation.Register(() => Recorder.Add(StandsFor(nameof(FakeApplicationEntryPoint)) + ".Cancelled"));
            await sceneService.LoadBattleSceneAsync(cancellation);
        }

        /// <summary>
        /// The event expects a handler without a result, so the task is let go with Forget. The
        /// part up to the first await, which is the unload, still runs inside the call that raised
        /// the event.
        /// </summary>
        private void Restart() => RestartAsync().Forget();

        private async Task RestartAsync()
        {
            // The unload happens in the frame in which the battle ends, the load begins in the
            // next, and the load's own wait puts the activation one frame later. A test must
            // therefore step twice more to see the new scope built.
            sceneService.UnloadBattleScene();
            await FrameTask.NextFrame();
            await sceneService.LoadBattleSceneAsync(CancellationToken.None);
        }
    }

    private sealed class FakeGameState;

    private sealed class FakeGameStateService(Recorder r) : Fake(r);

    private sealed class FakeStateWriter<T>(Recorder r, FakeGameStateService state) : Fake(r, state)
        where T : class;

    private sealed class FakeStateReader<T>(Recorder r, FakeGameStateService state) : Fake(r, state)
        where T : class;

    private sealed class FakeDebugSettings(Recorder r) : Fake(r);

    /// <summary>
    /// The application entry point takes this service, which in turn needs FakeGameStateService;
    /// that is how the state service comes to be built before the first Initialize.
    /// </summary>
    private sealed class FakeAnalyticsService(Recorder r, FakeGameStateService state) : TickFake(r, state), IInitializable
    {
        public void Initialize() => Recorder.Add(StandsFor(nameof(FakeAnalyticsService)) + ".Initialize");
    }

    private sealed class FakeAutoSaveService(Recorder r, FakeStateWriter<FakeGameState> writer) : TickFake(r, writer), IInitializable
    {
        public void Initialize() => Recorder.Add(StandsFor(nameof(FakeAutoSaveService)) + ".Initialize");
    }

    private sealed class FakeQuitPauseHandler : Component
    {
        /// <summary>
        /// Null until the container calls Construct.
        /// </summary>
        public Recorder? Recorder { get; private set; }

        public void Construct(Recorder recorder) => Recorder = recorder;
    }

    private interface IFakeFacebookService;

    /// <summary>
    /// Appears in the journal as "StubFacebookService", so a search for lines that start with
    /// "FacebookService." does not pick it up.
    /// </summary>
    private sealed class FakeStubFacebookService(Recorder r) : Fake(r), IFakeFacebookService;

    /// <summary>
    /// Implements no role interface, so even when registered as an entry point it has no method
    /// that the frame loop could call.
    /// </summary>
    private sealed class FakeFacebookService(Recorder r) : Fake(r), IFakeFacebookService;

    private interface IFakeFirebaseService;

    private sealed class FakeStubFirebaseService(Recorder r) : Fake(r), IFakeFirebaseService;

    private interface IFakeAdjustService;

    private sealed class FakeStubAdjustService(Recorder r) : Fake(r), IFakeAdjustService;

    private interface IFakeByteBrewService;

    private sealed class FakeStubByteBrewService(Recorder r) : Fake(r), IFakeByteBrewService;

    private interface IFakeLumenoAnalyticsService;

    private sealed class FakeStubLumenoAnalyticsService(Recorder r) : Fake(r), IFakeLumenoAnalyticsService;

    // Battle scope: authored instances and scene components.
    private sealed class FakeMatchmakingConfig;

    private sealed class FakeSquadsCollectionConfig;

    private sealed class FakeLevelListConfig;

    private sealed class FakeCameraConfig;

    private sealed class FakeAimingInputConfig;

    private sealed class FakeHealthBarView : Component;

    /// <summary>
    /// Made by the scene builder and disposable through its base. A Dispose line from it would show
    /// that the container had disposed an instance it was only given.
    /// </summary>
    private sealed class FakeHealthBarConfig(Recorder recorder) : DisposableFake(recorder);

    private sealed class FakeFloatingCounterView : Component;

    private sealed class FakeFloatingCounterConfig;

    private sealed class FakeCollisionDamageConfig;

    private sealed class FakeCardsConfig;

    private sealed class FakeCharacterUnlockConfig;

    private sealed class FakeCommonVisualEffectsConfig;

    private sealed class FakeSquadSlotView : Component;

    private sealed class FakeAimingCameraConfig;

    private sealed class FakeBattleCameraSetup : Component;

    private sealed class FakeTrajectoryView : Component;

    private sealed class FakeUIMatchmakingScreenView : Component;

    private sealed class FakeUIBattleResultScreenView : Component;

    private sealed class FakeUIAimCancelView : Component;

    private sealed class FakeUIVerticalAngleBar : Component;

    private sealed class FakeUIHorizontalAngleBar : Component;

    private sealed class FakeUICardSlotsView : Component;

    private sealed class FakeUIPickSquadView : Component;

    private sealed class FakeUICardUseMeter : Component;

    private sealed class FakeNavMeshSurface : Component;

    /// <summary>
    /// The container calls Construct on the component found in the scene; the Recorder argument
    /// comes from the parent scope.
    /// </summary>
    private sealed class FakeUITeamsHealthBarsView : Component
    {
        public void Construct(Recorder recorder) => recorder.Add(StandsFor(nameof(FakeUITeamsHealthBarsView)) + ".Construct");
    }

    // Battle scope: services.
    private interface IFakeMatchmakingService;

    private sealed class FakeMatchmakingService(Recorder r, FakeMatchmakingConfig config, FakeUIMatchmakingScreenView view) : Fake(r, config, view), IFakeMatchmakingService;

    private sealed class FakeCharacterUnlockService(Recorder r, FakeCharacterUnlockConfig config) : Fake(r, config);

    private sealed class FakeCardService(Recorder r, FakeCardsConfig config) : Fake(r, config);

    private sealed class FakeLevelSelectionService(Recorder r, FakeLevelListConfig levels) : Fake(r, levels);

    private sealed class FakeDamageableMapperService(Recorder r) : Fake(r);

    private sealed class FakeCollisionDamageService(Recorder r, FakeCollisionDamageConfig config, FakeDamageableMapperService mapper) : Fake(r, config, mapper);

    private sealed class FakeSquadService(Recorder r, FakeSquadsCollectionConfig squads, FakeCharacterFactory characters) : TickFake(r, squads, characters);

    private sealed class FakePropService(Recorder r, FakeCollisionDamageService damage) : TickFake(r, damage);

    private sealed class FakeCharacterFactory(Recorder r, FakeSquadSlotView slot) : Fake(r, slot);

    private interface IFakeBattleSceneSetupService;

    private sealed class FakeBattleSceneSetupService(Recorder r, FakeLevelSelectionService levels, FakeSquadService squads, FakePropService props) : Fake(r, levels, squads, props), IFakeBattleSceneSetupService;

    private interface IFakeBattleFlowFactory;

    /// <summary>
    /// Takes services registered after it, such as the aim and team bar services, which are built
    /// on demand. A new parameter must also be passed to the base, and it changes the count and
    /// perhaps the indexes that the start-up test checks.
    /// </summary>
    private sealed class FakeBattleFlowFactory(
        Recorder r,
        FakeSquadService squads,
        FakeNavMeshSurface surface,
        FakeLevelSelectionService levels,
        FakeBattleCameraService cameras,
        FakeCharacterAimService aim,
        FakeProjectileService projectiles,
        FakeAimingInputFactory inputs,
        FakeInputABService inputAB,
        FakeCardService cards,
        FakeUICardUseMeter meter,
        FakeUICardSlotsView slots,
        FakeUIPickSquadView pick,
        IFakeLoggerFactory loggers,
        FakeTeamsHealthBarsService teamBars)
        : Fake(r, squads, surface, levels, cameras, aim, projectiles, inputs, inputAB, cards, meter, slots, pick, loggers, teamBars), IFakeBattleFlowFactory;

    private interface IFakeBattleFlowService;

    private sealed class FakeBattleFlowService(Recorder r, IFakeBattleFlowFactory factory, IFakeLoggerFactory loggers) : Fake(r, factory, loggers), IFakeBattleFlowService;

    private sealed class FakeResultScreenService(Recorder r, FakeUIBattleResultScreenView view) : Fake(r, view);

    /// <summary>
    /// Draws on both scopes: the camera set-up and config are registered by the battle,
    /// FakeMainCameraProvider by the application.
    /// </summary>
    private sealed class FakeBattleCameraService(Recorder r, FakeBattleCameraSetup setup, FakeCameraConfig config, FakeMainCameraProvider main) : Fake(r, setup, config, main);

    private sealed class FakeTrajectoryController(Recorder r, FakeTrajectoryView view, FakeTrajectoryView tutorial, IFakeLoggerFactory loggers) : Fake(r, view, tutorial, loggers);

    /// <summary>
    /// Because other arguments follow, the configs array is a single element of Deps. Passed alone
    /// to the params parameter, it would be taken as the whole array.
    /// </summary>
    private sealed class FakeAimingInputFactory(Recorder r, FakeAimingInputConfig[] configs, FakeUIAimCancelView cancel, FakeUIVerticalAngleBar vertical, FakeUIHorizontalAngleBar horizontal)
        : Fake(r, configs, cancel, vertical, horizontal);

    private sealed class FakeInputABService(Recorder r, FakeAimingInputFactory inputs) : Fake(r, inputs);

    private sealed class FakeHealthBarService(Recorder r, FakeHealthBarView template, FakeHealthBarConfig config) : TickFake(r, template, config);

    private sealed class FakeFloatingCounterService(Recorder r, FakeFloatingCounterView template, FakeFloatingCounterConfig config) : TickFake(r, template, config);

    /// <summary>
    /// Derives from DisposableFake and not TickFake, since its only frame role is FixedTick.
    /// </summary>
    private sealed class FakeProjectileService(Recorder r, FakeCollisionDamageService damage) : DisposableFake(r, damage), IFixedTickable
    {
        public void FixedTick() => Recorder.Add(StandsFor(nameof(FakeProjectileService)) + ".FixedTick");
    }

    /// <summary>
    /// Not disposable, so its end shows only in the Cancelled line. The gate serves StartAsync
    /// alone and is left out of Deps.
    /// </summary>
    private sealed class FakeBattleEntryPoint(
        Recorder r,
        IFakeBattleSceneSetupService setup,
        IFakeBattleFlowService flow,
        FakeResultScreenService result,
        IFakeApplicationEventsService events,
        IFakeMatchmakingService matchmaking,
        FakeLobbyVisualsProvider lobby,
        FakeLevelSelectionService levels,
        FakeAudioService audio,
        FakeAnalyticsService analytics,
        FakeCharacterAimService aim,
        BattleGate gate)
        : Fake(r, setup, flow, result, events, matchmaking, lobby, levels, audio, analytics, aim), IAsyncStartable
    {
        public async Task StartAsync(CancellationToken cancellation)
        {
            Recorder.Add(StandsFor(nameof(FakeBattleEntryPoint)) + ".StartAsync");
            cancellation.Register(() => Recorder.Add(StandsFor(nameof(FakeBattleEntryPoint)) + ".Cancelled"));
            // Holds the battle open until the test sets the flag. The scope's token is passed
            // along so that the wait is tied to the scope's life.
            await FrameTask.WaitUntil(() => gate.BattleOver, cancellationToken: cancellation);
            // Reset before the event is raised, because the next battle waits on the same gate and
            // would otherwise end as soon as it started.
            gate.BattleOver = false;
            // The handler unloads the battle scene during this call, so the scope that owns this
            // entry point is already disposed when it returns.
            events.InvokeBattleEnded();
        }
    }

    /// <summary>
    /// The trajectory controller must stay first after the Recorder, since the start-up test reads
    /// it as Deps[0].
    /// </summary>
    private sealed class FakeCharacterAimService(
        Recorder r, FakeTrajectoryController trajectory, FakeBattleCameraService cameras, FakeSquadService squads, FakeInputABService inputAB, FakeLevelSelectionService levels, IFakeLoggerFactory loggers)
        : DisposableFake(r, trajectory, cameras, squads, inputAB, levels, loggers), ILateTickable
    {
        public void LateTick() => Recorder.Add(StandsFor(nameof(FakeCharacterAimService)) + ".LateTick");
    }

    /// <summary>
    /// Derives from Fake directly, so it ticks without being disposable and has no place in
    /// Disposables.
    /// </summary>
    private sealed class FakeTeamsHealthBarsService(Recorder r, FakeUITeamsHealthBarsView view) : Fake(r, view), ITickable
    {
        public void Tick() => Recorder.Add(StandsFor(nameof(FakeTeamsHealthBarsService)) + ".Tick");
    }

    /// <summary>
    /// No constructor takes this service, so it is never built; the start-up test relies on that to
    /// show that plain registrations are lazy.
    /// </summary>
    private sealed class FakeVisualEffectsService(Recorder r, FakeCommonVisualEffectsConfig config) : Fake(r, config);
}
