/*
 * Measures two aiming paths over one shared setup. Setup writes a one-level asset folder, brings
 * up an engine with a screen size, and wires an aim service to the fake squads and to a scripted
 * drag source. AimingFrame moves the drag on by one frame and runs the service's late tick, while
 * BotInit replans for a separate enemy squad. Setup has to select the squad and enable aiming
 * before it starts the source, and its warm-up loop leaves the frame counter running into the
 * measured calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fenrook.Battle;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Squads;
using Fenrook.Content.Aim;
using Fenrook.Engine;
using Fenrook.Levels;
using Fenrook.Logging;

namespace Fenrook.Bench.Aiming;

/// <summary>
/// One aiming frame of the player (the aim service's late tick for a squad of eight: poses, pan,
/// the bar, the player's and the tutorial's paths) while the drag moves, and the bot's plan at
/// <see cref="EnemyAimingInput.Init"/> (its 101-sample elevation search).
/// </summary>
[MemoryDiagnoser]
public class AimingBenchmarks
{
    private DirectoryInfo _packaged = null!;
    private GameEngine _engine = null!;
    private CharacterAimService _service = null!;
    private MovingSource _source = null!;
    private EnemyAimingInput _bot = null!;

    [GlobalSetup]
    public void Setup()
    {
        // A tutorial level, so that both paths are drawn.
        _packaged = Directory.CreateTempSubdirectory("fenrook-aim-bench-");
        Directory.CreateDirectory(Path.Combine(_packaged.FullName, "aiming"));
        // The path and file name have to match the "aiming/TutorialLevel" key that is looked up
        // below, and the file has to exist before that lookup.
        File.WriteAllText(Path.Combine(_packaged.FullName, "aiming", "TutorialLevel.json"), "{ \"inputTutorial\": true, \"tutorialAngles\": [{ \"horizontalAngle\": 10, \"verticalAngle\": 30 }] }");
        _engine = new GameEngine(new EngineOptions { PackagedAssetsDirectory = _packaged.FullName });
        _engine.Scenes.Register("Bench", _ => { });
        _engine.Scenes.SetActiveScene(_engine.Scenes.LoadScene("Bench").Scene);
        RenderWorld.For(_engine).SetScreenSize(1280, 720);
        var squads = new BenchAimSquads();
        var player = squads.Add(Team.Player, new Vector3(0f, 0.5f, 0f), 20f, 8);
        squads.Add(Team.Enemy, new Vector3(5f, 0.5f, 22f), 200f, 8);
        // Added last on purpose: the fake squad service hands the player the newest enemy squad as
        // its target, so this one is both the target and the bot's own squad.
        var bot = squads.Add(Team.Enemy, new Vector3(-4f, 0.5f, 25f), 180f, 5);
        var ui = AimFixtures.BuildUi();
        var logger = new PrefixedLoggerFactory();
        var trajectory = new TrajectoryController(
            AimFixtures.BuildTrajectoryView("Player", AimFixtures.BallTemplate(AimFixtures.PlayerBallColor)),
            AimFixtures.BuildTrajectoryView("Tutorial", AimFixtures.BallTemplate(AimFixtures.TutorialBallColor)),
            logger);
        var inputAB = new InputABService(ui.VerticalBar, ui.HorizontalBar, [new RegularPlayerAimingInputConfig()]);
        var level = new Level(AssetCatalog.For(_engine).GetConfig<LevelConfig>("aiming/TutorialLevel"));
        _service = new CharacterAimService(trajectory, squads, inputAB, level, logger);
        _source = new MovingSource();
        _service.SelectSquad(player);
        _service.EnableSquadAiming(_source);
        // The event reaches only handlers that are already attached, so this comes after the
        // service has been given the source.
        _source.Start();
        _bot = new EnemyAimingInput(new EnemyAimingInputConfig(), squads);
        _bot.SetCurrentSquad(bot);
        // Runs 200 frames before measuring, which brings the drag to t = 2. The engine is stepped
        // only here; the measured frame leaves that cost out.
        for (int i = 0; i < 200; i++)
        {
            AimingFrame();
            _engine.Step(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The engine is disposed before the folder it was given for packaged assets is deleted.
        _engine.Dispose();
        _packaged.Delete(recursive: true);
    }

    [Benchmark]
    public void AimingFrame()
    {
        _source.Advance();
        _service.LateTick();
    }

    [Benchmark]
    public Vector2 BotInit()
    {
        _bot.Init();
        // Returning the planned angle keeps the result observable, so the JIT cannot discard the
        // work as unused.
        return _bot.TargetAnglePercentage;
    }

    private sealed class Level(LevelConfig config) : IAimingLevelSource
    {
        public LevelConfig? CurrentLevelConfig => config;
    }

    private sealed class MovingSource : IAimingDataProvider
    {
        private int _frame;

        public event Action? AimStarted;

        /// <summary>
        /// The empty accessors discard handlers, so the drag never completes and aiming stays
        /// active for the whole run. AimCancelled works the same way.
        /// </summary>
        public event Action? AimCompleted
        {
            add { }
            remove { }
        }

        public event Action? AimCancelled
        {
            add { }
            remove { }
        }

        public void Start() => AimStarted?.Invoke();

        public void Advance() => _frame++;

        public Vector2 GetCurrentAnglePercentage()
        {
            float t = _frame * 0.01f;
            // Keeps x within 0.1 to 0.9 and y within 0.2 to 0.8, so neither axis reaches the ends
            // of its range. Frame 0 gives (0.5, 0.8); frame 157 gives about (0.9, 0.64). The 0.7
            // factor puts the axes out of step, so the path does not simply retrace one closed
            // loop.
            return new Vector2(0.5f + (0.4f * MathF.Sin(t)), 0.5f + (0.3f * MathF.Cos(t * 0.7f)));
        }
    }
}
