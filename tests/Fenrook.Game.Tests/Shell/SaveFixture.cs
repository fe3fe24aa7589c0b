using Fenrook.Engine;
using Fenrook.Logging;
using Fenrook.Persistence;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Shell;

/// <summary>A test engine with its own data folder and packaged-assets folder, for save state tests.</summary>
internal sealed class SaveFixture : IDisposable
{
    public SaveFixture(float frameDelta = 1f / 60f)
    {
        DataDirectory = Directory.CreateTempSubdirectory("fenrook-data-").FullName;
        Host = new TestHost(frameDelta, dataDirectory: DataDirectory);
        PackagedDirectory = Directory.CreateTempSubdirectory("fenrook-packaged-").FullName;
        Host.Engine.GetSubsystem(_ => new PlatformInfo(new EngineOptions
        {
            DataDirectory = Host.DataDirectory,
            PackagedAssetsDirectory = PackagedDirectory,
        }));
    }

    public TestHost Host { get; }

    public string PackagedDirectory { get; }

    /// <summary>Outlives the host, so that tests can look at what a quit wrote.</summary>
    public string DataDirectory { get; }

    public string SavePath => Path.Combine(Host.DataDirectory, "save.dat");

    public string PresetPath => Path.Combine(PackagedDirectory, "save.json");

    public ILoggerFactory Loggers { get; } = new PrefixedLoggerFactory();

    public GameStateService NewService() =>
        new(new StateWriter<GameState>(Loggers), new StateReader<GameState>(Loggers));

    public GameStateService NewService(IFileSystem files) =>
        new(new StateWriter<GameState>(Loggers, files), new StateReader<GameState>(Loggers), files);

    /// <summary>The kept copies of unreadable save files, oldest first.</summary>
    public string[] KeptCopies() =>
        [.. Directory.GetFiles(Host.DataDirectory, "save.dat.corrupt.*").Order(StringComparer.Ordinal)];

    public IReadOnlyList<string> Lines(LogSink sink) => Host.Log.Lines(sink);

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(PackagedDirectory, recursive: true);
        Directory.Delete(DataDirectory, recursive: true);
    }
}
