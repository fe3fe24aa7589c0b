using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fenrook.Battle;
using Fenrook.Battle.Cameras;
using Fenrook.Battle.Commands;
using Fenrook.Content.Battlefield;
using Fenrook.Engine;
using Fenrook.Game.Tests.Battle.Turns.Fakes;
using Fenrook.Logging;
using Fenrook.RootScope;

namespace Fenrook.Bench.Turns;

/// <summary>
/// A frame while a turn step waits, on fakes of the services: the player's squad selection polling
/// its touch ray with the pointer held over a squad on cooldown, the player's aim loop driving an
/// input that never ends, and the settling step waiting for a projectile. The same scene without
/// the waiting step is the baseline, so the difference is the step's own work.
/// </summary>
[MemoryDiagnoser]
public class TurnWaitBenchmarks
{
    private GameEngine _engine = null!;
    private IDisposable? _mainThread;
    private CancellationTokenSource _cts = null!;
    private Task<CommandResult>? _waiting;

    [Params("None", "Selection", "Aim", "Settling")]
    public string Wait { get; set; } = "None";

    [GlobalSetup]
    public void Setup()
    {
        var backend = new HeadlessBackend();
        _engine = new GameEngine(new EngineOptions { Backend = backend });
        _mainThread = FrameScheduler.For(_engine).Context.Install();
        _engine.Scenes.Register("Bench", _ => { });
        _engine.Scenes.SetActiveScene(_engine.Scenes.LoadScene("Bench").Scene);
        RenderWorld.For(_engine).SetScreenSize(1280, 720);
        var camera = BattleCameraRig.BuildMainCamera();
        camera.GetComponent<CameraBrain>()!.Enabled = false;
        camera.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var loggers = new PrefixedLoggerFactory();
        var cameras = new BattleCameraService(new MainCameraProvider(camera), BattleCameraRig.Build(), new CameraConfig(), loggers);
        var squads = new FakeSquadService();
        var aim = new FakeAimService();
        var resting = squads.Add(Team.Player, 4);
        squads.SetCooldown(resting, 1);
        squads.Add(Team.Player, 4);
        squads.Add(Team.Enemy, 4);
        var slot = new SceneObject("slot");
        slot.Transform.Position = new Vector3(0f, 0f, 10f);
        var collider = slot.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        squads.SlotColliders[collider] = (Team.Player, 0);
        var level = new FakeLevelSource();
        var projectiles = new FakeProjectileService { HasActiveProjectiles = true };
        _cts = new CancellationTokenSource();
        for (int i = 0; i < 5; i++)
        {
            _engine.Step(1f / 60f);
        }

        ICommand? command = Wait switch
        {
            "Selection" => new PlayerSquadSelectionCommand(squads, cameras, aim, new FakePickSquadView(), level.Config, loggers),
            "Aim" => new PlayerAimingCommand(aim, cameras, new FakeAimingInput { Script = { [0] = (int.MaxValue, false) } }, new FakeInputAB(), loggers),
            "Settling" => new WaitForTurnFinishCommand(projectiles, new FakeNavigation(), squads, cameras, level, level.Config),
            _ => null,
        };
        aim.ActiveSquad = resting;
        if (command is not null)
        {
            _waiting = command.ExecuteAsync(_cts.Token);
        }

        if (Wait == "Selection")
        {
            // Let the free-pointer wait pass, then hold over the resting squad's slot.
            _engine.Step(1f / 60f);
            var screen = camera.WorldToScreenPoint(slot.Transform.Position);
            backend.Input.PointerDown(new Vector2(screen.X, screen.Y));
        }

        for (int i = 0; i < 120; i++)
        {
            _engine.Step(1f / 60f);
        }

        if (_waiting is { IsCompleted: true })
        {
            throw new InvalidOperationException($"The {Wait} step stopped waiting.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _cts.Cancel();
        _engine.Step(1f / 60f);
        _engine.Dispose();
        _mainThread?.Dispose();
        _cts.Dispose();
    }

    [Benchmark]
    public void WaitingFrame() => _engine.Step(1f / 60f);
}
