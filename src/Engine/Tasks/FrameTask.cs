namespace Fenrook.Engine;

/// <summary>
/// Awaitables of the frame loop. Each resumes on the engine's main thread in the phase it names
/// (Update when none is named) and never earlier than the next run of that phase that has not
/// begun yet: a yield for Update from inside Update resumes in the next frame's Update. A token
/// that is cancelled ends a pending wait with <see cref="OperationCanceledException"/> (at once
/// when cancelled on the main thread inside a frame, else at the next run of the wait's phase);
/// a token already cancelled fails the wait before it starts.
/// </summary>
public static class FrameTask
{
    private static FrameScheduler Scheduler =>
        FrameScheduler.For(GameEngine.Running);

    /// <summary>Resumes in the next run of the Update phase.</summary>
    public static ValueTask Yield(CancellationToken cancellationToken = default) => Yield(FramePhase.Update, cancellationToken);

    /// <summary>Resumes in the next run of the given phase (later in this frame when it has not run yet).</summary>
    public static ValueTask Yield(FramePhase phase, CancellationToken cancellationToken = default)
    {
        CheckPhase(phase);
        if (cancellationToken.IsCancellationRequested)
        {
            return ValueTask.FromCanceled(cancellationToken);
        }

        var scheduler = Scheduler;
        return Start(scheduler, scheduler.Rent(phase, cancellationToken));
    }

    /// <summary>Resumes in the Update phase of the next frame.</summary>
    public static ValueTask NextFrame(CancellationToken cancellationToken = default) => DelayFrames(1, FramePhase.Update, cancellationToken);

    /// <summary>Resumes in the given phase of the next frame, whether or not that phase still has to run in this one.</summary>
    public static ValueTask NextFrame(FramePhase phase, CancellationToken cancellationToken = default) => DelayFrames(1, phase, cancellationToken);

    /// <summary>Resumes in the EndOfFrame phase, before the deferred destroys.</summary>
    public static ValueTask EndOfFrame(CancellationToken cancellationToken = default) => Yield(FramePhase.EndOfFrame, cancellationToken);

    /// <summary>Resumes in the given phase of the frame that lies the given number of frames ahead; zero frames completes at once.</summary>
    public static ValueTask DelayFrames(int frames, FramePhase phase = FramePhase.Update, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        CheckPhase(phase);
        if (cancellationToken.IsCancellationRequested)
        {
            return ValueTask.FromCanceled(cancellationToken);
        }

        if (frames == 0)
        {
            return ValueTask.CompletedTask;
        }

        var scheduler = Scheduler;
        return Start(scheduler, scheduler.RentFrames(phase, frames, cancellationToken));
    }

    /// <summary>Waits the given seconds of game time, completing in the Update phase of the frame whose clock reaches them.</summary>
    public static ValueTask Delay(float seconds, CancellationToken cancellationToken = default) =>
        Delay(seconds, DelayClock.Scaled, FramePhase.Update, cancellationToken);

    /// <summary>Waits the given seconds on a clock, completing in the given phase of the frame whose clock reaches them.</summary>
    public static ValueTask Delay(float seconds, DelayClock clock, FramePhase phase = FramePhase.Update, CancellationToken cancellationToken = default)
    {
        if (!(seconds >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay cannot be negative.");
        }

        if (clock is not (DelayClock.Scaled or DelayClock.Unscaled))
        {
            throw new ArgumentOutOfRangeException(nameof(clock), clock, "Unknown delay clock.");
        }

        CheckPhase(phase);
        if (cancellationToken.IsCancellationRequested)
        {
            return ValueTask.FromCanceled(cancellationToken);
        }

        var scheduler = Scheduler;
        var time = scheduler.Engine.Time;
        double now = clock == DelayClock.Scaled ? time.TimeAsDouble : time.UnscaledTimeAsDouble;
        var wait = scheduler.Rent(phase, cancellationToken);
        wait.SetDelay(now + seconds, clock);
        return Start(scheduler, wait);
    }

    /// <summary>Waits the given time span of game time.</summary>
    public static ValueTask Delay(TimeSpan delay, CancellationToken cancellationToken = default) =>
        Delay(delay, DelayClock.Scaled, FramePhase.Update, cancellationToken);

    /// <summary>Waits the given time span on a clock.</summary>
    public static ValueTask Delay(TimeSpan delay, DelayClock clock, FramePhase phase = FramePhase.Update, CancellationToken cancellationToken = default)
    {
        if (delay < TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(delay), delay, "A delay cannot be negative.");
        }

        return Delay((float)delay.TotalSeconds, clock, phase, cancellationToken);
    }

