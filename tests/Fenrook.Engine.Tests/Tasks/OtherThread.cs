namespace Fenrook.Engine.Tests.Tasks;

/// <summary>
/// Runs an action on a thread of its own and waits for it. Not Task.Run(...).Wait(): a wait may
/// run a task that has not started yet on the waiting thread itself, which here is the main one.
/// </summary>
internal static class OtherThread
{
    public static T Run<T>(Func<T> action)
    {
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                result = action();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        if (failure is not null)
        {
            throw new InvalidOperationException("The action on the other thread failed.", failure);
        }

        return result;
    }

    public static void Run(Action action) => Run(() =>
    {
        action();
        return true;
    });
}
