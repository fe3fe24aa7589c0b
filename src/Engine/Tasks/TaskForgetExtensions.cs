namespace Fenrook.Engine;

/// <summary>
/// Fire-and-forget for tasks: the task runs on, and a failure reaches the console log once, as an
/// exception. A cancellation is the normal way for game tasks to stop, so it is not logged.
/// </summary>
public static class TaskForgetExtensions
{
    private static readonly Action<Task> LogFailure = static t => Log(t.Exception);

    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted)
        {
            Log(task.Exception);
            return;
        }

        task.ContinueWith(LogFailure, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously | TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    public static void Forget(this ValueTask task)
    {
        if (!task.IsCompleted)
        {
            task.AsTask().Forget();
            return;
        }

        // Taking the result also hands a pooled wait back to its pool.
        try
        {
            task.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Log(e);
        }
    }

    public static void Forget<T>(this ValueTask<T> task)
    {
        if (!task.IsCompleted)
        {
            task.AsTask().Forget();
            return;
        }

        try
        {
            task.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Log(e);
        }
    }

    private static void Log(Exception? exception)
    {
        switch (exception)
        {
            case null:
            case OperationCanceledException:
                return;
            case AggregateException aggregate:
                foreach (var inner in aggregate.Flatten().InnerExceptions)
                {
                    Log(inner);
                }

                return;
            default:
                ConsoleLog.Exception(exception);
                return;
        }
    }
}
