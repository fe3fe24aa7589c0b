using Fenrook.Engine;
using Microsoft.Extensions.Logging;

namespace Lumeno.Client.Core.Logger;

/// <summary>
/// Writes to the engine's console log. Serves both the SDK's own logger interface and the standard
/// logging abstraction, so code written against either ends up in the same sinks.
/// Immutable after construction, so it may be shared between threads.
/// </summary>
public class EngineLogger : ILogger, ICategoryLogger
{
    private const int InformationLevel = 2;
    private const int WarningLevel = 3;
    private const int CriticalLevel = 5;

    private readonly string _category;
    private readonly int _level;
    private readonly string _shortCategory;

    public EngineLogger(string category, LogLevel minimumLevel)
    {
        if (string.IsNullOrEmpty(category))
        {
            throw new ArgumentException("category should be non-empty string");
        }

        _category = category;
        _level = (int)minimumLevel;

        // The last dot-separated piece, kept even when empty ("A.B." gives "").
        _shortCategory = category[(category.LastIndexOf('.') + 1)..];
    }

    public string Category => _category;

    public LogLevel MinimumLevel => (LogLevel)_level;

    public virtual void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        var level = (int)logLevel;
        if (!IsEnabled(level))
        {
            return;
        }

        var line = "[" + _shortCategory + "] " + Format(state, exception);
        if (level <= InformationLevel)
        {
            ConsoleLog.Info(line);
        }
        else if (level == WarningLevel)
        {
            ConsoleLog.Warning(line);
        }
        else if (level == CriticalLevel && exception is null)
        {
            // A critical line always reaches the exception sink, with an error object of its own if need be.
            ConsoleLog.Exception(new Exception(line));
        }
        else
        {
            if (exception is not null)
            {
                ConsoleLog.Exception(exception);
            }

            ConsoleLog.Error(line);
        }
    }

    public virtual bool IsEnabled(LogLevel logLevel) => IsEnabled((int)logLevel);

    /// <summary>Scopes are not supported.</summary>
    public virtual IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    public virtual bool IsEnabled(int level) => level >= _level;

    public virtual void Log<TState>(int level, TState state, Exception? exception = null) =>
        Log((LogLevel)level, new EventId(0), state, exception, null!);

    private static string Format<TState>(TState state, Exception? exception)
    {
        var text = state is null ? null : state.ToString();
        if (exception is null)
        {
            return text ?? "<NULL>";
        }

        return string.IsNullOrEmpty(text) ? exception.ToString() : text + "\n" + exception;
    }
}
