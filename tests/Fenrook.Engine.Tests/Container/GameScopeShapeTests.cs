using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Container;

/// <summary>
/// The game's two scopes at full size, with fakes: the application scope of the bootstrap scene
/// and the battle scope that its scene service loads, under a parent override, as a child of it.
/// </summary>
public sealed class GameScopeShapeTests
{
    private static readonly string[] BattleTicks =
    [
        "SquadService.Tick@Update", "PropService.Tick@Update", "HealthBarService.Tick@Update",
        "FloatingCounterService.Tick@Update", "TeamsHealthBarsService.Tick@Update",
    ];

    [Fact]
    public void Application_scope_builds_its_dependencies_first_and_initialises_in_registration_order()
    {
        using var host = Scopes.Host();
        var world = World.Boot(host);
        var lines = world.Recorder.Lines;

        Assert.True(world.App.IsBuilt);
        int firstInitialise = lines.FindIndex(l => l.EndsWith(".Initialize", StringComparison.Ordinal));
        Assert.True(lines.IndexOf("GameStateService.ctor") is >= 0 and var state && state < firstInitialise);
        Assert.Equal(
            ["ApplicationEntryPoint.Initialize", "AnalyticsService.Initialize", "AutoSaveService.Initialize"],
            world.Recorder.Matching(".Initialize"));
        Assert.DoesNotContain("DebugSettings.ctor", lines);
        Assert.DoesNotContain(lines, l => l.Contains("StartAsync", StringComparison.Ordinal));

        var container = world.App.Container!;
        var entry = (ApplicationEntryPoint)container.Resolve<IAsyncStartable>();
        Assert.Same(world.App, entry.Scope);
        Assert.Same(world.App, ((SceneService)container.Resolve<ISceneService>()).Parent);
        Assert.Same(container.Resolve<AnalyticsService>(), entry.Analytics);
        Assert.IsType<StubFacebookService>(container.Resolve<IFacebookService>());
        Assert.Same(world.QuitPause, container.Resolve<QuitPauseHandler>());
        Assert.Same(world.Recorder, world.QuitPause.Recorder);
        Assert.Empty(host.Log.Lines(LogSink.Exception));
    }

