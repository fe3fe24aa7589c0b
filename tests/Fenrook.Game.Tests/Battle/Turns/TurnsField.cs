using Fenrook.Art;
using Fenrook.Battle;
using Fenrook.Battle.Cameras;
using Fenrook.Battle.TeamsHealthBars;
using Fenrook.Content.Battlefield;
using Fenrook.Engine;
using Fenrook.Game.Tests.Battle.Turns.Fakes;
using Fenrook.Logging;
using Fenrook.RootScope;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle.Turns;

/// <summary>A headless battle scene with the real cameras and team bars, and fakes of every other service, sharing one journal.</summary>
internal sealed class TurnsField : IDisposable
{
    public TurnsField(int seed = 12345)
    {
        Host = new TestHost(seed: seed);
        Host.CreateScene("BattleScene");
        MainCamera = BattleCameraRig.BuildMainCamera();
        Cameras = new BattleCameraService(new MainCameraProvider(MainCamera), BattleCameraRig.Build(), new CameraConfig(), Loggers);
        Squads = new FakeSquadService(Journal);
        TeamBars = new TeamsHealthBarsService(Squads, new BattleModel(), TeamsHealthBarsTemplate.Build());
        Aim = new FakeAimService(Journal);
        Meter = new FakeCardUseMeter(Journal);
        SlotsView = new FakeCardSlotsView(Journal);
        Banner = new FakePickSquadView(Journal);
    }

    public TestHost Host { get; }

    public List<string> Journal { get; } = [];

    public PrefixedLoggerFactory Loggers { get; } = new();

    public Camera MainCamera { get; }

    public BattleCameraService Cameras { get; }

    public FakeSquadService Squads { get; }

    public TeamsHealthBarsService TeamBars { get; }

    public FakeAimService Aim { get; }

    public FakeCardUseMeter Meter { get; }

    public FakeCardSlotsView SlotsView { get; }

    public FakePickSquadView Banner { get; }

    public FakeLevelSource Level { get; } = new();

    public FakeLevelConfig LevelConfig => Level.Config;

    public FakeProjectileService Projectiles { get; } = new();

    public FakeNavigation Navigation { get; } = new();

    public FakeInputAB InputAB { get; } = new();

    public FakeAimingInputFactory Inputs { get; } = new();

    public FakeCardService CardService { get; } = new();

    /// <summary>Log lines captured so far, without their "[Type] " prefixes.</summary>
    public IEnumerable<string> LogLines => Host.Log.Entries.Select(e => e.Message);

    /// <summary>Steps frames until the task ends; fails after the frame limit.</summary>
    public T Run<T>(Task<T> task, int maxFrames = 3000)
    {
        Host.StepUntil(() => task.IsCompleted, maxFrames, "the task to end");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>The result of a task that has ended.</summary>
    public static T ResultOf<T>(Task<T> task) => task.GetAwaiter().GetResult();

    public void Run(Task task, int maxFrames = 3000)
    {
        Host.StepUntil(() => task.IsCompleted, maxFrames, "the task to end");
        task.GetAwaiter().GetResult();
    }

    public TurnBasedBattleFlow RealFlow() => new(
        Squads,
        Navigation,
        Level,
        Cameras,
        Aim,
        Projectiles,
        Inputs,
        InputAB,
        CardService,
        Meter,
        SlotsView,
        Banner,
        Loggers,
        TeamBars);

    public void Dispose() => Host.Dispose();
}
