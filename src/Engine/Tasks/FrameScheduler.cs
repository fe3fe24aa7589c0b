namespace Fenrook.Engine;

/// <summary>
/// The per-engine home of pending continuations: one queue of waits per frame phase, run by the
/// frame loop at <see cref="FrameOrder.Continuations"/>, and the main-thread synchronization
/// context, drained in the Early and Update phases. Made with the engine, so that the context is
/// in place from the first frame.
/// </summary>
public sealed class FrameScheduler : IFrameHook, IDisposable
{
    private const int PoolLimit = 1024;
    private static readonly FramePhase[] Phases = Enum.GetValues<FramePhase>();

    private static volatile FrameScheduler? _last;

    private readonly PhaseQueue[] _queues;
    private readonly Stack<FrameWait> _pool = new();
    private readonly Lock _poolGate = new();
    private volatile int _mainThreadId;
    private bool _disposed;

    private FrameScheduler(GameEngine engine)
    {
        Engine = engine;
        _mainThreadId = Environment.CurrentManagedThreadId;
        _queues = new PhaseQueue[Phases.Length];
        for (int i = 0; i < _queues.Length; i++)
        {
            _queues[i] = new PhaseQueue();
        }

        Context = new MainThreadSynchronizationContext(this);
        engine.Loop.MainThreadContext = Context;
        foreach (var phase in Phases)
        {
            engine.Loop.Add(phase, FrameOrder.Continuations, this);
        }
    }

    public GameEngine Engine { get; }

    public MainThreadSynchronizationContext Context { get; }

    /// <summary>True on the thread that steps the engine's frames.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>True while the engine is inside a frame.</summary>
    public bool InFrame => Engine.Loop.InFrame;

    /// <summary>The scheduler of an engine.</summary>
    public static FrameScheduler For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var last = _last;
        if (last is not null && ReferenceEquals(last.Engine, engine))
        {
            return last;
        }

        return Attach(engine);
    }

    /// <summary>The scheduler of the running engine.</summary>
    public static FrameScheduler Current => For(GameEngine.Running);

    /// <summary>Waits queued for a phase, for tests and diagnostics.</summary>
    public int PendingCount(FramePhase phase) => _queues[(int)phase].Count;

    void IFrameHook.Run(FramePhase phase)
    {
        if (phase == FramePhase.Early)
        {
            _mainThreadId = Environment.CurrentManagedThreadId;
        }

        if (phase is FramePhase.Early or FramePhase.Update)
        {
            Context.Drain();
        }

        _queues[(int)phase].Run(Engine.Time);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var queue in _queues)
        {
            queue.Clear();
        }

        Context.Clear();
        if (ReferenceEquals(Engine.Loop.MainThreadContext, Context))
        {
            Engine.Loop.MainThreadContext = null;
        }

        if (ReferenceEquals(_last, this))
        {
            _last = null;
        }
    }

    internal static FrameScheduler Attach(GameEngine engine)
    {
        var scheduler = engine.GetSubsystem(static e => new FrameScheduler(e));
        _last = scheduler;
        return scheduler;
    }

    internal void Post(SendOrPostCallback callback, object? state) => Context.Post(callback, state);

    /// <summary>A wait that becomes eligible at the next run of the phase that has not begun yet.</summary>
    internal FrameWait Rent(FramePhase phase, CancellationToken token)
    {
        var time = Engine.Time;
        var loop = Engine.Loop;
        bool inPhase = loop.InFrame && loop.CurrentPhase == phase;
        int minFrame = time.FrameCount;
        long minStep = 0;
        if (IsFixedPhase(phase))
        {
            minStep = time.FixedStepCount + (inPhase && time.InFixedStep ? 1 : 0);
        }
        else if (inPhase)
        {
            minFrame++;
        }

        return Rent(phase, minFrame, minStep, token);
    }

    /// <summary>A wait that becomes eligible in the phase of the frame that comes the given number of frames after this one.</summary>
    internal FrameWait RentFrames(FramePhase phase, int frames, CancellationToken token)
    {
        // Between frames the next stepped frame counts as the first.
        int minFrame = Engine.Time.FrameCount + frames - (Engine.Loop.InFrame ? 0 : 1);
        return Rent(phase, minFrame, 0, token);
    }

    internal void Enqueue(FrameWait wait)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);

        // Armed first: a wait must never be in a queue with a registration still to come.
        wait.Arm();
        _queues[(int)wait.Phase].Add(wait, IsMainThread);
    }

    internal void Return(FrameWait wait)
    {
        lock (_poolGate)
        {
            if (_pool.Count < PoolLimit)
            {
                _pool.Push(wait);
            }
        }
    }

    private static bool IsFixedPhase(FramePhase phase) =>
        phase is FramePhase.FixedUpdate or FramePhase.Simulation or FramePhase.Contacts;

    private FrameWait Rent(FramePhase phase, int minFrame, long minStep, CancellationToken token)
    {
        FrameWait? wait = null;
        lock (_poolGate)
        {
            _pool.TryPop(out wait);
        }

        wait ??= new FrameWait(this);
        wait.SetUp(phase, minFrame, minStep, token);
        return wait;
    }
}
