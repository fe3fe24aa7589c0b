namespace Fenrook.Engine;

/// <summary>
/// One pending wait of a frame phase: a yield, a frame count, a delay or a condition. Pooled per
/// engine; a queue entry remembers the version it was made for, so an entry left behind by a
/// wait that ended early (cancelled) is recognised and dropped.
/// </summary>
internal sealed class FrameWait : FramePromise<bool>
{
    // Float frame deltas summed in double drift by a few nanoseconds per frame; a microsecond of
    // slack keeps a 1 s delay on the frame whose clock reads 1 s.
    private const double TimeTolerance = 1e-6;

    private static readonly Action<object?> TokenCanceled = static s => ((FrameWait)s!).OnTokenCanceled();

    private FrameWaitKind _kind;
    private int _minFrame;
    private long _minStep;
    private double _dueTime;
    private DelayClock _clock;
    private Func<bool>? _condition;
    private bool _conditionTarget;
    private CancellationToken _token;
    private CancellationTokenRegistration _registration;
    private volatile bool _cancelRequested;

    public FrameWait(FrameScheduler scheduler)
        : base(scheduler)
    {
    }

    public FramePhase Phase { get; private set; }

    protected override bool ResumesOnMainThreadOnly => true;

    private FrameScheduler Owner => Scheduler!;

    public void SetUp(FramePhase phase, int minFrame, long minStep, CancellationToken token)
    {
        Phase = phase;
        _kind = FrameWaitKind.Phase;
        _minFrame = minFrame;
        _minStep = minStep;
        _token = token;
        _registration = default;
        _cancelRequested = false;
    }

    public void SetDelay(double dueTime, DelayClock clock)
    {
        _kind = FrameWaitKind.Delay;
        _dueTime = dueTime;
        _clock = clock;
    }

    public void SetCondition(Func<bool> condition, bool target)
    {
        _kind = FrameWaitKind.Condition;
        _condition = condition;
        _conditionTarget = target;
    }

    /// <summary>Hooks the token up once the wait is queued.</summary>
    public void Arm()
    {
        if (_token.CanBeCanceled)
        {
            _registration = _token.UnsafeRegister(TokenCanceled, this);
        }
    }

    /// <summary>Runs in the wait's phase; true when the wait is over and leaves the queue.</summary>
    public bool Tick(EngineTime time)
    {
        if (_cancelRequested)
        {
            TrySetCanceled(_token);
            return true;
        }

        if (time.FrameCount < _minFrame || (_minStep > 0 && time.FixedStepCount < _minStep))
        {
            return false;
        }

        switch (_kind)
        {
            case FrameWaitKind.Delay:
                double now = _clock == DelayClock.Scaled ? time.TimeAsDouble : time.UnscaledTimeAsDouble;
                if (now + TimeTolerance < _dueTime)
                {
                    return false;
                }

                break;
            case FrameWaitKind.Condition:
                try
                {
                    if (_condition!() != _conditionTarget)
                    {
                        return false;
                    }
                }
                catch (Exception e)
                {
                    TrySetException(e);
                    return true;
                }

                break;
        }

        TrySetResult(true);
        return true;
    }

    /// <summary>Drops the wait without completing it, when its engine goes away.</summary>
    public void Abandon() => _registration.Dispose();

    protected override void OnFinishing()
    {
        // Waits for a callback running on another thread, so that it cannot touch the next use.
        _registration.Dispose();
        _registration = default;
        _condition = null;
    }

    protected override void OnConsumed()
    {
        _token = default;
        ResetForReuse();
        Owner.Return(this);
    }

    private void OnTokenCanceled()
    {
        // On the main thread inside a frame the wait ends at once; otherwise at the next run of its phase.
        if (Owner.IsMainThread && Owner.InFrame)
        {
            TrySetCanceled(_token);
        }
        else
        {
            _cancelRequested = true;
        }
    }
}