    [Fact]
    public void Real_social_facade_in_entry_point_form_is_built_with_the_scope_and_nothing_is_called_on_it()
    {
        using var host = Scopes.Host();
        var world = World.Boot(host, useStubs: false);

        var facebook = Assert.IsType<FacebookService>(world.App.Container!.Resolve<IFacebookService>());
        Assert.Same(facebook, ((ApplicationEntryPoint)world.App.Container.Resolve<IAsyncStartable>()).Facebook);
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
        Assert.NotNull(world.Battle);
        Assert.False(world.Battle.IsBuilt);
        Assert.Equal(1, world.SceneService.OverridesTaken);
        host.Step();
        var battle = world.Battle;
        Assert.True(battle.IsBuilt);
        Assert.Same(world.App, battle.Parent);
        Assert.True(world.SceneService.LoadFinished);

        // Built: entry points and their graphs, scene components with their Construct calls.
        var bc = battle.Container!;
        var lines = Plain(world.Recorder.Lines);
        Assert.Contains("UITeamsHealthBarsView.Construct", lines);
        Assert.DoesNotContain("VisualEffectsService.ctor", lines);
        Assert.Single(world.Recorder.Matching("TrajectoryController.ctor"));
        var aim = bc.Resolve<CharacterAimService>();
        var trajectory = Assert.IsType<TrajectoryController>(aim.Deps[0]);
        Assert.Same(battle.TrajectoryView, trajectory.Deps[0]);
        Assert.Same(battle.TutorialTrajectoryView, trajectory.Deps[1]);
        Assert.Same(world.App.Container!.Resolve<ILoggerFactory>(), trajectory.Deps[2]);
        Assert.Same(battle.MatchmakingScreen, bc.Resolve<UIMatchmakingScreenView>());
        Assert.Same(battle.PlayerAimingInputConfigs, bc.Resolve<AimingInputConfig[]>());
        var flowFactory = (BattleFlowFactory)bc.Resolve<IBattleFlowFactory>();
        Assert.Equal(14, flowFactory.Deps.Length);
        Assert.Same(bc.Resolve<SquadService>(), flowFactory.Deps[0]);
        Assert.Same(bc.Resolve<NavMeshSurface>(), flowFactory.Deps[1]);
        var entry = world.Battle.EntryPoint!;
        Assert.Same(world.App.Container.Resolve<IApplicationEventsService>(), entry.Deps[3]);
        Assert.Same(world.App.Container.Resolve<AudioService>(), entry.Deps[7]);

        // Frame 3: the battle starts; then one frame of every role, in phase and registration order.
        world.Recorder.Lines.Clear();
        host.Step();
        Assert.Equal(["BattleEntryPoint.StartAsync@Early"], world.Recorder.Matching("StartAsync"));
        world.Recorder.Lines.Clear();
        host.Step();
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
        host.Step(3);
        var first = world.Battle!;
        var firstContainer = first.Container!;
        var squads = firstContainer.Resolve<SquadService>();
        var appAudio = world.App.Container!.Resolve<AudioService>();
        var made = Plain(world.Recorder.Lines);
        world.Recorder.Lines.Clear();

        world.Gate.BattleOver = true;
        host.Step();

        Assert.True(first.IsDisposed);
        var lines = Plain(world.Recorder.Lines);
        int cancelled = lines.IndexOf("BattleEntryPoint.Cancelled");
        int firstDispose = lines.FindIndex(l => l.EndsWith(".Dispose", StringComparison.Ordinal));
        Assert.InRange(cancelled, 0, firstDispose - 1);

        // Every disposable the battle container built, and only those, last made first.
        string[] battleDisposables = [.. made.Where(l => l.EndsWith(".ctor", StringComparison.Ordinal) && Disposables.Contains(l[..^5])).Select(l => l[..^5] + ".Dispose")];
        battleDisposables.AsSpan().Reverse();
        Assert.Equal(battleDisposables, lines.Where(l => l.EndsWith(".Dispose", StringComparison.Ordinal)));
        Assert.DoesNotContain("HealthBarConfig.Dispose", lines);
        Assert.DoesNotContain("AudioConfig.Dispose", lines);
        Assert.DoesNotContain("AudioService.Dispose", lines);

        // The restart loads the battle scene again: a fresh scope over the same application services.
        host.Step(2);
        var second = world.Battle!;
        Assert.NotSame(first, second);
        Assert.True(second.IsBuilt);
        Assert.Same(world.App, second.Parent);
        Assert.NotSame(squads, second.Container!.Resolve<SquadService>());
        Assert.Same(appAudio, second.Container.Resolve<AudioService>());
        Assert.Equal(2, world.SceneService.OverridesTaken);
        Assert.Throws<ObjectDisposedException>(() => firstContainer.Resolve<SquadService>());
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
        Assert.Equal("CharacterAimService.Dispose", disposed[0]);
        Assert.Contains("ApplicationEntryPoint.Dispose", disposed);
        Assert.True(Array.IndexOf(disposed, "ApplicationEntryPoint.Dispose") > Array.IndexOf(disposed, "SquadService.Dispose"));
        Assert.DoesNotContain("AudioConfig.Dispose", disposed);
        Assert.True(world.Battle!.IsDisposed);
        Assert.Contains("ApplicationEntryPoint.Cancelled", world.Recorder.Lines);
    }

    // Lines without the frame phase they were recorded in.
    private static List<string> Plain(List<string> lines) => [.. lines.Select(l => l.Split('@')[0])];

    private static readonly HashSet<string> Disposables =
    [
        "SquadService", "PropService", "HealthBarService", "FloatingCounterService", "ProjectileService", "CharacterAimService",
    ];

    /// <summary>The bootstrap scene with its scope, and the battle scene registered for loading.</summary>
    private sealed class World
    {
        public required Recorder Recorder { get; init; }

        public required BattleGate Gate { get; init; }

        public required ApplicationLifetimeScope App { get; init; }

        public required QuitPauseHandler QuitPause { get; init; }

        public BattleLifetimeScope? Battle { get; private set; }

        public SceneService SceneService => (SceneService)App.Container!.Resolve<ISceneService>();

