/*
 * Checks how FrameTask.WhenAll and WhenAny combine several waits. WhenAll ends with the last input
 * and orders its values, or picks the failure it reports, by argument position. WhenAny ends with
 * the first input and gives its index, plus its value if there is one. ValueAfter and FailAfter
 * supply inputs that start when called, before the first Step, so one of n frames ends in the nth
 * Step.
 */
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Tasks;

public sealed class WhenAllAnyTests
{
    [Fact]
    public void WhenAll_completes_with_the_last_task()
    {
        using var host = new TestHost(0.1f);
        using var onMain = host.EnterMainThread();
        // At 0.1 per frame the inputs end after 2, 5 and 3 frames, so 4 steps are one short and
        // the fifth completes the whole.
        var all = FrameTask.WhenAll(FrameTask.Delay(0.2f), FrameTask.Delay(0.5f), FrameTask.DelayFrames(3)).AsTask();
        host.Step(4);
        Assert.False(all.IsCompleted);
        host.Step();
        Assert.True(all.IsCompletedSuccessfully);
    }

    [Fact]
    public void WhenAll_gives_results_in_argument_order()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        var all = FrameTask.WhenAll(ValueAfter(3, "c"), ValueAfter(1, "a"), ValueAfter(2, "b")).AsTask();
        // The inputs end in the order a, b, c, but the results keep their argument places. Four
        // steps cover the longest wait of 3; Result would block on an unfinished task.
        host.Step(4);
        Assert.Equal(["c", "a", "b"], all.Result);
    }

    [Fact]
    public void WhenAll_of_nothing_completes_at_once()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        // With nothing to wait for, both overloads finish without a Step.
        Assert.True(FrameTask.WhenAll(ReadOnlySpan<ValueTask>.Empty).IsCompletedSuccessfully);
        Assert.Empty(FrameTask.WhenAll(ReadOnlySpan<ValueTask<int>>.Empty).Result);
    }

    [Fact]
    public void WhenAll_waits_for_every_task_and_fails_with_the_first_failure_in_argument_order()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        using var cts = new CancellationTokenSource();
        var slow = FrameTask.DelayFrames(5).AsTask();
        // The cancelled delay comes first and "third" fails a frame before "second", yet "second"
        // is reported: a failure outranks a cancellation, and among failures position counts, not
        // time. The 5-frame wait keeps the whole open after 3 steps.
        var all = FrameTask.WhenAll(
            FrameTask.Delay(10f, cts.Token),
            FailAfter(2, "second"),
            FailAfter(1, "third"),
            new ValueTask(slow)).AsTask();
        cts.Cancel();
        host.Step(3);
        Assert.False(all.IsCompleted);
        host.Step(3);

        Assert.True(all.IsFaulted);
        Assert.Equal("second", all.Exception!.InnerException!.Message);
    }

    [Fact]
    public void WhenAll_of_cancelled_tasks_is_cancelled()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        using var cts = new CancellationTokenSource();
        // One cancelled input is enough: the yield ends normally in the first frame and the whole
        // is still cancelled.
        var all = FrameTask.WhenAll(FrameTask.Delay(1f, cts.Token), FrameTask.Yield()).AsTask();
        host.Step();
        cts.Cancel();
        host.Step();
        Assert.True(all.IsCanceled);
    }

    [Fact]
    public void WhenAll_over_tasks_resumes_on_the_main_thread()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        int mainThread = Environment.CurrentManagedThreadId;
        var pool = new TaskCompletionSource();
        var resumed = ResumePoint.After(host.Engine, () => FrameTask.WhenAll(pool.Task, FrameTask.Yield().AsTask()));
        host.Step();
        // The yield ended in frame 0, so this call ends the last input on another thread. The
        // awaiter must still wake in a frame on the main one.
        OtherThread.Run(pool.SetResult);
        host.Step();
        Assert.True(resumed.IsCompletedSuccessfully);
        Assert.Equal(mainThread, resumed.Result.Thread);
        Assert.True(resumed.Result.InFrame);
    }

    [Fact]
    public void WhenAny_gives_the_index_of_the_first_to_end()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        var any = FrameTask.WhenAny(FrameTask.DelayFrames(3), FrameTask.DelayFrames(1), FrameTask.DelayFrames(2)).AsTask();
        host.Step();
        Assert.True(any.IsCompletedSuccessfully);
        Assert.Equal(1, any.Result);
    }

    [Fact]
    public void WhenAny_of_already_ended_tasks_takes_the_lowest_index()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        // Both inputs have ended before the call, so time can't decide; position does, giving
        // index 0 with its value 4.
        var any = FrameTask.WhenAny(ValueTask.FromResult(4), ValueTask.FromResult(5));
        Assert.True(any.IsCompletedSuccessfully);
        Assert.Equal((0, 4), any.Result);
    }

    [Fact]
    public void WhenAny_gives_the_winner_result()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        var any = FrameTask.WhenAny(ValueAfter(2, "slow"), ValueAfter(1, "fast")).AsTask();
        host.Step(2);
        Assert.Equal((1, "fast"), any.Result);
    }

    [Fact]
    public void WhenAny_rethrows_a_failed_winner_and_logs_failed_losers()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        var any = FrameTask.WhenAny(FailAfter(1, "winner"), FailAfter(2, "loser"), FrameTask.DelayFrames(3)).AsTask();
        host.Step();
        Assert.True(any.IsFaulted);
        Assert.Equal("winner", any.Exception!.InnerException!.Message);
        // The winner's failure goes to the awaiter alone. The loser fails a frame later, when the
        // result is already settled, and becomes the single log entry.
        Assert.Empty(host.Log.Entries);

        host.Step(3);
        var logged = Assert.Single(host.Log.Entries);
        Assert.Equal(LogSink.Exception, logged.Sink);
        Assert.Equal("loser", logged.Exception!.Message);
    }

    [Fact]
    public void WhenAny_of_nothing_is_refused()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        // With no inputs there is no index to give, so unlike WhenAll this throws from the call.
        Assert.Throws<ArgumentException>(() => FrameTask.WhenAny(ReadOnlySpan<ValueTask>.Empty));
    }

    [Fact]
    public void WhenAny_over_tasks_gives_the_index()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        // This task never ends, which shows that WhenAny does not wait for its losers.
        var never = new TaskCompletionSource();
        var any = FrameTask.WhenAny(never.Task, FrameTask.DelayFrames(2).AsTask()).AsTask();
        host.Step(2);
        Assert.Equal(1, any.Result);
    }

    private static async ValueTask<string> ValueAfter(int frames, string value)
    {
        await FrameTask.DelayFrames(frames);
        return value;
    }

    /// <summary>
    /// Being async, it puts the exception in the returned task: the call succeeds, and the
    /// combinator sees an input that fails in the chosen frame.
    /// </summary>
    private static async ValueTask FailAfter(int frames, string message)
    {
        await FrameTask.DelayFrames(frames);
        throw new InvalidOperationException(message);
    }
}
