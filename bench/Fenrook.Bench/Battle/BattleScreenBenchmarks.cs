/*
 * Measures one engine step for two battle screens, each living in its own engine. Setup builds
 * both screens, steps each engine until the screen rests in the state to be measured, and throws
 * if it did not get there, so a broken screen cannot yield a plausible figure. The benchmarks then
 * do nothing but step their engine. Each engine's synchronization context is installed before its
 * async show call, so that what follows an await can be run by that engine's steps.
 */
using BenchmarkDotNet.Attributes;
using Fenrook.Art;
using Fenrook.Battle;
using Fenrook.Battle.ResultScreen;
using Fenrook.Content.Battle;
using Fenrook.Engine;
using Fenrook.Levels;
using Fenrook.Logging;
using Fenrook.Matchmaking;

namespace Fenrook.Bench.Battle;

/// <summary>
/// A frame of each battle screen at rest, headless, with the UI's draw list built: the opponent
/// search screen in its searching loop with the opponent shown, and the result screen waiting for
/// the claim of an unlocked character. Both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class BattleScreenBenchmarks
{
    private const float Frame = 1f / 60f;

    private GameEngine _matchmakingEngine = null!;
    private GameEngine _resultEngine = null!;
    private SynchronizationContextScope? _mainThread;

    [GlobalSetup]
    public void Setup()
    {
        _matchmakingEngine = NewEngine(out var canvas);
        _mainThread = FrameScheduler.For(_matchmakingEngine).Context.Install();
        var view = MatchmakingScreenBuilder.Build(canvas.Transform);
        var config = new MatchmakingConfig([new MatchmakingEntry("KettleBaron", SpriteArt.Avatar(1))], [], 1, 0.5f);
        var service = new MatchmakingService(config, view, new BattleModel(), new PrefixedLoggerFactory());
        var show = service.ShowMatchmakingScreenAsync(new LevelConfig(), CancellationToken.None).AsTask();
        // 200 frames of 1/60 s are about 3.3 s of engine time; the show task can only advance
        // while the engine is stepped, so it is not awaited here.
        Steps(_matchmakingEngine, 200);
        // The field holds one scope at a time: the first context is taken down before the second
        // engine's is installed, and that second one stays until Cleanup.
        _mainThread?.Dispose();
        // A task still pending, faulted or cancelled fails this check alike.
        if (!show.IsCompletedSuccessfully)
        {
            throw new InvalidOperationException("The search screen did not come up.");
        }

        _resultEngine = NewEngine(out canvas);
        _mainThread = FrameScheduler.For(_resultEngine).Context.Install();
        var result = ResultScreenBuilder.Build(canvas.Transform);
        result.SceneObject.SetActive(true);
        // The task is dropped because it is meant to stay pending on the claim; the animator's
        // state is checked below in its place.
        _ = result.ShowCharacterProgressionAsync("Grenadier", "Lobs shells", SpriteArt.Avatar(2), SpriteArt.Avatar(2), 90, 100, CancellationToken.None).AsTask();
        Steps(_resultEngine, 200);
        if (result.Animator!.GetCurrentAnimatorStateInfo(0).Name != UIBattleResultScreenView.CharacterUnlockedStartState)
        {
            throw new InvalidOperationException("The result screen is not waiting for the claim.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _matchmakingEngine.Dispose();
        _resultEngine.Dispose();
        _mainThread?.Dispose();
    }

    [Benchmark]
    public void SearchScreenFrame() => _matchmakingEngine.Step(Frame);

    [Benchmark]
    public void ClaimWaitFrame() => _resultEngine.Step(Frame);

    private static GameEngine NewEngine(out Canvas canvas)
    {
        var engine = new GameEngine();
        engine.Scenes.Register("Screens", _ => { });
        engine.Scenes.SetActiveScene(engine.Scenes.LoadScene("Screens").Scene);
        RenderWorld.For(engine).SetScreenSize(1920, 1080);
        canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        return engine;
    }

    private static void Steps(GameEngine engine, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            engine.Step(Frame);
        }
    }
}