        public static World Boot(TestHost host, bool useStubs = true)
        {
            var recorder = new Recorder { WithPhase = true };
            var gate = new BattleGate();
            World? world = null;
            host.Scenes.Register("BattleScene", _ =>
            {
                var screens = new SceneObject("Screens");
                screens.SetActive(false);
                T View<T>(string name)
                    where T : Component, new()
                {
                    var o = new SceneObject(name);
                    o.Transform.SetParent(screens.Transform);
                    return o.AddComponent<T>();
                }

                var matchmaking = View<UIMatchmakingScreenView>("Matchmaking");
                View<UIBattleResultScreenView>("Result");
                View<UIAimCancelView>("AimCancel");
                View<UIVerticalAngleBar>("VerticalBar");
                View<UIHorizontalAngleBar>("HorizontalBar");
                View<UICardSlotsView>("CardSlots");
                View<UIPickSquadView>("PickSquad");
                View<UICardUseMeter>("CardMeter");
                View<UITeamsHealthBarsView>("TeamBars");
                new SceneObject("NavMesh").AddComponent<NavMeshSurface>();
                var trajectory = new SceneObject("Trajectory").AddComponent<TrajectoryView>();
                var tutorial = new SceneObject("TutorialTrajectory").AddComponent<TrajectoryView>();
                var cameraSetup = new SceneObject("Cameras").AddComponent<BattleCameraSetup>();
                world!.Battle = new SceneObject("BattleScope").AddComponent(new BattleLifetimeScope
                {
                    BattleCameraSetupRef = cameraSetup,
                    TrajectoryView = trajectory,
                    TutorialTrajectoryView = tutorial,
                    MatchmakingScreen = matchmaking,
                    PlayerAimingInputConfigs = [new AimingInputConfig(), new AimingInputConfig()],
                    HealthBarConfig = new HealthBarConfig(recorder),
                });
            });

            QuitPauseHandler? quitPause = null;
            ApplicationLifetimeScope? app = null;
            host.CreateScene("BootstrapScene", _ =>
            {
                quitPause = new SceneObject("QuitPause").AddComponent<QuitPauseHandler>();
                var lobby = new SceneObject("Lobby");
                app = new SceneObject("ApplicationScope").AddComponent(new ApplicationLifetimeScope
                {
                    Recorder = recorder,
                    Gate = gate,
                    AudioConfig = new AudioConfig(recorder),
                    LobbyVisualRoot = lobby,
                    UseStubs = useStubs,
                });
            });
            world = new World { Recorder = recorder, Gate = gate, App = app!, QuitPause = quitPause! };
            return world;
        }
    }

    private sealed class BattleGate
    {
        public bool BattleOver { get; set; }
    }

    private sealed class ApplicationLifetimeScope : LifetimeScope
    {
        public required Recorder Recorder { get; init; }

        public required BattleGate Gate { get; init; }

        public required AudioConfig AudioConfig { get; init; }

        public required SceneObject LobbyVisualRoot { get; init; }

        public bool UseStubs { get; init; }

        protected override void Configure(IContainerBuilder builder)
        {
            // The fakes' own probes.
            builder.RegisterInstance(Recorder);
            builder.RegisterInstance(Gate);

            builder.RegisterInstance(AudioConfig);
            builder.RegisterInstance(new LobbyVisualsProvider(LobbyVisualRoot));
            builder.RegisterInstance(new MainCameraProvider());
            builder.Register<HapticService>();
            builder.Register<AudioService>();
            builder.Register<DynamicResourcesService>().As<IDynamicResourcesService>();
            builder.Register<SceneService>().As<ISceneService>();
            builder.Register<PrefixedLoggerFactory>().As<ILoggerFactory>();
            builder.Register<ApplicationEventsService>().As<IApplicationEventsService>();
            builder.Register<BattleModel>();
            builder.RegisterEntryPoint<ApplicationEntryPoint>();
            builder.Register<GameStateService>();
            builder.Register<StateWriter<GameState>>();
            builder.Register<StateReader<GameState>>();
            builder.Register<DebugSettings>();
            builder.RegisterEntryPoint<AnalyticsService>().AsSelf();
            builder.RegisterEntryPoint<AutoSaveService>();
            builder.RegisterComponentInHierarchy<QuitPauseHandler>();
            if (UseStubs)
            {
                builder.Register<StubFacebookService>().As<IFacebookService>();
            }
            else
            {
                builder.RegisterEntryPoint<FacebookService>().As<IFacebookService>();
            }

            builder.Register<StubFirebaseService>().As<IFirebaseService>();
            builder.Register<StubAdjustService>().As<IAdjustService>();
            builder.Register<StubByteBrewService>().As<IByteBrewService>();
            builder.Register<StubLumenoAnalyticsService>().As<ILumenoAnalyticsService>();
        }
    }

