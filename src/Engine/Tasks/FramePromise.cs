using System.Runtime.ExceptionServices;
using System.Threading.Tasks.Sources;

namespace Fenrook.Engine;

/// <summary>
/// The one-shot result behind the engine's value tasks. Its continuation always runs on the
/// engine's main thread: inline when the promise completes there, posted to the frame's
/// synchronization context when it completes elsewhere. The scheduling-context flag of an await
/// is deliberately ignored; resuming on the main thread, in the phase that completed the
/// promise, is the point of these awaitables.
/// </summary>
internal abstract class FramePromise<TResult> : IValueTaskSource<TResult>, IValueTaskSource
{
    private const int Pending = 0;
    private const int Completing = 1;
    private const int Completed = 2;

    private static readonly Action<object?> CompletedSentinel = static _ => { };
    private static readonly SendOrPostCallback PostedInvoke = static s => ((FramePromise<TResult>)s!).InvokeContinuation();
    private static readonly ContextCallback ContextInvoke = static s => ((FramePromise<TResult>)s!).InvokeContinuationCore();

    private Action<object?>? _continuation;
    private Action<object?>? _toInvoke;
    private object? _continuationState;
    private ExecutionContext? _executionContext;
    private TResult? _result;
    private ExceptionDispatchInfo? _error;
    private int _state;
    private short _version;

    protected FramePromise(FrameScheduler? scheduler) => Scheduler = scheduler;

    /// <summary>Where continuations go when the promise completes off the main thread; null runs them inline.</summary>
    protected FrameScheduler? Scheduler { get; }

    public short Version => _version;

    public bool IsCompleted => Volatile.Read(ref _state) != Pending;

    public ValueTask AsValueTask() => new(this, _version);

    /// <summary>True for waits whose whole point is to continue on the main thread.</summary>
    protected virtual bool ResumesOnMainThreadOnly => false;

    public ValueTask<TResult> AsValueTaskOfResult() => new(this, _version);

    public ValueTaskSourceStatus GetStatus(short token)
    {
        CheckToken(token);
        if (Volatile.Read(ref _state) != Completed)
        {
            return ValueTaskSourceStatus.Pending;
        }

        // Seen from another thread, a main-thread wait stays pending, so that the awaiter
        // registers a continuation and is handed back to the main thread instead of running on.
        if (ResumesOnMainThreadOnly && Scheduler is not null && !Scheduler.IsMainThread)
        {
            return ValueTaskSourceStatus.Pending;
        }

        return _error is null ? ValueTaskSourceStatus.Succeeded
            : _error.SourceException is OperationCanceledException ? ValueTaskSourceStatus.Canceled
            : ValueTaskSourceStatus.Faulted;
    }

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        CheckToken(token);
        if ((flags & ValueTaskSourceOnCompletedFlags.FlowExecutionContext) != 0)
        {
            _executionContext = ExecutionContext.Capture();
        }

        _continuationState = state;
        var previous = Interlocked.CompareExchange(ref _continuation, continuation, null);
        if (previous is null)
        {
            return;
        }

        if (!ReferenceEquals(previous, CompletedSentinel))
        {
            throw new InvalidOperationException("A frame task can be awaited only once.");
        }

        // Completed between the status check and this registration: never dive into the
        // continuation from inside the await itself, hand it to the main thread's queue.
        _toInvoke = continuation;
        if (Scheduler is null)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static s => ((FramePromise<TResult>)s).InvokeContinuation(), this, preferLocal: true);
        }
        else
        {
            Scheduler.Post(PostedInvoke, this);
        }
    }

    public TResult GetResult(short token)
    {
        CheckToken(token);
        if (Volatile.Read(ref _state) != Completed)
        {
            throw new InvalidOperationException("The frame task has not completed yet.");
        }

        var error = _error;
        var result = _result;
        OnConsumed();
        error?.Throw();
        return result!;
    }

    void IValueTaskSource.GetResult(short token) => GetResult(token);

    internal bool TrySetResult(TResult result)
    {
        if (Interlocked.CompareExchange(ref _state, Completing, Pending) != Pending)
        {
            return false;
        }

        _result = result;
        Finish();
        return true;
    }

    internal bool TrySetException(Exception exception)
    {
        if (Interlocked.CompareExchange(ref _state, Completing, Pending) != Pending)
        {
            return false;
        }

        _error = ExceptionDispatchInfo.Capture(exception);
        Finish();
        return true;
    }

    internal bool TrySetCanceled(CancellationToken token) => TrySetException(new OperationCanceledException(token));

    /// <summary>Makes the promise reusable under a new version; only for pooled promises, after their result was taken.</summary>
    protected void ResetForReuse()
    {
        _version++;
        _continuation = null;
        _toInvoke = null;
        _continuationState = null;
        _executionContext = null;
        _result = default;
        _error = null;
        Volatile.Write(ref _state, Pending);
    }

    /// <summary>Called once the awaiter took the result; pooled promises return to their pool here.</summary>
    protected virtual void OnConsumed()
    {
    }

    /// <summary>Called when the promise has its outcome, before its continuation runs.</summary>
    protected virtual void OnFinishing()
    {
    }

    private void Finish()
    {
        OnFinishing();
        Volatile.Write(ref _state, Completed);
        var continuation = Interlocked.CompareExchange(ref _continuation, CompletedSentinel, null);
        if (continuation is null)
        {
            return;
        }

        _toInvoke = continuation;
        if (Scheduler is null || Scheduler.IsMainThread)
        {
            InvokeContinuation();
        }
        else
        {
            Scheduler.Post(PostedInvoke, this);
        }
    }

    private void InvokeContinuation()
    {
        var context = _executionContext;
        if (context is null)
        {
            InvokeContinuationCore();
        }
        else
        {
            ExecutionContext.Run(context, ContextInvoke, this);
        }
    }

    private void InvokeContinuationCore()
    {
        var continuation = _toInvoke!;
        var state = _continuationState;
        _toInvoke = null;
        continuation(state);
    }

    private void CheckToken(short token)
    {
        if (token != _version)
        {
            throw new InvalidOperationException("This frame task was already awaited; a value task can be awaited only once.");
        }
    }
}
