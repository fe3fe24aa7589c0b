/*
 * Tests cancellation of frame waits by running the same checks over a table of wait names. Start
 * turns a name into one wait, and StartLong repeats the short ones so that something is still
 * pending when the token is cancelled. Cancelling on the main thread must end the wait inside the
 * Cancel call, while cancelling from another thread must be carried over to the main thread's next
 * frame. Observe records the exception together with the place where the awaiting code resumed.
 * The remaining tests cover tokens cancelled beforehand, neighbouring waits and object
 * destruction.
 */
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Tasks;

public sealed class FrameCancellationTests
{
    /// <summary>
    /// A name added here also needs a case in Start, or the theories fail with
    /// ArgumentOutOfRangeException; one that ends by itself must be listed in StartLong too.
    /// </summary>
    public static TheoryData<string> Waits => ["Delay", "UnscaledDelay", "Yield", "NextFrame", "EndOfFrame", "DelayFrames", "WaitUntil", "WaitWhile", "FixedYield"];

    /// <summary>
    /// Delays of 100 seconds or frames and conditions that never turn outlast the few frames a test
    /// steps.
    /// </summary>
    private static ValueTask Start(string wait, CancellationToken token) => wait switch
    {
        "Delay" => FrameTask.Delay(100f, token),
        "UnscaledDelay" => FrameTask.Delay(100f, DelayClock.Unscaled, FramePhase.LateUpdate, token),
        "Yield" => FrameTask.Yield(FramePhase.Update, token),
        "NextFrame" => FrameTask.NextFrame(token),
        "EndOfFrame" => FrameTask.EndOfFrame(token),
        "DelayFrames" => FrameTask.DelayFrames(100, FramePhase.Update, token),
        "WaitUntil" => FrameTask.WaitUntil(() => false, FramePhase.Update, token),
        "WaitWhile" => FrameTask.WaitWhile(() => true, FramePhase.Early, token),
        "FixedYield" => FrameTask.Yield(FramePhase.FixedUpdate, token),
        _ => throw new ArgumentOutOfRangeException(nameof(wait)),
    };

    /// <summary>Waits that cannot end by themselves while the test cancels them: forever, or after the first frame.</summary>
    private static ValueTask StartLong(string wait, CancellationToken token) => wait switch
    {
        "Yield" or "NextFrame" or "EndOfFrame" or "FixedYield" => Repeat(wait, token),
        _ => Start(wait, token),
    };

    /// <summary>
    /// The loop has no exit of its own; it ends when a cancelled wait throws through it.
    /// </summary>
    private static async ValueTask Repeat(string wait, CancellationToken token)
    {
        while (true)
        {
            await Start(wait, token);
        }
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void Cancelling_on_the_main_thread_inside_a_frame_ends_the_wait_at_once(string wait)
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        using var cts = new CancellationTokenSource();
        var task = StartLong(wait, cts.Token).AsTask();
        host.Step(2);
        Assert.False(task.IsCompleted);

        // Read right after Cancel returns, inside the same callback, so a wait that ended only
        // later in the frame would leave this false.
        bool canceledInsideCancel = false;
        PhaseAction.Add(host.Engine, FramePhase.Render, () =>
        {
            // Keeps a further run of this action from cancelling again and overwriting the
            // recorded result.
            if (!cts.IsCancellationRequested)
            {
                cts.Cancel();
                canceledInsideCancel = task.IsCanceled;
            }
        });
        host.Step();

        Assert.True(canceledInsideCancel);
        var error = Assert.ThrowsAny<OperationCanceledException>(() => task.GetAwaiter().GetResult());
        // The exception carries the caller's own token, so code that filters on it keeps working.
        Assert.Equal(cts.Token, error.CancellationToken);
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void Cancelling_from_another_thread_ends_the_wait_on_the_main_thread_in_the_next_frame(string wait)
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        using var cts = new CancellationTokenSource();
        int mainThread = Environment.CurrentManagedThreadId;
        var run = Observe(host.Engine, wait, cts.Token);
        host.Step();

        OtherThread.Run(cts.Cancel);
        // The other thread has cancelled, but the awaiting code must not have resumed there.
        Assert.False(run.IsCompleted);
        host.Step();

        // Observe catches the cancellation and returns it, so the outer task itself succeeds.
        Assert.True(run.IsCompletedSuccessfully);
        Assert.IsAssignableFrom<OperationCanceledException>(run.Result.Error);
        Assert.Equal(mainThread, run.Result.Point.Thread);
        Assert.True(run.Result.Point.InFrame);
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void An_already_cancelled_token_fails_the_wait_before_it_starts(string wait)
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        using var cts = new CancellationTokenSource();
        cts.Cancel();
        // Plain Start suffices and no frame is stepped, because the wait must already be cancelled
        // when returned.
        var task = Start(wait, cts.Token);
        Assert.True(task.IsCanceled);
        Assert.ThrowsAny<OperationCanceledException>(() => task.GetAwaiter().GetResult());
    }

    [Fact]
    public void A_cancelled_wait_leaves_the_others_of_its_phase_running()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        using var cts = new CancellationTokenSource();
        var canceled = FrameTask.Delay(0.5f, cts.Token).AsTask();
        // Same length and phase as the cancelled wait, so removing the wrong entry would show up
        // here.
        var other = FrameTask.Delay(0.5f).AsTask();
        host.Step();
        cts.Cancel();
        host.Step();
        Assert.True(canceled.IsCanceled);
        Assert.False(other.IsCompleted);
        host.StepUntil(() => other.IsCompleted, 60);
        Assert.True(other.IsCompletedSuccessfully);
        // Neither the cancelled nor the finished wait may stay behind in the scheduler.
        Assert.Equal(0, FrameScheduler.For(host.Engine).PendingCount(FramePhase.Update));
    }

    [Fact]
    public void Destroying_an_object_ends_waits_on_its_destroy_token()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        host.CreateScene();
        var holder = new SceneObject("Holder");
        var component = holder.AddComponent<Marker>();
        var task = FrameTask.Delay(10f, component.DestroyCancellationToken).AsTask();
        host.Step();

        // Destroying the holder has to cancel the token of its component by the end of the next
        // step.
        EngineObject.Destroy(holder);
        host.Step();

        Assert.True(task.IsCanceled);
    }

    private static async Task<(Exception? Error, ResumePoint Point)> Observe(GameEngine engine, string wait, CancellationToken token)
    {
        try
        {
            await StartLong(wait, token);
            return (null, ResumePoint.Here(engine));
        }
        catch (OperationCanceledException e)
        {
            // Taken in the catch block, so it shows the thread and frame state in which the
            // cancellation arrived.
            return (e, ResumePoint.Here(engine));
        }
    }

    private sealed class Marker : Component
    {
    }
}