    private sealed class BattleLifetimeScope : LifetimeScope
    {
        public required BattleCameraSetup BattleCameraSetupRef { get; init; }

        public required TrajectoryView TrajectoryView { get; init; }

        public required TrajectoryView TutorialTrajectoryView { get; init; }

        public required UIMatchmakingScreenView MatchmakingScreen { get; init; }

        public required AimingInputConfig[] PlayerAimingInputConfigs { get; init; }

        public required HealthBarConfig HealthBarConfig { get; init; }

        public BattleEntryPoint? EntryPoint => Container?.Resolve<IAsyncStartable>() as BattleEntryPoint;

        protected override void Configure(IContainerBuilder builder)
        {
            builder.RegisterInstance(new MatchmakingConfig());
            builder.RegisterInstance(new SquadsCollectionConfig());
            builder.RegisterInstance(new LevelListConfig());
            builder.RegisterInstance(new CameraConfig());
            builder.RegisterInstance(PlayerAimingInputConfigs);
            builder.RegisterInstance(new HealthBarView());
            builder.RegisterInstance(HealthBarConfig);
            builder.RegisterInstance(new FloatingCounterView());
            builder.RegisterInstance(new FloatingCounterConfig());
            builder.RegisterInstance(new CollisionDamageConfig());
            builder.RegisterInstance(new CardsConfig());
            builder.RegisterInstance(new CharacterUnlockConfig());
            builder.RegisterInstance(new CommonVisualEffectsConfig());
            builder.RegisterInstance(new SquadSlotView());
            builder.RegisterInstance(new AimingCameraConfig());
            builder.Register<MatchmakingService>().As<IMatchmakingService>();
            builder.RegisterComponentInHierarchy<UIMatchmakingScreenView>();
            builder.Register<CharacterUnlockService>();
            builder.Register<CardService>();
            builder.Register<LevelSelectionService>();
            builder.Register<DamageableMapperService>();
            builder.Register<CollisionDamageService>();
            builder.RegisterEntryPoint<SquadService>().AsSelf();
            builder.RegisterEntryPoint<PropService>().AsSelf();
            builder.Register<CharacterFactory>();
            builder.Register<BattleSceneSetupService>().As<IBattleSceneSetupService>();
            builder.Register<BattleFlowFactory>().As<IBattleFlowFactory>();
            builder.Register<BattleFlowService>().As<IBattleFlowService>();
            builder.Register<ResultScreenService>();
            builder.RegisterComponentInHierarchy<UIBattleResultScreenView>();
            builder.Register<BattleCameraService>();
            builder.RegisterInstance(BattleCameraSetupRef);
            builder.RegisterFactory(r => new TrajectoryController(r.Resolve<Recorder>(), TrajectoryView, TutorialTrajectoryView, r.Resolve<ILoggerFactory>()));
            builder.RegisterComponentInHierarchy<UIAimCancelView>();
            builder.RegisterComponentInHierarchy<UIVerticalAngleBar>();
            builder.RegisterComponentInHierarchy<UIHorizontalAngleBar>();
            builder.RegisterComponentInHierarchy<UICardSlotsView>();
            builder.RegisterComponentInHierarchy<UIPickSquadView>();
            builder.RegisterComponentInHierarchy<UICardUseMeter>();
            builder.RegisterComponentInHierarchy<NavMeshSurface>();
            builder.Register<AimingInputFactory>();
            builder.Register<InputABService>();
            builder.RegisterEntryPoint<HealthBarService>().AsSelf();
            builder.RegisterEntryPoint<FloatingCounterService>().AsSelf();
            builder.RegisterEntryPoint<ProjectileService>().AsSelf();
            builder.RegisterEntryPoint<BattleEntryPoint>();
            builder.RegisterEntryPoint<CharacterAimService>().AsSelf();
            builder.RegisterComponentInHierarchy<UITeamsHealthBarsView>();
            builder.RegisterEntryPoint<TeamsHealthBarsService>().AsSelf();
            builder.Register<VisualEffectsService>();
        }
    }

    /// <summary>A service that records its construction and keeps what it was given, in order.</summary>
    private abstract class Fake
    {
        protected Fake(Recorder recorder, params object[] deps)
        {
            Recorder = recorder;
            Deps = deps;
            recorder.Add(GetType().Name + ".ctor");
        }

