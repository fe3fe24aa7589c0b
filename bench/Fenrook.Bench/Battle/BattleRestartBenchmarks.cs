using BenchmarkDotNet.Attributes;
using Fenrook.Content.Battle;
using Fenrook.Engine;
using Fenrook.Game.Tests.Battle.Fixtures;
using Fenrook.RootScope;
using Fenrook.SceneManagement;

namespace Fenrook.Bench.Battle;

/// <summary>
/// One restart between battles on the real application scope, headless: the unload of the battle
/// scene, its load, the build of a fresh battle scope (fakes for the services not built yet) and the
/// set-up of a fixture level up to the matchmaking wait. The flow never ends, so every restart plays
/// the same level. Also one frame of the opponent search screen and of the result screen's claim wait.
/// </summary>
[MemoryDiagnoser]
public class BattleRestartBenchmarks
{
    private const float Frame = 1f / 60f;

    private GameEngine _engine = null!;
    private ISceneService _scenes = null!;
    private SynchronizationContextScope? _mainThread;
    private string _data = null!;

    [GlobalSetup]
    public void Setup()
    {
        _data = Directory.CreateTempSubdirectory("fenrook-bench-").FullName;
        _engine = new GameEngine(new EngineOptions { DataDirectory = _data, PackagedAssetsDirectory = ContentFolder() });
        _mainThread = FrameScheduler.For(_engine).Context.Install();
        _engine.GetSubsystem(_ => new PlatformInfo(new EngineOptions { DataDirectory = _data, PackagedAssetsDirectory = ContentFolder() })).IsDevelopmentEnvironment = true;
        FixtureLevels.Register(AssetCatalog.For(_engine));
        BattleSceneBuilder.Register<TestBattleLifetimeScope>(_engine);
        BattleTestWorld.For(_engine).Script.Seconds = 1e6f;
        var boot = BootstrapScene.Load(_engine);
        _scenes = boot.FindComponent<ApplicationLifetimeScope>()!.Container!.Resolve<ISceneService>();
        StepUntil(SetUpDone);
        for (int i = 0; i < 3; i++)
        {
            Restart();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        _mainThread?.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Benchmark]
    public int Restart()
    {
        int before = BattleTestWorld.For(_engine).Scopes.Count;
        var unload = _scenes.UnloadBattleSceneAsync(CancellationToken.None).AsTask();
        StepUntil(() => unload.IsCompleted);
        var load = _scenes.LoadBattleSceneAsync(CancellationToken.None).AsTask();
        StepUntil(() => load.IsCompleted && BattleTestWorld.For(_engine).Scopes.Count > before && SetUpDone());
        return BattleTestWorld.For(_engine).Scopes.Count;
    }

    private bool SetUpDone()
    {
        var scopes = BattleTestWorld.For(_engine).Scopes;
        return scopes.Count > 0 && scopes[^1].Calls.Order.Contains("pre-spawn") && scopes[^1].Levels.CurrentLevel is not null;
    }

    private void StepUntil(Func<bool> done)
    {
        for (int i = 0; i < 600 && !done(); i++)
        {
            _engine.Step(Frame);
        }

        if (!done())
        {
            throw new InvalidOperationException("The battle did not come up.");
        }
    }

    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "levels", "LevelList.json")))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("No content folder with levels/LevelList.json above " + AppContext.BaseDirectory);
    }
}
