using Fenrook.Audio;
using Fenrook.Battle.Lobby;
using Fenrook.Battle.ResultScreen;
using Fenrook.Content.Battle;
using Fenrook.Engine;
using Fenrook.Matchmaking;
using Fenrook.Persistence;
using Fenrook.RootScope;
using Fenrook.SceneManagement;
using Fenrook.Testing;
using Ostrel.Analytics;

namespace Fenrook.Game.Tests.Battle.Fixtures;

/// <summary>
/// The real application on a headless engine with the packaged content, the fixture levels and the
/// battle scene built over a test scope (by default fakes for the services not built yet and for
/// the squads' set-up and counts, and a scripted flow).
/// </summary>
internal sealed class BattleApp : IDisposable
{
    public BattleApp(float frameDelta = 1f / 30f, int seed = 12345, bool development = true, Action<GameEngine>? registerBattleScene = null)
    {
        Host = new TestHost(frameDelta, seed);
        var platform = Host.Engine.GetSubsystem(_ => new PlatformInfo(new EngineOptions { DataDirectory = Host.DataDirectory }));
        platform.IsDevelopmentEnvironment = development;
        RenderWorld.For(Host.Engine).SetScreenSize(1920, 1080);
        FixtureLevels.Register(AssetCatalog.For(Host.Engine));
        (registerBattleScene ?? (e => BattleSceneBuilder.Register<TestBattleLifetimeScope>(e)))(Host.Engine);
    }

    public TestHost Host { get; }

    public BattleTestWorld World => BattleTestWorld.For(Host.Engine);

    public BattleScript Script => World.Script;

    public EventRecorder Events { get; } = new();

    public ApplicationLifetimeScope AppScope { get; private set; } = null!;

    public IObjectResolver App => AppScope.Container!;

    public int BattlesEnded { get; private set; }

    public SceneObject LobbyRoot => App.Resolve<LobbyVisualsProvider>().VisualRoot;

    public AudioService Audio => App.Resolve<AudioService>();

    public GameStateService GameState => App.Resolve<GameStateService>();

    public Scene? BattleScene => Host.Scenes.GetScene(SceneNameConstants.BattleScene);

    public BattleTestWorld.BattleScope Current => World.Scopes[^1];

    public UIBattleResultScreenView? ResultView => BattleScene?.FindComponent<UIBattleResultScreenView>(includeInactive: true);

    public UIMatchmakingScreenView? MatchmakingView => BattleScene?.FindComponent<UIMatchmakingScreenView>(includeInactive: true);

    public void Boot()
    {
        var scene = BootstrapScene.Load(Host.Engine);
        AppScope = scene.FindComponent<ApplicationLifetimeScope>()!;
        App.Resolve<AnalyticsService>().Register(Events);
        App.Resolve<IApplicationEventsService>().BattleEnded += () => BattlesEnded++;
    }

    /// <summary>Steps until the given number of battles have ended, clicking the claim button whenever the unlock waits for it.</summary>
    public void RunBattles(int ended, int maxFrames = 2400, Action? eachFrame = null)
    {
        Host.StepUntil(
            () =>
            {
                eachFrame?.Invoke();
                ClaimIfWaiting();
                return BattlesEnded >= ended;
            },
            maxFrames,
            $"{ended} battles have ended");
    }

    public void ClaimIfWaiting()
    {
        var view = ResultView;
        if (view is not null && view.SceneObject.ActiveInHierarchy
            && view.Animator!.GetCurrentAnimatorStateInfo(0).Name == UIBattleResultScreenView.CharacterUnlockedStartState
            && view.Animator.GetCurrentAnimatorStateInfo(0).NormalisedTime >= 1f)
        {
            ScreenPoints.Click(Host, view.ClaimCharacterButton!);
        }
    }

    /// <summary>The sequential index as the save file holds it now.</summary>
    public int NewSavedIndex() =>
        new GameStateService(new StateWriter<GameState>(new Fenrook.Logging.PrefixedLoggerFactory()), new StateReader<GameState>(new Fenrook.Logging.PrefixedLoggerFactory()))
            .GameState.PlayerState.CurrentSequentialLevelIndex;

    public void Dispose() => Host.Dispose();
}