        public object[] Deps { get; }

        protected Recorder Recorder { get; }
    }

    private abstract class DisposableFake(Recorder recorder, params object[] deps) : Fake(recorder, deps), IDisposable
    {
        public void Dispose() => Recorder.Add(GetType().Name + ".Dispose");
    }

    private abstract class TickFake(Recorder recorder, params object[] deps) : DisposableFake(recorder, deps), ITickable
    {
        public void Tick() => Recorder.Add(GetType().Name + ".Tick");
    }

    // Application scope.
    private sealed class AudioConfig(Recorder recorder) : DisposableFake(recorder);

    private sealed class LobbyVisualsProvider(SceneObject root)
    {
        public SceneObject VisualRoot { get; } = root;
    }

    private sealed class MainCameraProvider;

    private sealed class HapticService(Recorder r) : Fake(r);

    private sealed class AudioService(Recorder r, AudioConfig config) : DisposableFake(r, config);

    private interface IDynamicResourcesService;

    private sealed class DynamicResourcesService(Recorder r) : Fake(r), IDynamicResourcesService;

    private interface ISceneService
    {
        Task LoadBattleSceneAsync(CancellationToken cancellation);

        void UnloadBattleScene();
    }

    /// <summary>Loads the battle scene over frames with the application scope as the parent override.</summary>
    private sealed class SceneService(Recorder r, IDynamicResourcesService resources, LifetimeScope parent) : Fake(r, resources), ISceneService
    {
        private Scene? _battle;

        public LifetimeScope Parent { get; } = parent;

        public int OverridesTaken { get; private set; }

        public bool LoadFinished { get; private set; }

        public async Task LoadBattleSceneAsync(CancellationToken cancellation)
        {
            LoadFinished = false;
            using (LifetimeScope.OverrideParent(Parent))
            {
                OverridesTaken++;
                var load = GameEngine.Current!.Scenes.LoadScene("BattleScene", activateOnLoad: false);
                _battle = load.Scene;
                await FrameTask.NextFrame(cancellation);
                load.Activate();
            }

            LoadFinished = true;
        }

        public void UnloadBattleScene() => GameEngine.Current!.Scenes.Unload(_battle!);
    }

    private interface ILoggerFactory;

    private sealed class PrefixedLoggerFactory(Recorder r) : Fake(r), ILoggerFactory;

    private interface IApplicationEventsService
    {
        event Action? BattleEnded;

        void InvokeBattleEnded();
    }

    private sealed class ApplicationEventsService : IApplicationEventsService
    {
        public event Action? BattleEnded;

        public void InvokeBattleEnded() => BattleEnded?.Invoke();
    }

    private sealed class BattleModel(Recorder r) : Fake(r);

    private sealed class ApplicationEntryPoint(
        Recorder r,
        ISceneService sceneService,
        IApplicationEventsService events,
        LobbyVisualsProvider lobby,
        IAdjustService adjust,
        IFacebookService facebook,
        IFirebaseService firebase,
        IByteBrewService byteBrew,
        ILumenoAnalyticsService lumeno,
        AnalyticsService analytics,
        LifetimeScope scope,
        ILoggerFactory loggers)
        : DisposableFake(r, sceneService, events, lobby, adjust, firebase, byteBrew, lumeno, loggers), IInitializable, IAsyncStartable
    {
        public IFacebookService Facebook { get; } = facebook;

        public AnalyticsService Analytics { get; } = analytics;

        public LifetimeScope Scope { get; } = scope;

        public void Initialize()
        {
            Recorder.Add(nameof(ApplicationEntryPoint) + ".Initialize");
            events.BattleEnded += Restart;
        }

        public async Task StartAsync(CancellationToken cancellation)
        {
            Recorder.Add(nameof(ApplicationEntryPoint) + ".StartAsync");
            cancellation.Register(() => Recorder.Add(nameof(ApplicationEntryPoint) + ".Cancelled"));
            await sceneService.LoadBattleSceneAsync(cancellation);
        }

        private void Restart() => RestartAsync().Forget();

        private async Task RestartAsync()
        {
            sceneService.UnloadBattleScene();
            await FrameTask.NextFrame();
            await sceneService.LoadBattleSceneAsync(CancellationToken.None);
        }
    }

