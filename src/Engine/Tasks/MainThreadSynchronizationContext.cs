namespace Fenrook.Engine;

/// <summary>
/// The engine's main-thread synchronization context. The frame loop installs it while a frame
/// runs, so an await in game code captures it; work posted from other threads (a thread-pool
/// result, a completion from a socket) waits in a queue that the frame drains in the Early and
/// Update phases. Work posted from the main thread itself (a `Task.Yield`) also waits for the
/// next drain.
/// </summary>
public sealed class MainThreadSynchronizationContext : SynchronizationContext
{
    private readonly FrameScheduler _scheduler;
    private readonly Lock _gate = new();
    private List<WorkItem> _queue = [];
    private List<WorkItem> _running = [];

    internal MainThreadSynchronizationContext(FrameScheduler scheduler) => _scheduler = scheduler;

    /// <summary>Posted work waiting for the next drain.</summary>
    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _queue.Count;
            }
        }
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (_gate)
        {
            _queue.Add(new WorkItem(d, state));
        }
    }

    /// <summary>Runs at once on the main thread; from another thread, blocks until a frame has run the work.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (_scheduler.IsMainThread)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(
            _ =>
            {
                try
                {
                    d(state);
                }
                catch (Exception e)
                {
                    failure = e;
                }
                finally
                {
                    done.Set();
                }
            },
            null);
        done.Wait();
        if (failure is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Makes this the calling thread's context until the scope is disposed, for hosts that run
    /// game code on the main thread between frames (a test host starting async methods):
    /// without it, their awaits capture whatever context the thread had and resume there.
    /// </summary>
    public SynchronizationContextScope Install()
    {
        var previous = Current;
        SetSynchronizationContext(this);
        return new SynchronizationContextScope(previous);
    }

    /// <summary>Runs what was posted before this call; an exception is logged and the rest still runs.</summary>
    internal void Drain()
    {
        List<WorkItem> batch;
        lock (_gate)
        {
            if (_queue.Count == 0)
            {
                return;
            }

            batch = _queue;
            _queue = _running;
            _running = batch;
        }

        try
        {
            foreach (var item in batch)
            {
                try
                {
                    item.Callback(item.State);
                }
                catch (Exception e)
                {
                    // An async void method that threw ends up here.
                    ConsoleLog.Exception(e);
                }
            }
        }
        finally
        {
            batch.Clear();
        }
    }

    internal void Clear()
    {
        lock (_gate)
        {
            _queue.Clear();
        }
    }

    private readonly record struct WorkItem(SendOrPostCallback Callback, object? State);
}
