namespace Fenrook.Engine;

/// <summary>
/// Calls back when a value task ends, on the thread that ends it. The combinators use this rather
/// than an awaiter: an awaiter continuation without a captured context refuses to run inline
/// while the frame's synchronization context is current and hops to the thread pool, which would
/// make a when-all over main-thread tasks end a frame late, at a moment nobody can predict.
/// </summary>
internal static class TaskWatch
{
    public static void OnEnded(ValueTask task, Action<Exception?> ended)
    {
        if (task.IsCompleted)
        {
            ended(Failure(task));
            return;
        }

        task.AsTask().ContinueWith(
            static (t, s) => ((Action<Exception?>)s!)(Failure(new ValueTask(t))),
            ended,
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    public static void OnEnded<T>(ValueTask<T> task, Action<T, Exception?> ended)
    {
        if (task.IsCompleted)
        {
            var (value, failure) = Outcome(task);
            ended(value, failure);
            return;
        }

        task.AsTask().ContinueWith(
            static (t, s) =>
            {
                var (value, failure) = Outcome(new ValueTask<T>(t));
                ((Action<T, Exception?>)s!)(value, failure);
            },
            ended,
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private static Exception? Failure(ValueTask task)
    {
        try
        {
            task.GetAwaiter().GetResult();
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    private static (T Value, Exception? Failure) Outcome<T>(ValueTask<T> task)
    {
        try
        {
            return (task.GetAwaiter().GetResult(), null);
        }
        catch (Exception e)
        {
            return (default!, e);
        }
    }
}