    private sealed class GameState;

    private sealed class GameStateService(Recorder r) : Fake(r);

    private sealed class StateWriter<T>(Recorder r, GameStateService state) : Fake(r, state)
        where T : class;

    private sealed class StateReader<T>(Recorder r, GameStateService state) : Fake(r, state)
        where T : class;

    private sealed class DebugSettings(Recorder r) : Fake(r);

    private sealed class AnalyticsService(Recorder r, GameStateService state) : TickFake(r, state), IInitializable
    {
        public void Initialize() => Recorder.Add(nameof(AnalyticsService) + ".Initialize");
    }

    private sealed class AutoSaveService(Recorder r, StateWriter<GameState> writer) : TickFake(r, writer), IInitializable
    {
        public void Initialize() => Recorder.Add(nameof(AutoSaveService) + ".Initialize");
    }

    private sealed class QuitPauseHandler : Component
    {
        public Recorder? Recorder { get; private set; }

        public void Construct(Recorder recorder) => Recorder = recorder;
    }

    private interface IFacebookService;

    private sealed class StubFacebookService(Recorder r) : Fake(r), IFacebookService;

    private sealed class FacebookService(Recorder r) : Fake(r), IFacebookService;

    private interface IFirebaseService;

    private sealed class StubFirebaseService(Recorder r) : Fake(r), IFirebaseService;

    private interface IAdjustService;

    private sealed class StubAdjustService(Recorder r) : Fake(r), IAdjustService;

    private interface IByteBrewService;

    private sealed class StubByteBrewService(Recorder r) : Fake(r), IByteBrewService;

    private interface ILumenoAnalyticsService;

    private sealed class StubLumenoAnalyticsService(Recorder r) : Fake(r), ILumenoAnalyticsService;

    // Battle scope: authored instances and scene components.
    private sealed class MatchmakingConfig;

    private sealed class SquadsCollectionConfig;

    private sealed class LevelListConfig;

    private sealed class CameraConfig;

    private sealed class AimingInputConfig;

    private sealed class HealthBarView : Component;

    private sealed class HealthBarConfig(Recorder recorder) : DisposableFake(recorder);

    private sealed class FloatingCounterView : Component;

    private sealed class FloatingCounterConfig;

    private sealed class CollisionDamageConfig;

    private sealed class CardsConfig;

    private sealed class CharacterUnlockConfig;

    private sealed class CommonVisualEffectsConfig;

    private sealed class SquadSlotView : Component;

    private sealed class AimingCameraConfig;

    private sealed class BattleCameraSetup : Component;

    private sealed class TrajectoryView : Component;

    private sealed class UIMatchmakingScreenView : Component;

    private sealed class UIBattleResultScreenView : Component;

    private sealed class UIAimCancelView : Component;

    private sealed class UIVerticalAngleBar : Component;

    private sealed class UIHorizontalAngleBar : Component;

    private sealed class UICardSlotsView : Component;

    private sealed class UIPickSquadView : Component;

    private sealed class UICardUseMeter : Component;

    private sealed class NavMeshSurface : Component;

    private sealed class UITeamsHealthBarsView : Component
    {
        public void Construct(Recorder recorder) => recorder.Add(nameof(UITeamsHealthBarsView) + ".Construct");
    }

    // Battle scope: services.
    private interface IMatchmakingService;

    private sealed class MatchmakingService(Recorder r, MatchmakingConfig config, UIMatchmakingScreenView view) : Fake(r, config, view), IMatchmakingService;

    private sealed class CharacterUnlockService(Recorder r, CharacterUnlockConfig config) : Fake(r, config);

    private sealed class CardService(Recorder r, CardsConfig config) : Fake(r, config);

    private sealed class LevelSelectionService(Recorder r, LevelListConfig levels) : Fake(r, levels);

    private sealed class DamageableMapperService(Recorder r) : Fake(r);

    private sealed class CollisionDamageService(Recorder r, CollisionDamageConfig config, DamageableMapperService mapper) : Fake(r, config, mapper);

    private sealed class SquadService(Recorder r, SquadsCollectionConfig squads, CharacterFactory characters) : TickFake(r, squads, characters);

    private sealed class PropService(Recorder r, CollisionDamageService damage) : TickFake(r, damage);

    private sealed class CharacterFactory(Recorder r, SquadSlotView slot) : Fake(r, slot);

