/*
 * Checks how a FrameTaskCompletionSource completes its task and where awaiters wake. Completion on
 * the main thread runs the awaiter inside the completing call; completion from another thread
 * reaches it in the Early phase of the next frame. AwaitAsync pairs the value with a ResumePoint
 * taken straight after the await, for the tests to compare. OtherThread.Run joins its thread, so
 * the call has finished before the following assertion.
 */
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Tasks;

public sealed class FrameTaskCompletionSourceTests
{
    [Fact]
    public void Completing_on_the_main_thread_resumes_the_awaiter_at_once()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        var source = new FrameTaskCompletionSource<int>();
        var resumed = AwaitAsync(host.Engine, source.Task);
        host.Step();
        Assert.False(resumed.IsCompleted);

        bool resumedInside = false;
        PhaseAction.Add(host.Engine, FramePhase.LateUpdate, () =>
        {
            // The awaiter has to run within TrySetResult, so its state is read right after the
            // call. A check after Step couldn't tell this from a wake later in the frame.
            if (source.TrySetResult(3))
            {
                resumedInside = resumed.IsCompleted;
            }
        });
        host.Step();

        Assert.True(resumedInside);
        Assert.Equal((3, FramePhase.LateUpdate), (resumed.Result.Value, resumed.Result.Point.Phase));
    }

    [Fact]
    public void Completing_from_another_thread_resumes_awaiters_on_the_main_thread()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        int mainThread = Environment.CurrentManagedThreadId;
        var source = new FrameTaskCompletionSource<int>();

        var resumed = AwaitAsync(host.Engine, source.Task);
        Assert.True(OtherThread.Run(() => source.TrySetResult(9)));
        // The setter has returned true and its thread has ended, yet the awaiter still waits for a
        // frame.
        Assert.False(resumed.IsCompleted);
        host.Step();

        Assert.True(resumed.IsCompletedSuccessfully);
        Assert.Equal(9, resumed.Result.Value);
        Assert.Equal(mainThread, resumed.Result.Point.Thread);
        Assert.Equal(FramePhase.Early, resumed.Result.Point.Phase);
    }

    [Fact]
    public void The_first_completion_wins()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        var source = new FrameTaskCompletionSource<string>();
        Assert.True(OtherThread.Run(() => source.TrySetResult("pool")));
        Assert.True(source.IsClaimed);
        // The claim counts from the moment of the call, before a frame has run: the Try methods
        // report false and SetResult throws.
        Assert.False(source.TrySetResult("main"));
        Assert.False(source.TrySetCanceled());
        Assert.Throws<InvalidOperationException>(() => source.SetResult("again"));
        // Result blocks on an unfinished task, and this thread is the one that steps frames, so
        // the frame comes first.
        host.Step();
        Assert.Equal("pool", source.Task.Result);
    }

    [Fact]
    public void Cancelling_gives_a_cancelled_task_and_an_exception_a_faulted_one()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        using var cts = new CancellationTokenSource();
        cts.Cancel();
        var canceled = new FrameTaskCompletionSource();
        var faulted = new FrameTaskCompletionSource();
        canceled.SetCanceled(cts.Token);
        faulted.SetException(new InvalidOperationException("bad"));

        // No Step is needed, as both sources are completed on the main thread.
        Assert.True(canceled.Task.IsCanceled);
        Assert.True(faulted.Task.IsFaulted);
    }

    [Fact]
    public void The_task_can_wait_with_an_outside_cancellation()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        using var cts = new CancellationTokenSource();
        var source = new FrameTaskCompletionSource<bool>();
        var waiting = source.Task.WaitAsync(cts.Token);
        host.Step();
        cts.Cancel();
        // WaitAsync returns a task of its own, so cancelling ends that wait and leaves the source
        // open for a later result.
        Assert.True(waiting.IsCanceled);
        Assert.False(source.Task.IsCompleted);
    }

    private static async Task<(T Value, ResumePoint Point)> AwaitAsync<T>(GameEngine engine, Task<T> task)
    {
        var value = await task;
        return (value, ResumePoint.Here(engine));
    }
}
