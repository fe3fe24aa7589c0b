using Fenrook.Engine;

namespace Fenrook.Bench.Game;

/// <summary>The engine's log kept in memory: the benches check that a run logged no error, and show the tail when it did.</summary>
internal sealed class BenchLog : ILogBackend
{
    private readonly List<(LogSink Sink, string Message)> _lines = [];
    private readonly Lock _gate = new();

    public int Errors { get; private set; }

    public void Write(LogSink sink, string message, Exception? exception)
    {
        lock (_gate)
        {
            if (sink is LogSink.Error or LogSink.Exception)
            {
                Errors++;
            }

            // Only the tail is ever shown; keep the memory flat over long runs.
            if (_lines.Count >= 400)
            {
                _lines.RemoveRange(0, 200);
            }

            _lines.Add((sink, exception is null ? message : message + " " + exception));
        }
    }

    public string Tail(int count)
    {
        lock (_gate)
        {
            return string.Join(Environment.NewLine, _lines.Skip(Math.Max(0, _lines.Count - count)).Select(l => $"[{l.Sink}] {l.Message}"));
        }
    }
}
