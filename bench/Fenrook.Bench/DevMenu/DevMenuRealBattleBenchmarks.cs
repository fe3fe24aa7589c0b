using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fenrook.Debugging.Menu;
using Fenrook.Debugging.Menu.SubMenus;
using Fenrook.Engine;
using Fenrook.RootScope;

namespace Fenrook.Bench.DevMenu;

/// <summary>
/// One frame of the game's own battle, headless on a 1280 × 720 screen, while it waits for the
/// player's card: without the developer menu (a normal start), with the menu closed, and with the
/// menu open at the battle scope's BattleInGame page. Every frame moves the mouse. The menu's cost
/// is a frame's difference to the normal start's.
/// </summary>
[MemoryDiagnoser]
public class DevMenuRealBattleBenchmarks
{
    private const float Frame = 1f / 60f;

    private GameEngine _engine = null!;
    private HeadlessBackend _backend = null!;
    private SynchronizationContextScope? _mainThread;
    private string _data = null!;
    private int _frame;

    [GlobalSetup(Target = nameof(BattleFrameWithoutMenu))]
    public void SetupWithoutMenu() => Boot(development: false, open: false);

    [GlobalSetup(Target = nameof(BattleFrameMenuClosed))]
    public void SetupMenuClosed() => Boot(development: true, open: false);

    [GlobalSetup(Target = nameof(BattleFrameOpenInGamePage))]
    public void SetupOpenInGamePage() => Boot(development: true, open: true);

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        _mainThread?.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void BattleFrameWithoutMenu() => MoveAndStep();

    [Benchmark]
    public void BattleFrameMenuClosed() => MoveAndStep();

    [Benchmark]
    public void BattleFrameOpenInGamePage() => MoveAndStep();

    private void MoveAndStep()
    {
        _frame++;
        _backend.Input.PointerMove(new Vector2(300f + (_frame % 400), 300f));
        _engine.Step(Frame);
    }

    private void Boot(bool development, bool open)
    {
        _data = Directory.CreateTempSubdirectory("fenrook-bench-devmenu-").FullName;
        _backend = new HeadlessBackend();
        var options = new EngineOptions { Backend = _backend, DataDirectory = _data, PackagedAssetsDirectory = ContentFolder() };
        _engine = new GameEngine(options);
        _mainThread = FrameScheduler.For(_engine).Context.Install();
        _engine.GetSubsystem(_ => new PlatformInfo(options)).IsDevelopmentEnvironment = development;
        RenderWorld.For(_engine).SetScreenSize(1280, 720);
        BootstrapScene.Load(_engine);

        // The battle waits for the player's card once the reels show and the bot has placed its own.
        int still = 0;
        for (int i = 0; i < 1200 && still < 120; i++)
        {
            _engine.Step(Frame);
            still = _engine.Scenes.GetScene("BattleScene")?.FindComponent<Fenrook.Battle.Cards.UI.UICardSlotsView>(includeInactive: true) is { } cards
                && cards.SceneObject.ActiveInHierarchy ? still + 1 : 0;
        }

        if (still < 120)
        {
            throw new InvalidOperationException("The battle did not come to wait for the player's card.");
        }

        if (open)
        {
            foreach (var key in new[] { Key.F1, Key.B, Key.I })
            {
                _backend.Input.KeyDown(key);
                _engine.Step(Frame);
                _backend.Input.KeyUp(key);
                _engine.Step(Frame);
            }

            var container = _engine.Scenes.GetScene("BootstrapScene")!.FindComponent<ApplicationLifetimeScope>()!.Container!.Resolve<DebugMenuContainer>();
            if (container.CurrentMenu is not BattleInGameMenu)
            {
                throw new InvalidOperationException("The menu did not open at the BattleInGame page.");
            }
        }

        // Past the polled labels' first refresh and any warm-up allocation.
        for (int i = 0; i < 60; i++)
        {
            MoveAndStep();
        }
    }

    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "game", "levels", "LevelList.json")))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("No content folder with game/levels/LevelList.json above " + AppContext.BaseDirectory);
    }
}