    private interface IBattleSceneSetupService;

    private sealed class BattleSceneSetupService(Recorder r, LevelSelectionService levels, SquadService squads, PropService props) : Fake(r, levels, squads, props), IBattleSceneSetupService;

    private interface IBattleFlowFactory;

    private sealed class BattleFlowFactory(
        Recorder r,
        SquadService squads,
        NavMeshSurface surface,
        LevelSelectionService levels,
        BattleCameraService cameras,
        CharacterAimService aim,
        ProjectileService projectiles,
        AimingInputFactory inputs,
        InputABService inputAB,
        CardService cards,
        UICardUseMeter meter,
        UICardSlotsView slots,
        UIPickSquadView pick,
        ILoggerFactory loggers,
        TeamsHealthBarsService teamBars)
        : Fake(r, squads, surface, levels, cameras, aim, projectiles, inputs, inputAB, cards, meter, slots, pick, loggers, teamBars), IBattleFlowFactory;

    private interface IBattleFlowService;

    private sealed class BattleFlowService(Recorder r, IBattleFlowFactory factory, ILoggerFactory loggers) : Fake(r, factory, loggers), IBattleFlowService;

    private sealed class ResultScreenService(Recorder r, UIBattleResultScreenView view) : Fake(r, view);

    private sealed class BattleCameraService(Recorder r, BattleCameraSetup setup, CameraConfig config, MainCameraProvider main) : Fake(r, setup, config, main);

    private sealed class TrajectoryController(Recorder r, TrajectoryView view, TrajectoryView tutorial, ILoggerFactory loggers) : Fake(r, view, tutorial, loggers);

    private sealed class AimingInputFactory(Recorder r, AimingInputConfig[] configs, UIAimCancelView cancel, UIVerticalAngleBar vertical, UIHorizontalAngleBar horizontal)
        : Fake(r, configs, cancel, vertical, horizontal);

    private sealed class InputABService(Recorder r, AimingInputFactory inputs) : Fake(r, inputs);

    private sealed class HealthBarService(Recorder r, HealthBarView template, HealthBarConfig config) : TickFake(r, template, config);

    private sealed class FloatingCounterService(Recorder r, FloatingCounterView template, FloatingCounterConfig config) : TickFake(r, template, config);

    private sealed class ProjectileService(Recorder r, CollisionDamageService damage) : DisposableFake(r, damage), IFixedTickable
    {
        public void FixedTick() => Recorder.Add(nameof(ProjectileService) + ".FixedTick");
    }

    private sealed class BattleEntryPoint(
        Recorder r,
        IBattleSceneSetupService setup,
        IBattleFlowService flow,
        ResultScreenService result,
        IApplicationEventsService events,
        IMatchmakingService matchmaking,
        LobbyVisualsProvider lobby,
        LevelSelectionService levels,
        AudioService audio,
        AnalyticsService analytics,
        CharacterAimService aim,
        BattleGate gate)
        : Fake(r, setup, flow, result, events, matchmaking, lobby, levels, audio, analytics, aim), IAsyncStartable
    {
        public async Task StartAsync(CancellationToken cancellation)
        {
            Recorder.Add(nameof(BattleEntryPoint) + ".StartAsync");
            cancellation.Register(() => Recorder.Add(nameof(BattleEntryPoint) + ".Cancelled"));
            await FrameTask.WaitUntil(() => gate.BattleOver, cancellationToken: cancellation);
            gate.BattleOver = false;
            events.InvokeBattleEnded();
        }
    }

    private sealed class CharacterAimService(
        Recorder r, TrajectoryController trajectory, BattleCameraService cameras, SquadService squads, InputABService inputAB, LevelSelectionService levels, ILoggerFactory loggers)
        : DisposableFake(r, trajectory, cameras, squads, inputAB, levels, loggers), ILateTickable
    {
        public void LateTick() => Recorder.Add(nameof(CharacterAimService) + ".LateTick");
    }

    private sealed class TeamsHealthBarsService(Recorder r, UITeamsHealthBarsView view) : Fake(r, view), ITickable
    {
        public void Tick() => Recorder.Add(nameof(TeamsHealthBarsService) + ".Tick");
    }

    private sealed class VisualEffectsService(Recorder r, CommonVisualEffectsConfig config) : Fake(r, config);
}
