/*
 * Joins several value tasks into one. Start hooks a callback to each task through TaskWatch; the
 * callback files its result or failure under the task's index, and the one that brings _remaining
 * to zero completes the promise. Callbacks may come from different threads, so failures are kept
 * under _gate and the count falls by an interlocked decrement.
 */
namespace Fenrook.Engine;

/// <summary>Completes once every watched task has ended; the first failure in argument order wins, faults before cancellations.</summary>
internal sealed class WhenAllPromise<T> : FramePromise<T[]>
{
    private readonly Lock _gate = new();
    private readonly T[] _results;
    private readonly int _count;
    private Exception?[]? _failures;
    private int _remaining;

    private WhenAllPromise(FrameScheduler? scheduler, int count, bool keepResults)
        : base(scheduler)
    {
        _count = count;
        _remaining = count;
        _results = keepResults ? new T[count] : [];
    }

    public static ValueTask Start(FrameScheduler? scheduler, ReadOnlySpan<ValueTask> tasks)
    {
        if (tasks.Length == 0)
        {
            return ValueTask.CompletedTask;
        }

        var promise = new WhenAllPromise<T>(scheduler, tasks.Length, keepResults: false);
        // Taken before the loop, because a task that has already ended calls back inside OnEnded,
        // so the promise may complete before the loop is over.
        var result = promise.AsValueTask();
        for (int i = 0; i < tasks.Length; i++)
        {
            int index = i;
            TaskWatch.OnEnded(tasks[i], failure => promise.Arrived(index, failure));
        }

        return result;
    }

    public static ValueTask<T[]> Start(FrameScheduler? scheduler, ReadOnlySpan<ValueTask<T>> tasks)
    {
        if (tasks.Length == 0)
        {
            return ValueTask.FromResult(Array.Empty<T>());
        }

        var promise = new WhenAllPromise<T>(scheduler, tasks.Length, keepResults: true);
        var result = promise.AsValueTaskOfResult();
        for (int i = 0; i < tasks.Length; i++)
        {
            // A copy for each pass; the lambdas would otherwise share i and see its later values.
            int index = i;
            TaskWatch.OnEnded(tasks[i], (value, failure) =>
            {
                if (failure is null)
                {
                    // Needs no lock: each callback writes its own slot, before the decrement in
                    // Arrived.
                    promise._results[index] = value;
                }

                promise.Arrived(index, failure);
            });
        }

        return result;
    }

    private void Arrived(int index, Exception? failure)
    {
        if (failure is not null)
        {
            lock (_gate)
            {
                _failures ??= new Exception?[_count];
                _failures[index] = failure;
            }
        }

        // With three tasks the first two arrivals see 2 and 1 and return; the third goes on.
        if (Interlocked.Decrement(ref _remaining) != 0)
        {
            return;
        }

        Exception? first = null;
        lock (_gate)
        {
            if (_failures is not null)
            {
                // A cancellation at 0 and a fault at 2 give the fault; cancellations alone give
                // the lowest index.
                first = Array.Find(_failures, e => e is not null and not OperationCanceledException)
                    ?? Array.Find(_failures, e => e is not null);
            }
        }

        if (first is null)
        {
            TrySetResult(_results);
        }
        else
        {
            TrySetException(first);
        }
    }
}
