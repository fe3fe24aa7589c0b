using BenchmarkDotNet.Attributes;
using Fenrook.Engine;
using Fenrook.Logging;
using Fenrook.Persistence;

namespace Fenrook.Bench.Persistence;

/// <summary>
/// Saving and loading a typical state (a dozen unlocked characters, some play behind it) in a data
/// folder of its own: the write to a temporary file, its flush to disk, the move and the folder's flush.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private string _folder = null!;
    private GameEngine _engine = null!;
    private GameStateService _service = null!;
    private StateWriter<GameState> _writer = null!;
    private StateReader<GameState> _reader = null!;
    private StateWriter<GameState> _memoryWriter = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("fenrook-bench-save-").FullName;
        ConsoleLog.Backend = new SilentLog();
        _engine = new GameEngine(new EngineOptions { Backend = new HeadlessBackend(), DataDirectory = _folder });
        var loggers = new PrefixedLoggerFactory();
        _writer = new StateWriter<GameState>(loggers);
        _reader = new StateReader<GameState>(loggers);
        _service = new GameStateService(_writer, _reader);
        var state = _service.GameState;
        state.PlayerState.CurrentSequentialLevelIndex = 14;
        for (int i = 0; i < 12; i++)
        {
            state.PlayerState.CharacterUnlockProgress["character_" + i] = (i * 37) % 101;
        }

        state.AnalyticsState.SessionNumber = 23;
        state.AnalyticsState.BattlesCompleted = 61;
        state.AnalyticsState.TimeInGame = 9_876.5f;
        state.AnalyticsState.HasCompletedFirstLoading = true;
        _service.Save();
        _memoryWriter = new StateWriter<GameState>(loggers, new MemoryFileSystem());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void Save() => _service.Save();

    /// <summary>The same save with a file system that keeps the bytes in memory: everything but the disk's flushes.</summary>
    [Benchmark]
    public void SaveWithoutDisk() => _memoryWriter.WriteToFile(GameStateService.PersistentFilePath, _service.GameState);

    [Benchmark]
    public GameState Load() => new GameStateService(_writer, _reader).GameState;

    private sealed class SilentLog : ILogBackend
    {
        public void Write(LogSink sink, string message, Exception? exception)
        {
        }
    }
}
