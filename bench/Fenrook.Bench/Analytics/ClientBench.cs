/*
 * Gives a benchmark an event processor with a real engine and a private temporary data folder
 * behind it. The constructor creates the folder, lets the caller fill it, then builds the engine
 * and the processor on top; Dispose takes them down in the opposite order.
 */
using Fenrook.Engine;
using Lumeno.Analytics.Client.Connection;
using Lumeno.Analytics.Client.Sender;
using Lumeno.Client.Core.Logger;
using Microsoft.Extensions.Logging;

namespace Fenrook.Bench.Analytics;

/// <summary>A headless engine in a temporary data folder and an event processor wired to it.</summary>
internal sealed class ClientBench : IDisposable
{
    private readonly string _dataDirectory;
    private readonly GameEngine _engine;

    public ClientBench(EventProcessorSettings settings, string? backendAddress, Action<string>? prepareDataFolder = null)
    {
        _dataDirectory = Directory.CreateTempSubdirectory("lumeno-bench-").FullName;
        // Runs before the engine and processor exist, so files placed here are already present
        // when they start.
        prepareDataFolder?.Invoke(_dataDirectory);
        _engine = new GameEngine(new EngineOptions { DataDirectory = _dataDirectory });
        var environment = new ClientEnvironment(_engine.Application, SettingsStore.For(_engine), PlatformInfo.For(_engine))
        {
            CreateConnection = (connection, loggers) => new RuntimeServiceProvider(connection, loggers, backendAddress ?? "http://127.0.0.1:9", null),
        };
        Processor = new EventProcessor(settings, null, "bench-user", "bench-pseudo", new EngineLoggerFactory(LogLevel.Warning), environment);
    }

    public EventProcessor Processor { get; }

    public string CacheDirectory => Path.Combine(_dataDirectory, "LnAnalytics");

    public void Dispose()
    {
        Processor.Dispose();
        _engine.Dispose();
        // Comes last, once the processor and engine that use the folder have been disposed.
        Directory.Delete(_dataDirectory, recursive: true);
    }
}
