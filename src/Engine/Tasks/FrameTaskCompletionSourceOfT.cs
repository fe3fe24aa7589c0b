namespace Fenrook.Engine;

/// <summary>
/// A completion source whose task always completes on the engine's main thread: completing it on
/// the main thread resumes the awaiters at once, in the caller's phase; completing it from another
/// thread (an SDK callback, a socket) hands the completion to the frame's next drain, so that the
/// task's state changes only on the main thread and game code sees it between its own steps. The
/// first Try call wins at once, even before a posted completion has run.
/// </summary>
public sealed class FrameTaskCompletionSource<T>
{
    private readonly TaskCompletionSource<T> _source = new();
    private readonly FrameScheduler? _scheduler;
    private int _claimed;

    /// <summary>Ties the source to the running engine, if there is one.</summary>
    public FrameTaskCompletionSource()
        : this(GameEngine.Current)
    {
    }

    public FrameTaskCompletionSource(GameEngine? engine)
    {
        _scheduler = engine is { IsDisposed: false } ? FrameScheduler.For(engine) : null;
    }

    public Task<T> Task => _source.Task;

    /// <summary>True once a Try call has won, even if its completion is still on its way to the main thread.</summary>
    public bool IsClaimed => Volatile.Read(ref _claimed) != 0;

    public bool TrySetResult(T result) => TryComplete(result, null);

    public bool TrySetException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        return TryComplete(default!, exception);
    }

    public bool TrySetCanceled(CancellationToken cancellationToken = default) =>
        TrySetException(new OperationCanceledException(cancellationToken));

    public void SetResult(T result)
    {
        if (!TrySetResult(result))
        {
            throw new InvalidOperationException("The completion source has already been completed.");
        }
    }

    public void SetException(Exception exception)
    {
        if (!TrySetException(exception))
        {
            throw new InvalidOperationException("The completion source has already been completed.");
        }
    }

    public void SetCanceled(CancellationToken cancellationToken = default)
    {
        if (!TrySetCanceled(cancellationToken))
        {
            throw new InvalidOperationException("The completion source has already been completed.");
        }
    }

    private bool TryComplete(T result, Exception? failure)
    {
        if (Interlocked.Exchange(ref _claimed, 1) != 0)
        {
            return false;
        }

        var completion = new Completion(_source, result, failure);
        if (_scheduler is null || _scheduler.IsMainThread)
        {
            completion.Apply();
        }
        else
        {
            _scheduler.Post(static s => ((Completion)s!).Apply(), completion);
        }

        return true;
    }

    private sealed record Completion(TaskCompletionSource<T> Source, T Result, Exception? Failure)
    {
        public void Apply()
        {
            if (Failure is OperationCanceledException canceled)
            {
                Source.TrySetCanceled(canceled.CancellationToken);
            }
            else if (Failure is not null)
            {
                Source.TrySetException(Failure);
            }
            else
            {
                Source.TrySetResult(Result);
            }
        }
    }
}
