/*
 * Compares frame times of three separate engines: one without a menu, one with the menu left
 * closed and one with it open at a nested page. Setup builds all three with the same scene and
 * screen size and steps each past its first frames. The menu gets stub battle services that report
 * no squads and no aim, so its page is drawn without a battle running.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fenrook.Battle;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Squads;
using Fenrook.Debugging.Config;
using Fenrook.Debugging.Menu;
using Fenrook.Debugging.Menu.SubMenus;
using Fenrook.Engine;
using Fenrook.Levels;
using Fenrook.Logging;
using Fenrook.RootScope;

namespace Fenrook.Bench.DevMenu;

/// <summary>
/// One frame of the developer menu on a 1280 × 720 screen: open at the BattleInGame page (layout,
/// a mouse move over the page, repaint) and closed (only the "Menu" button). A frame of an empty
/// engine is the baseline.
/// </summary>
[MemoryDiagnoser]
public class DevMenuBenchmarks
{
    private GameEngine _empty = null!;
    private GameEngine _open = null!;
    private GameEngine _closed = null!;
    private HeadlessBackend _openBackend = null!;
    private HeadlessBackend _emptyBackend = null!;
    /// <summary>
    /// Shared by both mouse benchmarks; only its remainder by 400 matters, as it sets the pointer's
    /// x.
    /// </summary>
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _empty = NewEngine(out _emptyBackend);
        _closed = NewEngine(out _);
        Menu(_closed);
        _open = NewEngine(out _openBackend);
        var (container, battle, inGame) = Menu(_open);
        // Only this container is flipped and given pages; the one in the closed engine stays as
        // Initialize left it. The battle menu is pushed before its child page, matching the
        // nesting built in Menu.
        container.Flip();
        container.PushMenu(battle);
        container.PushMenu(inGame);
        for (int i = 0; i < 30; i++)
        {
            _empty.Step(1f / 60f);
            _closed.Step(1f / 60f);
            _open.Step(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty.Dispose();
        _closed.Dispose();
        _open.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _empty.Step(1f / 60f);

    /// <summary>What the scripted mouse move itself costs, without a menu.</summary>
    [Benchmark]
    public void EmptyFrameWithMouseMove()
    {
        _frame++;
        // The x runs from 300 to 699 and wraps: frame 399 gives 699 and frame 400 gives 300. The
        // pointer thus changes position on every frame and stays on the 1280-wide screen.
        _emptyBackend.Input.PointerMove(new Vector2(300f + (_frame % 400), 300f));
        _empty.Step(1f / 60f);
    }

    [Benchmark]
    public void ClosedMenuFrame() => _closed.Step(1f / 60f);

    [Benchmark]
    public void OpenBattleInGamePageFrame()
    {
        _frame++;
        // Same path as in EmptyFrameWithMouseMove, so the difference between the two is the open
        // menu's cost.
        _openBackend.Input.PointerMove(new Vector2(300f + (_frame % 400), 300f));
        _open.Step(1f / 60f);
    }

    private static GameEngine NewEngine(out HeadlessBackend backend)
    {
        backend = new HeadlessBackend();
        var engine = new GameEngine(new EngineOptions { Backend = backend, DataDirectory = Path.Combine(Path.GetTempPath(), "fenrook-bench-devmenu") });
        engine.Scenes.Register("Bench", _ => { });
        engine.Scenes.SetActiveScene(engine.Scenes.LoadScene("Bench").Scene);
        RenderWorld.For(engine).SetScreenSize(1280, 720);
        return engine;
    }

    /// <summary>
    /// The drawer's SceneObject is given no engine, so order matters: Setup calls this straight
    /// after the matching NewEngine, before another engine is made.
    /// </summary>
    private static (DebugMenuContainer Container, BattleMenu Battle, BattleInGameMenu InGame) Menu(GameEngine engine)
    {
        var drawer = new SceneObject("DebugMenuDrawer").AddComponent<DebugMenuDrawer>();
        var container = new DebugMenuContainer(drawer);
        container.Initialize();
        var settings = new DebugSettings();
        var battle = new BattleMenu(settings, container);
        container.AddItem(battle);
        var inGame = new BattleInGameMenu(settings, new NoAim(), new LevelListConfig(), new NoSquads(), new NoEvents(), new PrefixedLoggerFactory(), container);
        battle.Add(inGame);
        _ = engine;
        return (container, battle, inGame);
    }

    private sealed class NoAim : ICharacterAimService
    {
        public ISquadController? ActiveSquad => null;
    }

    private sealed class NoSquads : ISquadService
    {
        /// <summary>
        /// Returning false with a null list keeps the NotNullWhen contract: callers may read the
        /// list only after true.
        /// </summary>
        public bool TryGetSquads(Team team, [NotNullWhen(true)] out IReadOnlyList<ISquadController>? squads)
        {
            squads = null;
            return false;
        }
    }

    private sealed class NoEvents : IApplicationEventsService
    {
        public event Action? BattleEnded
        {
            // Handlers are dropped rather than stored, as this stub never raises the event.
            add { }
            remove { }
        }

        public void InvokeBattleEnded()
        {
        }
    }
}
