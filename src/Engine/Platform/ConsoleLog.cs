namespace Fenrook.Engine;

/// <summary>The four sinks of the engine's console log.</summary>
public enum LogSink
{
    Info = 0,
    Warning = 1,
    Error = 2,
    Exception = 3,
}

/// <summary>Where console log lines end up. Implementations must be safe to call from any thread.</summary>
public interface ILogBackend
{
    void Write(LogSink sink, string message, Exception? exception);
}

/// <summary>
/// The engine's console log: a static facade over a replaceable backend, because static helpers
/// (the SDK's among them) write to it without any engine instance at hand. Safe from any thread.
/// Text such as "&lt;color=#RRGGBB&gt;" is kept as it is.
/// </summary>
public static class ConsoleLog
{
    private static volatile ILogBackend _backend = new StandardLogBackend();

    public static ILogBackend Backend
    {
        get => _backend;
        set => _backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void Info(string message) => _backend.Write(LogSink.Info, message, null);

    public static void Warning(string message) => _backend.Write(LogSink.Warning, message, null);

    public static void Error(string message) => _backend.Write(LogSink.Error, message, null);

    public static void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        _backend.Write(LogSink.Exception, exception.ToString(), exception);
    }

    public static void Write(LogSink sink, string message) => _backend.Write(sink, message, null);
}

/// <summary>Writes information lines to standard output and the rest to standard error.</summary>
public sealed class StandardLogBackend : ILogBackend
{
    private readonly Lock _gate = new();

    public void Write(LogSink sink, string message, Exception? exception)
    {
        lock (_gate)
        {
            var writer = sink == LogSink.Info ? Console.Out : Console.Error;
            writer.WriteLine(sink switch
            {
                LogSink.Info => message,
                LogSink.Warning => "warning: " + message,
                LogSink.Error => "error: " + message,
                _ => "exception: " + message,
            });
        }
    }
}

/// <summary>One line written to the console log.</summary>
public readonly record struct LogEntry(LogSink Sink, string Message, Exception? Exception);

/// <summary>Keeps every line in memory, for tests; optionally forwards to another backend.</summary>
public sealed class CapturingLogBackend : ILogBackend
{
    private readonly Lock _gate = new();
    private readonly List<LogEntry> _entries = new();
    private readonly ILogBackend? _forward;

    public CapturingLogBackend(ILogBackend? forward = null) => _forward = forward;

    public void Write(LogSink sink, string message, Exception? exception)
    {
        lock (_gate)
        {
            _entries.Add(new LogEntry(sink, message, exception));
        }

        _forward?.Write(sink, message, exception);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                return _entries.ToArray();
            }
        }
    }

    public IReadOnlyList<string> Lines(LogSink sink)
    {
        lock (_gate)
        {
            return _entries.Where(e => e.Sink == sink).Select(e => e.Message).ToArray();
        }
    }

    public int Count(LogSink sink, Func<string, bool>? predicate = null)
    {
        lock (_gate)
        {
            return _entries.Count(e => e.Sink == sink && (predicate is null || predicate(e.Message)));
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _entries.Clear();
        }
    }
}
