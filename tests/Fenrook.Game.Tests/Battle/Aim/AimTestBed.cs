/*
 * Wires the real aim service, trajectory controller and input configs to fake squads and levels in
 * a headless scene. A test adds squads, binds an input or a scripted source, and then steps the
 * host. In each frame the driver's Update feeds the input and its LateUpdate ticks the service, so
 * the service works on values from the same frame. Disposing the bed disposes the host, which the
 * test must do.
 */
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.CharacterAim;
using Fenrook.Content.Aim;
using Fenrook.Engine;
using Fenrook.Logging;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle.Aim;

/// <summary>
/// A headless battle corner for aiming: squads, both trajectory views, the bars and cancel zones,
/// the aim service, and a driver that plays the player aiming command and the late tick.
/// </summary>
internal sealed class AimTestBed : IDisposable
{
    public AimTestBed(int? inputMode = null, int seed = 12345, int playerBalls = 8, float playerDistance = 5f)
    {
        Host = new TestHost(seed: seed);
        // A fixed screen size keeps the pointer positions used by drags comparable from run to
        // run.
        RenderWorld.For(Host.Engine).SetScreenSize(1920, 1080);
        Host.CreateScene("Aim");
        if (inputMode is { } mode)
        {
            // The mode is stored before InputABService is created, so it is in place whenever the
            // service reads it.
            SettingsStore.For(Host.Engine).SetInt(PlayerInputMode.Key, mode);
        }

        Ui = AimFixtures.BuildUi();
        PlayerView = AimFixtures.BuildTrajectoryView("PlayerTrajectory", AimFixtures.BallTemplate(AimFixtures.PlayerBallColor), playerBalls, playerDistance);
        TutorialView = AimFixtures.BuildTrajectoryView("TutorialTrajectory", AimFixtures.BallTemplate(AimFixtures.TutorialBallColor));
        // Both views start hidden, so a view that is active later in a test was switched on by the
        // code under test.
        PlayerView.SceneObject.SetActive(false);
        TutorialView.SceneObject.SetActive(false);
        var factory = new PrefixedLoggerFactory();
        Trajectory = new TrajectoryController(PlayerView, TutorialView, factory);
        Configs = [Load<RegularPlayerAimingInputConfig>("Regular"), Load<VerticalPlayerAimingInputConfig>("Vertical"), Load<InversePlayerAimingInputConfig>("Inverse")];
        InputAB = new InputABService(Ui.VerticalBar, Ui.HorizontalBar, Configs);
        Service = new CharacterAimService(Trajectory, Squads, InputAB, Levels, factory);
        Factory = new AimingInputFactory(Squads, Ui.CancelView);
        Driver = new SceneObject("Driver").AddComponent<AimDriver>();
        // The update hook stays empty until BindPlayer or a test sets it; until then frames only
        // run the late tick.
        Driver.OnLateUpdate = Service.LateTick;
    }

    public TestHost Host { get; }

    /// <summary>
    /// Initialised with the property, so it exists before the constructor body passes it to the
    /// service and the input factory.
    /// </summary>
    public FakeSquadService Squads { get; } = new();

    public FakeLevelSource Levels { get; } = new();

    public AimUiFixture Ui { get; }

    public TrajectoryView PlayerView { get; }

    public TrajectoryView TutorialView { get; }

    public TrajectoryController Trajectory { get; }

    public AimingInputConfig[] Configs { get; }

    public InputABService InputAB { get; }

    public CharacterAimService Service { get; }

    public AimingInputFactory Factory { get; }

    public AimDriver Driver { get; }

    /// <summary>
    /// The kind fills the asset name: "Regular" loads aiming/RegularPlayerAimingInputConfig. T has
    /// to match the type of that asset.
    /// </summary>
    public T Load<T>(string kind)
        where T : ConfigAsset => AssetCatalog.For(Host.Engine).GetConfig<T>($"aiming/{kind}PlayerAimingInputConfig");

    public FakeSquad AddSquad(Team team, Vector3 position, float yaw = 0f, int characters = 3) =>
        Squads.Add(new FakeSquad(team, position, yaw, characters));

    /// <summary>Selects and binds as the player aiming command does, then drives the input every frame.</summary>
    public IAimingInput BindPlayer(FakeSquad squad, IAimingInput? input = null)
    {
        // Without an input from the caller, the one for the currently stored input mode is
        // created.
        input ??= Factory.Create(InputAB.GetCurrentPlayerInputConfig())!;
        Service.SelectSquad(squad);
        input.SetCurrentSquad(squad);
        input.Init();
        Service.EnableSquadAiming(input);
        Driver.OnUpdate = () =>
        {
            // A retry clears the service's result first and then restarts the input, so the check
            // below can already update it in the same frame. After a completed or cancelled aim
            // the input is left alone.
            if (Service.GetAimingResult() == AimingResult.TutorialRetry)
            {
                Service.ResetAimingForTutorialRetry();
                input.Init();
            }

            if (Service.GetAimingResult() == AimingResult.None)
            {
                input.Update();
            }
        };
        return input;
    }

    /// <summary>Touch-down, moves over some frames, and a release where the drag last moved.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 6)
    {
        Host.PointerDown(from);
        Host.Step();
        // The last move, at i = frames, lands exactly on the end point, so the release adds no
        // movement. The default of 6 takes eight frames with touch-down and release. The cast
        // avoids integer division, which would keep the pointer at the start until the last move.
        for (int i = 1; i <= frames; i++)
        {
            Host.PointerMove(Vector2.Lerp(from, to, (float)i / frames));
            Host.Step();
        }

        Host.PointerUp(to);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
