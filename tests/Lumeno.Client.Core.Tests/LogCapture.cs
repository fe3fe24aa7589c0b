using Fenrook.Engine;

namespace Lumeno.Client.Core.Tests;

/// <summary>Captures the console log for the life of one test and puts the previous backend back.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly ILogBackend _previous;

    public LogCapture()
    {
        _previous = ConsoleLog.Backend;
        ConsoleLog.Backend = Backend;
    }

    public CapturingLogBackend Backend { get; } = new();

    public IReadOnlyList<LogEntry> Entries => Backend.Entries;

    public IReadOnlyList<string> Errors => Backend.Lines(LogSink.Error);

    public IReadOnlyList<string> Exceptions => Backend.Lines(LogSink.Exception);

    public void Clear() => Backend.Clear();

    public void Dispose() => ConsoleLog.Backend = _previous;
}
