using Fenrook.Battle;
using Fenrook.Content.Battle;
using Fenrook.Content.World;
using Fenrook.Engine;
using Fenrook.Levels;
using Fenrook.RootScope;
using Fenrook.SceneManagement;

namespace Fenrook.Bench.Game;

/// <summary>
/// The real application on a headless engine with the game's content: the bootstrap scene and the
/// game's battle scene, whose level list is cut down to the one level asked for, so every battle
/// plays it. Collects the log's errors and exceptions.
/// </summary>
internal sealed class GameBattle : IDisposable
{
    private readonly string _data;
    private readonly SynchronizationContextScope? _mainThread;
    private readonly ILogBackend _previousLog;

    public GameBattle(string level, int seed = 12345, IEngineBackend? backend = null)
    {
        _data = Directory.CreateTempSubdirectory("fenrook-bench-").FullName;
        _previousLog = ConsoleLog.Backend;
        ConsoleLog.Backend = Log;
        Engine = new GameEngine(new EngineOptions { Backend = backend, DataDirectory = _data, PackagedAssetsDirectory = ContentFolder(), Seed = seed });
        _mainThread = FrameScheduler.For(Engine).Context.Install();
        RenderWorld.For(Engine).SetScreenSize(1920, 1080);
        var catalog = AssetCatalog.For(Engine);
        WorldContent.Register(catalog);
        var list = catalog.GetConfig<LevelListConfig>(WorldLevels.ListAddress);
        var entry = list.SequentialLevels.Concat(list.RandomLevels).Single(e => e.LevelConfig!.Name == level);
        string address = "bench/levels/" + level;
        catalog.AddConfig(address, new LevelListConfig([entry], []));
        BattleSceneBuilder.Register<BattleLifetimeScope>(Engine, BattleContentAddresses.Game with { LevelList = address });
        var boot = BootstrapScene.Load(Engine);
        App = boot.FindComponent<ApplicationLifetimeScope>()!.Container!;
        App.Resolve<IApplicationEventsService>().BattleEnded += () => BattlesEnded++;
    }

    public GameEngine Engine { get; }

    public IObjectResolver App { get; }

    public BenchLog Log { get; } = new();

    public int BattlesEnded { get; private set; }

    public Scene? BattleScene => Engine.Scenes.GetScene(SceneNameConstants.BattleScene);

    /// <summary>The battle scope's container once it is built, else null.</summary>
    public IObjectResolver? Battle => BattleScene?.FindComponent<BattleLifetimeScope>() is { IsBuilt: true } scope ? scope.Container : null;

    public void Step(float delta) => Engine.Step(delta);

    /// <summary>Steps until the condition holds; throws with the log's tail after the frame limit.</summary>
    public void StepUntil(Func<bool> done, float delta, int maxFrames, string what) => StepUntil(done, delta, maxFrames, () => what);

    /// <summary>Steps until the condition holds; the reason is read when the frame limit is reached.</summary>
    public void StepUntil(Func<bool> done, float delta, int maxFrames, Func<string> what)
    {
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            Engine.Step(delta);
        }

        if (!done())
        {
            throw new InvalidOperationException($"Not reached within {maxFrames} frames: {what()}.{Environment.NewLine}{Log.Tail(20)}");
        }
    }

    public void Dispose()
    {
        Engine.Dispose();
        _mainThread?.Dispose();
        ConsoleLog.Backend = _previousLog;
        Directory.Delete(_data, recursive: true);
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

        throw new DirectoryNotFoundException("No content/game folder above " + AppContext.BaseDirectory);
    }
}
