/*
 * Checks what becomes of tasks that nobody awaits once Forget is called on them. A failure must
 * land in the host's log as one exception entry, whether it happens before or after the first
 * await and whether it is a Task or a ValueTask, while cancellation must leave no entry. The tests
 * enter the main thread, start the work, step enough frames for it to finish, and then read the
 * log. The private helpers supply the failing and cancelled work.
 */
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Tasks;

public sealed class ForgetTests
{
    [Fact]
    public void A_failure_after_an_await_reaches_the_log_once()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        FailLaterAsync("late failure").Forget();
        // The failure comes after NextFrame; the spare steps would bring out a second report.
        host.Step(5);

        var logged = Assert.Single(host.Log.Entries, e => e.Sink == LogSink.Exception);
        Assert.IsType<InvalidOperationException>(logged.Exception);
        Assert.Contains("late failure", logged.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_failure_before_the_first_await_reaches_the_log_once()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        FailNowAsync().Forget();
        host.Step(2);
        Assert.Equal(1, host.Log.Count(LogSink.Exception));
    }

    [Fact]
    public void Value_task_failures_reach_the_log_once()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        FailLaterValueAsync().Forget();
        FailLaterValueAsync<int>().Forget();
        // This one has already failed when Forget sees it, unlike the two above that fail after a
        // Yield, making three entries.
        ValueTask.FromException(new InvalidOperationException("sync")).Forget();
        host.Step(3);
        Assert.Equal(3, host.Log.Count(LogSink.Exception));
    }

    [Fact]
    public void Cancellation_is_not_a_failure()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        using var cts = new CancellationTokenSource();
        FrameTask.Delay(5f, cts.Token).Forget();
        CancelledAsync(cts.Token).Forget();
        // Already cancelled before Forget, whereas the two above are cancelled while waiting.
        Task.FromCanceled(new CancellationToken(true)).Forget();
        host.Step();
        cts.Cancel();
        host.Step();
        // The whole log must be empty, not just its exception entries.
        Assert.Empty(host.Log.Entries);
    }

    [Fact]
    public void A_forgotten_wait_still_runs_to_its_end()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        bool done = false;
        RunAsync().Forget();
        // The wait is for two frames and starts outside a frame, so three steps see it through.
        host.Step(3);
        Assert.True(done);

        async ValueTask RunAsync()
        {
            await FrameTask.DelayFrames(2);
            done = true;
        }
    }

    private static async Task FailLaterAsync(string message)
    {
        await FrameTask.NextFrame();
        throw new InvalidOperationException(message);
    }

    /// <summary>
    /// Not async: the task is faulted by the time it is returned, so no frame is needed to fail it.
    /// </summary>
    private static Task FailNowAsync() => Task.FromException(new InvalidOperationException("now"));

    private static async ValueTask FailLaterValueAsync()
    {
        await FrameTask.Yield();
        throw new InvalidOperationException("value task");
    }

    private static async ValueTask<T> FailLaterValueAsync<T>()
    {
        await FrameTask.Yield();
        throw new InvalidOperationException("value task of T");
    }

    private static async Task CancelledAsync(CancellationToken token)
    {
        await FrameTask.Delay(5f, token);
    }
}
