namespace Fenrook.Engine;

/// <summary>
/// One animation over time: a value, a transform's pose, a shake or a sequence of those. A tween
/// starts running when it is made, takes its start value when its delay is over, and by default
/// ends itself when it completes. Handles stay valid after the end: <see cref="IsActive"/> turns
/// false and <see cref="IsComplete"/> says whether the end was reached. Main thread only.
/// </summary>
public abstract class Tween
{
    /// <summary>
    /// Seconds by which a summed frame time may fall short of an end and still reach it, so that
    /// ten frames of 0.1 s finish a one-second tween although their float sum is 0.99999994.
    /// </summary>
    internal const float EndTolerance = 1e-5f;

    private TaskCompletionSource? _ended;
    private float _elapsed;
    private bool _started;
    private bool _completeFired;

    private protected Tween(float duration, Ease ease)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be a finite number of seconds, 0 or more.");
        }

        DurationValue = duration;
        Ease = ease;
    }

    /// <summary>Seconds one loop lasts.</summary>
    public float Duration => DurationValue;

    /// <summary>Seconds before the first loop starts.</summary>
    public float Delay { get; internal set; }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; }

    /// <summary>Advanced by unscaled frame time, so a time scale of 0 does not stop it.</summary>
    public bool IsUnscaled { get; internal set; }

    /// <summary><see cref="FramePhase.Update"/> or <see cref="FramePhase.LateUpdate"/>.</summary>
    public FramePhase UpdatePhase { get; internal set; } = FramePhase.Update;

    /// <summary>Any value to find the tween by (compared with Equals).</summary>
    public object? Id { get; internal set; }

    /// <summary>The object the tween animates (compared by reference); a destroyed target ends the tween quietly.</summary>
    public object? Target { get; internal set; }

    /// <summary>Seconds since the tween started, delay included.</summary>
    public float Elapsed => _elapsed;

    /// <summary>Delay plus all loops; infinity for endless loops.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + (DurationValue * Loops);

    /// <summary>True until the tween (or the sequence holding it) completes or is killed.</summary>
    public bool IsActive => Root.State == TweenState.Active;

    /// <summary>True once the tween has reached its end (also when killed with completion).</summary>
    public bool IsComplete => _completeFired;

    /// <summary>True once the delay is over and the start value has been taken.</summary>
    public bool HasStarted => _started;

    /// <summary>The sequence this tween was put into, if any.</summary>
    public Sequence? Parent { get; internal set; }

    internal TweenManager? Manager { get; set; }

    internal TweenState State { get; private set; }

    internal Action? CompleteCallback { get; set; }

    internal Action? UpdateCallback { get; set; }

    private protected float DurationValue { get; set; }

    private Tween Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    /// <summary>
    /// Stops the tween. Without completion the animated value stays where it is; with completion it
    /// jumps to the end and the completion callback runs. A tween inside a sequence stops its whole
    /// sequence.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Parent is not null)
        {
            Root.Kill(complete);
            return;
        }

        if (State != TweenState.Active)
        {
            return;
        }

        if (complete)
        {
            var step = GotoTime(Loops < 0 ? _elapsed : TotalDuration, toEnd: true);
            End(step == TweenStep.Stopped ? TweenState.Killed : TweenState.Completed);
            return;
        }

        End(TweenState.Killed);
    }

    /// <summary>Jumps to the end, runs the completion callback and ends the tween.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>A task that completes when the tween completes or is killed; it never fails.</summary>
    public Task AsTask()
    {
        if (!IsActive || _completeFired)
        {
            return Task.CompletedTask;
        }

        _ended ??= new TaskCompletionSource();
        return _ended.Task;
    }

    public override string ToString() =>
        $"{GetType().Name}({(Target is null ? "no target" : Target.ToString())}, {DurationValue}s, {State})";

    /// <summary>Advances a free-standing tween by one frame's seconds.</summary>
    internal void Advance(float deltaSeconds)
    {
        if (!(deltaSeconds > 0f))
        {
            deltaSeconds = 0f;
        }

        var step = GotoTime(_elapsed + deltaSeconds, toEnd: false);
        if (step == TweenStep.Finished)
        {
            End(TweenState.Completed);
        }
        else if (step == TweenStep.Stopped)
        {
            End(TweenState.Killed);
        }
    }

    /// <summary>
    /// Moves the tween to a time since its start (delay included) and applies the value there.
    /// Sequences call it for their members, also backwards.
    /// </summary>
    internal TweenStep GotoTime(float elapsed, bool toEnd)
    {
        _elapsed = elapsed;
        if (IsTargetDestroyed)
        {
            return TweenStep.Stopped;
        }

        float local = elapsed - Delay;
        if (local < 0f && !toEnd)
        {
            if (!_started)
            {
                return TweenStep.Running;
            }

            local = 0f;
        }

        if (!_started)
        {
            _started = true;
            if (!Safe(static t => t.Begin(), this))
            {
                return TweenStep.Stopped;
            }
        }

        float duration = DurationValue;
        bool finished;
        int loop;
        float t;
        if (toEnd)
        {
            finished = true;
            loop = Loops < 0 ? LoopOf(MathF.Max(local, 0f), duration) : Math.Max(Loops - 1, 0);
            t = 1f;
        }
        else if (duration <= EndTolerance)
        {
            finished = Loops >= 0;
            loop = Math.Max(Loops - 1, 0);
            t = 1f;
        }
        else if (Loops < 0)
        {
            finished = false;
            loop = LoopOf(local, duration);
            t = (local - (loop * duration)) / duration;
        }
        else if (local >= (duration * Loops) - EndTolerance)
        {
            finished = true;
            loop = Loops - 1;
            t = 1f;
        }
        else
        {
            finished = false;
            loop = Math.Min(LoopOf(local, duration), Loops - 1);
            t = (local - (loop * duration)) / duration;
        }

        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            t = 1f - t;
        }

        if (!ApplySafely(EaseFunctions.Evaluate(Ease, t), loop))
        {
            return TweenStep.Stopped;
        }

        if (UpdateCallback is not null)
        {
            Invoke(UpdateCallback);
        }

        if (finished && !_completeFired)
        {
            _completeFired = true;
            if (CompleteCallback is not null)
            {
                Invoke(CompleteCallback);
            }

            if (Parent is not null)
            {
                _ended?.TrySetResult();
            }
        }

        return finished ? TweenStep.Finished : TweenStep.Running;
    }

    /// <summary>Puts a started member of a sequence back to its start, for the sequence's next loop.</summary>
    internal virtual void Rewind()
    {
        _completeFired = false;
        if (_started && !IsTargetDestroyed)
        {
            ApplySafely(EaseFunctions.Evaluate(Ease, 0f), 0);
        }

        _elapsed = 0f;
    }

    /// <summary>Takes the start value; runs once, when the delay is over.</summary>
    private protected abstract void Begin();

    /// <summary>Applies the value at an eased position (may leave [0, 1]) of the given loop. False stops the tween.</summary>
    private protected abstract bool Apply(float eased, int loop);

    /// <summary>Called once when the tween ends, completed or killed.</summary>
    private protected virtual void OnEnded()
    {
    }

    /// <summary>A member's end when its sequence ends.</summary>
    internal void EndWithParent()
    {
        OnEnded();
        _ended?.TrySetResult();
    }

    private protected bool IsTargetDestroyed => Target is EngineObject { IsDestroyed: true };

    private static int LoopOf(float local, float duration)
    {
        float loops = MathF.Floor(local / duration);
        return loops >= int.MaxValue ? int.MaxValue : (int)loops;
    }

    private static void Invoke(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            ConsoleLog.Exception(e);
        }
    }

    private static bool Safe(Action<Tween> body, Tween tween)
    {
        try
        {
            body(tween);
            return true;
        }
        catch (Exception e)
        {
            ConsoleLog.Exception(e);
            return false;
        }
    }

    private bool ApplySafely(float eased, int loop)
    {
        try
        {
            return Apply(eased, loop);
        }
        catch (Exception e)
        {
            // A target that went away under the setter is the common case; the tween just ends.
            if (!IsTargetDestroyed)
            {
                ConsoleLog.Exception(e);
            }

            return false;
        }
    }

    private void End(TweenState state)
    {
        State = state;
        if (Manager is not null)
        {
            Manager.OnEnded(this);
        }

        OnEnded();
        _ended?.TrySetResult();
    }
}
