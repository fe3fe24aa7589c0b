/*
 * Checks the synchronization context that brings continuations back to the engine's main thread.
 * Posted work queues until a frame drains it, which shows as a wake in the Early phase of the next
 * Step. Tests that involve other threads first make sure the work is queued, through OtherThread's
 * join, PendingCount or an event, and only then step. The context is installed while a frame runs,
 * and the previous one is put back afterwards.
 */
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Tasks;

public sealed class MainThreadContextTests
{
    [Fact]
    public void A_thread_pool_continuation_comes_back_to_the_main_thread_in_the_next_frame()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        int mainThread = Environment.CurrentManagedThreadId;
        var source = new TaskCompletionSource<int>();
        var run = RunAsync();
        host.Step();
        Assert.False(run.IsCompleted);

        // The source doesn't ask for asynchronous continuations, so SetResult would run the rest
        // of RunAsync on the other thread if the await had not captured the main-thread context.
        // Instead the rest is posted, and frame 1 picks it up.
        OtherThread.Run(() => source.SetResult(7));
        Assert.False(run.IsCompleted);
        host.Step();

        Assert.True(run.IsCompletedSuccessfully);
        var (value, point) = run.Result;
        Assert.Equal(7, value);
        Assert.Equal(mainThread, point.Thread);
        Assert.Equal(FramePhase.Early, point.Phase);
        Assert.Equal(1, point.Frame);

        async Task<(int, ResumePoint)> RunAsync()
        {
            await FrameTask.Yield();
            int result = await source.Task;
            return (result, ResumePoint.Here(host.Engine));
        }
    }

    [Fact]
    public void Awaiting_work_on_the_thread_pool_resumes_on_the_main_thread()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        int mainThread = Environment.CurrentManagedThreadId;
        var run = RunAsync();
        host.Step();
        // The pool posts the continuation just after the work ends; wait for the post itself.
        var context = FrameScheduler.For(host.Engine).Context;
        // IsCompleted covers work that ended before the await looked at it: the method then never
        // suspends and nothing is posted.
        Assert.True(SpinWait.SpinUntil(() => run.IsCompleted || context.PendingCount > 0, TimeSpan.FromSeconds(10)));
        host.Step();

        Assert.True(run.IsCompletedSuccessfully);
        var (worker, resumed) = run.Result;
        Assert.NotEqual(mainThread, worker);
        Assert.Equal(mainThread, resumed);

        async Task<(int, int)> RunAsync()
        {
            await FrameTask.Yield();
            int worker = await Task.Run(() => Environment.CurrentManagedThreadId);
            return (worker, Environment.CurrentManagedThreadId);
        }
    }

    [Fact]
    public void The_context_is_installed_only_while_a_frame_runs()
    {
        // EnterMainThread is not called here: with the context already current, a Step that failed
        // to restore the old one would go unnoticed.
        using var host = new TestHost();
        var outside = SynchronizationContext.Current;
        SynchronizationContext? inside = null;
        PhaseAction.Add(host.Engine, FramePhase.Update, () => inside = SynchronizationContext.Current);
        host.Step();

        Assert.IsType<MainThreadSynchronizationContext>(inside);
        Assert.Same(outside, SynchronizationContext.Current);
    }

    [Fact]
    public void Task_yield_inside_a_frame_resumes_at_the_next_drain()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        var resumed = ResumePoint.After(host.Engine, async () =>
        {
            await FrameTask.Yield(FramePhase.LateUpdate);
            // Task.Yield posts to the current context rather than to a phase, so from LateUpdate
            // of frame 0 the rest runs in Early of frame 1.
            await Task.Yield();
        });
        host.Step();
        Assert.False(resumed.IsCompleted);
        host.Step();
        Assert.Equal((FramePhase.Early, 1), (resumed.Result.Phase, resumed.Result.Frame));
    }

    [Fact]
    public void A_failure_in_posted_work_is_logged_and_the_rest_still_runs()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        var context = FrameScheduler.For(host.Engine).Context;
        bool ran = false;
        // The throwing item is queued first, so the second runs only if the drain goes on after a
        // failure.
        context.Post(_ => throw new InvalidOperationException("posted"), null);
        context.Post(_ => ran = true, null);
        host.Step();
        Assert.True(ran);
        Assert.Equal(1, host.Log.Count(LogSink.Exception));
    }

    [Fact]
    public void Send_from_another_thread_runs_the_work_in_a_frame()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        var context = FrameScheduler.For(host.Engine).Context;
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = 0;
        // Send blocks its caller until the work has run, and this thread has to step the frame
        // that runs it, so the call needs another thread.
        var sender = Task.Run(() => context.Send(_ => ranOn = Environment.CurrentManagedThreadId, null));
        Assert.True(SpinWait.SpinUntil(() => context.PendingCount > 0, TimeSpan.FromSeconds(10)));
        host.Step();
        Assert.True(sender.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void A_frame_wait_awaited_on_the_thread_pool_resumes_on_the_main_thread()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        int mainThread = Environment.CurrentManagedThreadId;
        using var queued = new ManualResetEventSlim();
        // Pool threads have no synchronization context to capture, so the return to the main
        // thread has to come from the frame wait itself.
        var run = Task.Run(async () =>
        {
            var wait = FrameTask.Yield(FramePhase.LateUpdate);
            queued.Set();
            await wait;
            return ResumePoint.Here(host.Engine);
        });
        Assert.True(queued.Wait(TimeSpan.FromSeconds(10)));

        // When the wait ends before the pool thread has registered its continuation, the
        // continuation goes through the context and resumes at the next drain instead.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The pool thread needs real time to register, so frames alternate with short sleeps until
        // the run ends or ten seconds have passed.
        while (!run.IsCompleted && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(1);
        }

        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal(mainThread, run.Result.Thread);
        Assert.True(run.Result.InFrame);
        Assert.Contains(run.Result.Phase, new[] { FramePhase.LateUpdate, FramePhase.Early, FramePhase.Update });
    }
}
