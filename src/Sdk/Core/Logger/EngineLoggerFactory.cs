using Microsoft.Extensions.Logging;
using MelLoggerFactory = Microsoft.Extensions.Logging.ILoggerFactory;
using SdkLoggerFactory = Lumeno.Client.Core.Logger.ILoggerFactory;

namespace Lumeno.Client.Core.Logger;

/// <summary>
/// Makes one <see cref="EngineLogger"/> per category and keeps it, so every request for a category
/// gets the same object. Also the standard logger factory, for libraries that log through it.
/// </summary>
public class EngineLoggerFactory : SdkLoggerFactory, MelLoggerFactory
{
    private const int InitialCapacity = 20;

    private readonly LogLevel _level;

    // Loggers are asked for from the constructing thread and, with detailed logs, from the RPC
    // channel's threads; the lock keeps one logger per category under concurrent first requests.
    private readonly Lock _gate = new();
    private readonly Dictionary<string, EngineLogger> _loggers = new(InitialCapacity, StringComparer.Ordinal);

    public EngineLoggerFactory(LogLevel minimumLevel) => _level = minimumLevel;

    public LogLevel MinimumLevel => _level;

    public virtual ICategoryLogger CreateLogger<T>() => CreateLogger(typeof(T).FullName ?? typeof(T).Name);

    public virtual ICategoryLogger CreateLogger(string categoryName) => GetOrCreate(categoryName);

    /// <summary>Nothing to release: the loggers hold nothing and stay usable.</summary>
    public virtual void Dispose() => GC.SuppressFinalize(this);

    ILogger MelLoggerFactory.CreateLogger(string categoryName) => GetOrCreate(categoryName);

    public virtual void AddProvider(ILoggerProvider provider) =>
        throw new NotSupportedException("Logger providers are not supported.");

    private EngineLogger GetOrCreate(string categoryName)
    {
        lock (_gate)
        {
            if (!_loggers.TryGetValue(categoryName, out var logger))
            {
                logger = new EngineLogger(categoryName, _level);
                _loggers.Add(categoryName, logger);
            }

            return logger;
        }
    }
}
