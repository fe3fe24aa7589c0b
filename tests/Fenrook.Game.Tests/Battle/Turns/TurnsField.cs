using System.Numerics;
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
        Setup = BattleCameraRig.Build();
        Cameras = new BattleCameraService(new MainCameraProvider(MainCamera), Setup, new CameraConfig(), Loggers);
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

    public BattleCameraSetup Setup { get; }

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

    /// <summary>The virtual camera that is live now.</summary>
    public VirtualCamera? LiveCamera =>
        new[] { Setup.PlayerSquadSelectionCamera, Setup.PlayerAimingCamera, Setup.ProjectileFollowCamera, Setup.EnemyAimingCamera, Setup.CelebratingCamera, Setup.TutorialFlyInCamera }
            .FirstOrDefault(c => c.Priority == BattleCameraService.LivePriority);

    /// <summary>
    /// Holds the main camera still at the origin looking along +z (no brain moving it) on a 1280 × 720
    /// screen, so a slot's screen point stays where it is.
    /// </summary>
    public void FreezeCamera()
    {
        RenderWorld.For(Host.Engine).SetScreenSize(1280, 720);
        MainCamera.GetComponent<CameraBrain>()!.Enabled = false;
        MainCamera.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>A slot's box collider 10 m ahead at a sideways offset; gives the pointer position over it.</summary>
    public Vector2 AddSlotCollider(Team team, int slot, float x)
    {
        var box = new SceneObject($"{team} slot {slot}");
        box.Transform.Position = new Vector3(x, 0f, 10f);
        var collider = box.AddComponent<BoxCollider>();
        collider.Size = new Vector3(1.5f, 1.5f, 1.5f);
        collider.IsTrigger = true;
        Squads.SlotColliders[collider] = (team, slot);
        var screen = MainCamera.WorldToScreenPoint(box.Transform.Position);
        var point = new Vector2(screen.X, screen.Y);
        SlotPoints[(team, slot)] = point;
        return point;
    }

    /// <summary>Screen points of the slot colliders made so far.</summary>
    public Dictionary<(Team Team, int Slot), Vector2> SlotPoints { get; } = [];

    /// <summary>A screen canvas with a panel (a raycast target) over a screen point.</summary>
    public void AddPanelOver(Vector2 screenPoint)
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var obj = new SceneObject("Panel");
        obj.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = new Vector2(200f, 200f);
        rect.AnchoredPosition = screenPoint * (1080f / 720f);
        obj.AddComponent<Image>();
    }

    public void Dispose() => Host.Dispose();
}
