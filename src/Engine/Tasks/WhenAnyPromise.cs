namespace Fenrook.Engine;

/// <summary>
/// Completes with the first watched task to end (the lowest index among those already ended).
/// The winner's failure is rethrown, as a value task cannot be awaited a second time to see it;
/// the others are still observed, and their faults are logged rather than lost.
/// </summary>
internal sealed class WhenAnyPromise<T> : FramePromise<(int Index, T Result)>
{
    private int _winner = -1;

    private WhenAnyPromise(FrameScheduler? scheduler)
        : base(scheduler)
    {
    }

    public static ValueTask<(int Index, T Result)> Start(FrameScheduler? scheduler, ReadOnlySpan<ValueTask<T>> tasks)
    {
        CheckNotEmpty(tasks.Length);
        var promise = new WhenAnyPromise<T>(scheduler);
        var result = promise.AsValueTaskOfResult();
        for (int i = 0; i < tasks.Length; i++)
        {
            int index = i;
            TaskWatch.OnEnded(tasks[i], (value, failure) => promise.Arrived(index, value, failure));
        }

        return result;
    }

    public static ValueTask<int> StartIndex(FrameScheduler? scheduler, ReadOnlySpan<ValueTask> tasks)
    {
        CheckNotEmpty(tasks.Length);
        var promise = new WhenAnyPromise<T>(scheduler);
        var result = new IndexView(promise).Task;
        for (int i = 0; i < tasks.Length; i++)
        {
            int index = i;
            TaskWatch.OnEnded(tasks[i], failure => promise.Arrived(index, default!, failure));
        }

        return result;
    }

    private static void CheckNotEmpty(int length)
    {
        if (length == 0)
        {
            throw new ArgumentException("Waiting for any of no tasks would never end.", "tasks");
        }
    }

    private void Arrived(int index, T value, Exception? failure)
    {
        if (Interlocked.CompareExchange(ref _winner, index, -1) == -1)
        {
            if (failure is null)
            {
                TrySetResult((index, value));
            }
            else
            {
                TrySetException(failure);
            }
        }
        else if (failure is not null and not OperationCanceledException)
        {
            ConsoleLog.Exception(failure);
        }
    }

    /// <summary>The index alone, for the form over tasks without results.</summary>
    private sealed class IndexView : FramePromise<int>
    {
        public IndexView(WhenAnyPromise<T> inner)
            : base(inner.Scheduler)
        {
            Task = AsValueTaskOfResult();
            TaskWatch.OnEnded(inner.AsValueTaskOfResult(), (value, failure) =>
            {
                if (failure is null)
                {
                    TrySetResult(value.Index);
                }
                else
                {
                    TrySetException(failure);
                }
            });
        }

        public ValueTask<int> Task { get; }
    }
}
