/*
 * Sets up what a client test needs and takes it down again. StartAsync starts the back end if
 * asked and picks the data folder; the constructor then redirects the console log and builds the
 * engine. Processor and Cache make parts that share this engine, the test clock and the folder,
 * and record them in _owned. DisposeAsync ends those parts first, then the engine, the back end
 * and the log redirection, and deletes the folder last.
 */
using Fenrook.Engine;
using Lumeno.Analytics.Client.Advertising;
using Lumeno.Analytics.Client.Connection;
using Lumeno.Analytics.Client.Sender;
using Lumeno.Analytics.Tests.Backend;
using Lumeno.Client.Core.Logger;
using Microsoft.Extensions.Logging;

namespace Lumeno.Analytics.Tests.Client;

/// <summary>
/// A headless engine with its own data folder, a captured console log, a clock the test moves and,
/// when asked, the real test back end; makes client parts wired to all of them.
/// </summary>
internal sealed class ClientHarness : IAsyncDisposable
{
    // Made up for the tests; a real key is a setting of the game.
    public const string ApiKey = "test-api-key-5f0c";

    /// <summary>
    /// ConsoleLog.Backend is static, so the value found at the start is kept and put back on
    /// dispose. Harnesses that overlap must end in the reverse order of their start, or the wrong
    /// one is restored.
    /// </summary>
    private readonly ILogBackend _previousLog;
    /// <summary>
    /// Parts made by Processor and Cache. A test may dispose them earlier itself, so their Dispose
    /// must allow a second call.
    /// </summary>
    private readonly List<IDisposable> _owned = [];

    private ClientHarness(string dataDirectory, TestBackend? backend)
    {
        DataDirectory = dataDirectory;
        Backend = backend;
        Log = new CapturingLogBackend();
        _previousLog = ConsoleLog.Backend;
        // The log is redirected before the engine is built, so lines written during its
        // construction are captured too.
        ConsoleLog.Backend = Log;
        Engine = new GameEngine(new EngineOptions { DataDirectory = dataDirectory });
        // Set before any processor exists. Tests compare batches with these values, such as
        // "Desktop", "English" and version "1.2.3".
        PlatformInfo.For(Engine).Device = new Fenrook.Engine.DeviceInfo(DeviceType.Desktop, "Test Model", "test", "Test OS 1.0", "English", 4);
        PlatformInfo.For(Engine).Version = "1.2.3";
    }

    public GameEngine Engine { get; }

    public string DataDirectory { get; }

    public string CacheDirectory => Path.Combine(DataDirectory, "LnAnalytics");

    public TestBackend? Backend { get; }

    public CapturingLogBackend Log { get; }

    public TestClock Clock { get; } = new();

    public SettingsStore Store => SettingsStore.For(Engine);

    /// <summary>
    /// Passing a data folder lets a test start on files that already exist. The harness deletes
    /// that folder on dispose just as it does a temporary one.
    /// </summary>
    public static async Task<ClientHarness> StartAsync(bool withBackend = false, string? dataDirectory = null)
    {
        var backend = withBackend ? await TestBackend.StartAsync() : null;
        return new ClientHarness(dataDirectory ?? Directory.CreateTempSubdirectory("lumeno-client-").FullName, backend);
    }

    /// <summary>Short intervals so that loops turn within a test.</summary>
    public static EventProcessorSettings FastSettings() => new(ApiKey)
    {
        CacheInterval = TimeSpan.FromMilliseconds(100),
        SendInterval = TimeSpan.FromMilliseconds(100),
        MinSendDelay = TimeSpan.FromMilliseconds(1),
        MaxSendDelay = TimeSpan.FromMilliseconds(5),
    };

    /// <summary>
    /// Parts made from these environments read the same Clock, so one Advance moves time for them
    /// together. Without arguments the real file store and the desktop plug-in are used.
    /// </summary>
    public ClientEnvironment Environment(CacheFileStore? files = null, IAdvertisingIdPlugin? advertisingIds = null) =>
        new(Engine.Application, Store, PlatformInfo.For(Engine))
        {
            CreateTimeProvider = () => Clock,
            Files = files ?? new CacheFileStore(),
            AdvertisingIds = advertisingIds ?? new DesktopAdvertisingIdPlugin(),
            CreateConnection = CreateConnection,
        };

    public EngineLoggerFactory LoggerFactory() => new(LogLevel.Warning);

    public EventProcessor Processor(EventProcessorSettings? settings = null, CacheFileStore? files = null, IAdvertisingIdPlugin? advertisingIds = null, string userId = "user-1", string pseudoId = "pseudo-1")
    {
        var processor = new EventProcessor(settings ?? FastSettings(), null, userId, pseudoId, LoggerFactory(), Environment(files, advertisingIds));
        _owned.Add(processor);
        return processor;
    }

    public EventBatchCache Cache(EventProcessorSettings? settings = null, CacheFileStore? files = null)
    {
        var cache = new EventBatchCache(settings ?? FastSettings(), Clock, LoggerFactory(), Environment(files));
        _owned.Add(cache);
        return cache;
    }

    /// <summary>Names of the batch files now in the cache folder (not temporary files, not the lock).</summary>
    public string[] StoredFiles() => !Directory.Exists(CacheDirectory)
        ? []
        : Directory.GetFiles(CacheDirectory).Select(p => Path.GetFileName(p)).Where(n => !EventBatchCache.IsHelperFile(n)).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// The text is looked for anywhere in the line, since a logged line begins with its category in
    /// brackets.
    /// </summary>
    public int ErrorCount(string startsWith) => Log.Count(LogSink.Error, line => line.Contains(startsWith, StringComparison.Ordinal));

    public async ValueTask DisposeAsync()
    {
        // Runs backwards, so the part made last goes first, while the engine and the back end it
        // uses are still alive.
        for (var i = _owned.Count - 1; i >= 0; i--)
        {
            _owned[i].Dispose();
        }

        // Tests of quitting dispose the engine themselves.
        if (!Engine.IsDisposed)
        {
            Engine.Dispose();
        }

        if (Backend is not null)
        {
            await Backend.DisposeAsync();
        }

        ConsoleLog.Backend = _previousLog;
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // A file still open by a finishing loop; the temporary folder goes with the machine's cleanup.
        }
    }

    /// <summary>
    /// Without a back end the client gets a local address, no certificate check of its own and the
    /// fast settings, whatever settings were passed. With one, passed settings win and the fast
    /// ones only fill in for null.
    /// </summary>
    private RuntimeServiceProvider CreateConnection(BackendConnectionSettings? settings, Lumeno.Client.Core.Logger.ILoggerFactory loggerFactory) =>
        Backend is null
            ? new RuntimeServiceProvider(ClientFixture.FastSettings(), loggerFactory, "http://127.0.0.1:9", null)
            : new RuntimeServiceProvider(settings ?? ClientFixture.FastSettings(), loggerFactory, Backend.Address, Backend.TrustTestCertificate);
}
