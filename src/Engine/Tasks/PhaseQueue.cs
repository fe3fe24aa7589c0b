namespace Fenrook.Engine;

/// <summary>
/// The waits of one frame phase, in the order they were made. A run looks only at the waits that
/// were queued before it began, so a wait made by a continuation during the run waits for the
/// next run; that keeps `while (...) await FrameTask.Yield()` from spinning inside one frame.
/// </summary>
internal sealed class PhaseQueue
{
    private readonly List<Entry> _items = [];
    private readonly List<Entry> _incoming = [];
    private readonly Lock _incomingGate = new();
    private volatile bool _hasIncoming;

    public int Count => _items.Count + (_hasIncoming ? IncomingCount() : 0);

    /// <summary>Queues a wait; the main thread adds directly, other threads through a locked list.</summary>
    public void Add(FrameWait wait, bool onMainThread)
    {
        var entry = new Entry(wait, wait.Version);
        if (onMainThread)
        {
            _items.Add(entry);
            return;
        }

        lock (_incomingGate)
        {
            _incoming.Add(entry);
            _hasIncoming = true;
        }
    }

    public void Run(EngineTime time)
    {
        if (_hasIncoming)
        {
            lock (_incomingGate)
            {
                _items.AddRange(_incoming);
                _incoming.Clear();
                _hasIncoming = false;
            }
        }

        int count = _items.Count;
        if (count == 0)
        {
            return;
        }

        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var entry = _items[i];
            bool keep = false;
            if (entry.Wait.Version == entry.Version && !entry.Wait.IsCompleted)
            {
                try
                {
                    keep = !entry.Wait.Tick(time);
                }
                catch (Exception e)
                {
                    // A continuation that resumed inline threw past its own task: log it, the wait is over.
                    ConsoleLog.Exception(e);
                }
            }

            if (keep)
            {
                _items[kept++] = entry;
            }
        }

        if (kept == count)
        {
            return;
        }

        // Waits queued during the run follow the survivors, in their order.
        int added = _items.Count - count;
        for (int i = 0; i < added; i++)
        {
            _items[kept + i] = _items[count + i];
        }

        _items.RemoveRange(kept + added, count - kept);
    }

    /// <summary>Lets go of every wait without completing it.</summary>
    public void Clear()
    {
        lock (_incomingGate)
        {
            _items.AddRange(_incoming);
            _incoming.Clear();
            _hasIncoming = false;
        }

        foreach (var entry in _items)
        {
            if (entry.Wait.Version == entry.Version)
            {
                entry.Wait.Abandon();
            }
        }

        _items.Clear();
    }

    private int IncomingCount()
    {
        lock (_incomingGate)
        {
            return _incoming.Count;
        }
    }

    private readonly record struct Entry(FrameWait Wait, short Version);
}
