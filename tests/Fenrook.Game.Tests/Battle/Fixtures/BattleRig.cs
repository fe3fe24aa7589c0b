using Fenrook.Engine;
using Fenrook.Levels;
using Fenrook.Logging;
using Fenrook.Persistence;
using Fenrook.Resources;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle.Fixtures;

/// <summary>A headless engine with the packaged content, the fixture levels, a save state and a loader.</summary>
internal sealed class BattleRig : IDisposable
{
    public BattleRig(int seed = 12345)
    {
        Host = new TestHost(seed: seed);
        Catalog = AssetCatalog.For(Host.Engine);
        FixtureLevels.Register(Catalog);
        GameState = NewGameStateService();
    }

    public TestHost Host { get; }

    public AssetCatalog Catalog { get; }

    public ILoggerFactory Loggers { get; } = new PrefixedLoggerFactory();

    public GameStateService GameState { get; }

    public DynamicResourcesService Resources { get; } = new();

    public string SavePath => GameStateService.PersistentFilePath;

    public LevelListConfig LevelList => Catalog.GetConfig<LevelListConfig>("levels/LevelList");

    public T Config<T>(string address)
        where T : class => Catalog.GetConfig<T>(address);

    /// <summary>A second reader of the save file, as the next run of the game would be.</summary>
    public GameStateService NewGameStateService() =>
        new(new StateWriter<GameState>(Loggers), new StateReader<GameState>(Loggers));

    public void Dispose() => Host.Dispose();
}
