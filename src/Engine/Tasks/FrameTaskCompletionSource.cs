/*
 * Wraps a bool completion source and forwards every call to it, with true standing for success, so
 * claiming and main-thread hand-over happen there.
 */
namespace Fenrook.Engine;

/// <summary>The completion source of a task without a result; see <see cref="FrameTaskCompletionSource{T}"/>.</summary>
public sealed class FrameTaskCompletionSource
{
    private readonly FrameTaskCompletionSource<bool> _inner;

    public FrameTaskCompletionSource()
        : this(GameEngine.Current)
    {
    }

    /// <summary>
    /// With a null or disposed engine there is no scheduler, and completions apply on the calling
    /// thread.
    /// </summary>
    public FrameTaskCompletionSource(GameEngine? engine) => _inner = new FrameTaskCompletionSource<bool>(engine);

    public Task Task => _inner.Task;

    public bool IsClaimed => _inner.IsClaimed;

    public bool TrySetResult() => _inner.TrySetResult(true);

    /// <summary>
    /// An OperationCanceledException ends the task as canceled, not faulted.
    /// </summary>
    public bool TrySetException(Exception exception) => _inner.TrySetException(exception);

    public bool TrySetCanceled(CancellationToken cancellationToken = default) => _inner.TrySetCanceled(cancellationToken);

    public void SetResult() => _inner.SetResult(true);

    public void SetException(Exception exception) => _inner.SetException(exception);

    public void SetCanceled(CancellationToken cancellationToken = default) => _inner.SetCanceled(cancellationToken);
}
