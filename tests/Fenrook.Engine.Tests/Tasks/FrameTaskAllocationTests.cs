/*
 * Checks that a loop which keeps waiting on frames allocates nothing once it is warm. The theory
 * starts LoopAsync with the name of one wait, steps 20 frames to settle, then compares the
 * thread's allocation counter across 200 more. The loop wakes inside host.Step on the test thread,
 * so its allocations show in that per-thread count.
 */
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Tasks;

public sealed class FrameTaskAllocationTests
{
    /// <summary>
    /// Names must match the cases in LoopAsync. An unmatched one would await nothing, so the loop
    /// would spin and never return to the test.
    /// </summary>
    public static TheoryData<string> Loops => ["Yield", "NextFrame", "FixedYield", "EndOfFrame", "Delay", "UnscaledDelay", "DelayFrames", "WaitUntil", "YieldWithToken", "DelayWithToken"];

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_waiting_loop_allocates_nothing_per_frame_in_the_steady_state(string loop)
    {
        using var host = new TestHost(0.05f);
        using var onMain = host.EnterMainThread();
        using var cts = new CancellationTokenSource();
        int frames = 0;
        var run = LoopAsync(host.Time, loop, cts.Token, () => frames++);

        // Warm up: the state machine box, the wait pool and the queues reach their sizes.
        host.Step(20);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(run.IsCompleted);
        // The slowest loops wake once in two frames: 220 frames give about 110 ticks.
        Assert.True(frames > 100);
        Assert.Equal(0, allocated);
        cts.Cancel();
        // Loops that don't pass the token see the cancellation only after their current wait,
        // which lasts at most two frames.
        host.Step(3);
        Assert.True(run.IsCanceled);
    }

    private static async Task LoopAsync(EngineTime time, string loop, CancellationToken token, Action tick)
    {
        // One delegate for the whole loop: a lambda made per call would allocate by itself.
        int last = -1;
        Func<bool> frameChanged = () => time.FrameCount > last;
        while (true)
        {
            switch (loop)
            {
                case "Yield":
                    await FrameTask.Yield();
                    break;
                case "NextFrame":
                    await FrameTask.NextFrame();
                    break;
                case "FixedYield":
                    await FrameTask.Yield(FramePhase.FixedUpdate);
                    break;
                case "EndOfFrame":
                    await FrameTask.EndOfFrame();
                    break;
                case "Delay":
                    await FrameTask.Delay(0.1f);
                    break;
                case "UnscaledDelay":
                    await FrameTask.Delay(0.1f, DelayClock.Unscaled);
                    break;
                case "DelayFrames":
                    await FrameTask.DelayFrames(2);
                    break;
                case "WaitUntil":
                    // Keeps frameChanged false until the count moves. A condition that already
                    // holds completes at once and would make the loop spin.
                    last = time.FrameCount;
                    await FrameTask.WaitUntil(frameChanged);
                    break;
                case "YieldWithToken":
                    await FrameTask.Yield(token);
                    break;
                case "DelayWithToken":
                    await FrameTask.Delay(0.1f, token);
                    break;
            }

            tick();
            token.ThrowIfCancellationRequested();
        }
    }
}