    /// <summary>Completes at once when the condition holds, else in the first run of the phase in which it holds.</summary>
    public static ValueTask WaitUntil(Func<bool> condition, FramePhase phase = FramePhase.Update, CancellationToken cancellationToken = default) =>
        WaitFor(condition, true, phase, cancellationToken);

    /// <summary>Completes at once when the condition is false, else in the first run of the phase in which it is false.</summary>
    public static ValueTask WaitWhile(Func<bool> condition, FramePhase phase = FramePhase.Update, CancellationToken cancellationToken = default) =>
        WaitFor(condition, false, phase, cancellationToken);

    /// <summary>Completes when every task has; then fails with the first failure in argument order, if any.</summary>
    public static ValueTask WhenAll(params ReadOnlySpan<ValueTask> tasks) => WhenAllPromise<bool>.Start(CurrentScheduler, tasks);

    /// <summary>Completes with every result, in argument order, when every task has.</summary>
    public static ValueTask<T[]> WhenAll<T>(params ReadOnlySpan<ValueTask<T>> tasks) => WhenAllPromise<T>.Start(CurrentScheduler, tasks);

    /// <inheritdoc cref="WhenAll(ReadOnlySpan{ValueTask})"/>
    public static ValueTask WhenAll(params ReadOnlySpan<Task> tasks)
    {
        var values = new ValueTask[tasks.Length];
        for (int i = 0; i < tasks.Length; i++)
        {
            values[i] = new ValueTask(tasks[i] ?? throw new ArgumentException("A task is null.", nameof(tasks)));
        }

        return WhenAll(values);
    }

    /// <summary>Completes with the index of the first task to end; a failure of that task is rethrown. Failures of the others are logged.</summary>
    public static ValueTask<int> WhenAny(params ReadOnlySpan<ValueTask> tasks) => WhenAnyPromise<bool>.StartIndex(CurrentScheduler, tasks);

    /// <summary>Completes with the index and result of the first task to end; a failure of that task is rethrown.</summary>
    public static ValueTask<(int Index, T Result)> WhenAny<T>(params ReadOnlySpan<ValueTask<T>> tasks) => WhenAnyPromise<T>.Start(CurrentScheduler, tasks);

    /// <inheritdoc cref="WhenAny(ReadOnlySpan{ValueTask})"/>
    public static ValueTask<int> WhenAny(params ReadOnlySpan<Task> tasks)
    {
        var values = new ValueTask[tasks.Length];
        for (int i = 0; i < tasks.Length; i++)
        {
            values[i] = new ValueTask(tasks[i] ?? throw new ArgumentException("A task is null.", nameof(tasks)));
        }

        return WhenAny(values);
    }

    // Combinators work without an engine too; their continuations then run where the last task ends.
    private static FrameScheduler? CurrentScheduler => GameEngine.Current is { IsDisposed: false } engine ? FrameScheduler.For(engine) : null;

    private static ValueTask WaitFor(Func<bool> condition, bool target, FramePhase phase, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(condition);
        CheckPhase(phase);
        if (cancellationToken.IsCancellationRequested)
        {
            return ValueTask.FromCanceled(cancellationToken);
        }

        try
        {
            if (condition() == target)
            {
                return ValueTask.CompletedTask;
            }
        }
        catch (Exception e)
        {
            return ValueTask.FromException(e);
        }

        var scheduler = Scheduler;
        var wait = scheduler.Rent(phase, cancellationToken);
        wait.SetCondition(condition, target);
        return Start(scheduler, wait);
    }

    private static ValueTask Start(FrameScheduler scheduler, FrameWait wait)
    {
        var task = wait.AsValueTask();
        scheduler.Enqueue(wait);
        return task;
    }

    private static void CheckPhase(FramePhase phase)
    {
        if ((uint)phase > (uint)FramePhase.Render)
        {
            throw new ArgumentOutOfRangeException(nameof(phase), phase, "Unknown frame phase.");
        }
    }
}
