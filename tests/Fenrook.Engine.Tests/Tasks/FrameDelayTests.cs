/*
 * Fixes when frame-based delays finish, counted in steps of a host with a chosen frame time. A
 * wait begun before stepping counts from the clock as it stands, whereas tests that first await
 * Yield start theirs inside a frame, and ResumePoint tells where the code went on. Scaled,
 * unscaled and fixed clocks are covered, as are frame counts. Many tests check both sides of the
 * boundary: still pending one step early, done on the next. Invalid lengths must fail on the call
 * itself.
 */
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Tasks;

public sealed class FrameDelayTests
{
    /// <summary>
    /// The frame count is one second divided by the frame time, rounded up: 1/0.3 = 3.33 gives 4
    /// and 1/0.4 = 2.5 gives 3. Where it divides evenly, as with 1/60, rounding error must not cost
    /// an extra frame.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60)]
    [InlineData(0.02f, 50)]
    [InlineData(0.05f, 20)]
    [InlineData(0.1f, 10)]
    [InlineData(0.25f, 4)]
    [InlineData(0.3f, 4)]
    [InlineData(0.4f, 3)]
    public void Delay_of_one_second_completes_on_the_frame_that_crosses_it(float frameDelta, int expectedFrame)
    {
        using var host = new TestHost(frameDelta);
        using var onMain = host.EnterMainThread();
        var delay = FrameTask.Delay(1f).AsTask();

        int frames = 0;
        // The cap turns a delay that never ends into a failed assert instead of a hang.
        while (!delay.IsCompleted && frames < 1000)
        {
            host.Step();
            frames++;
        }

        Assert.True(delay.IsCompletedSuccessfully);
        Assert.Equal(expectedFrame, frames);
    }

    [Fact]
    public void Delay_counts_from_the_frame_it_was_started_in()
    {
        using var host = new TestHost(0.1f);
        using var onMain = host.EnterMainThread();
        host.Step(5);
        var resumed = ResumePoint.After(host.Engine, async () =>
        {
            // Yield moves the code into the Update of the coming frame, so the delay starts there
            // and not between frames.
            await FrameTask.Yield();
            await FrameTask.Delay(1f);
        });

        // Started in the Update of frame 6 (time 0.6): the clock reads 1.6 in frame 16.
        host.Step(10);
        Assert.False(resumed.IsCompleted);
        host.Step();
        Assert.True(resumed.IsCompletedSuccessfully);
        // The frame number counts from 0, so the sixteenth frame reads 15.
        Assert.Equal(15, resumed.Result.Frame);
        Assert.Equal(FramePhase.Update, resumed.Result.Phase);
    }

    [Fact]
    public void Scaled_delay_follows_the_time_scale_and_unscaled_delay_ignores_it()
    {
        using var host = new TestHost(0.1f);
        using var onMain = host.EnterMainThread();
        host.Time.TimeScale = 0f;
        var scaled = FrameTask.Delay(0.5f).AsTask();
        var unscaled = FrameTask.Delay(0.5f, DelayClock.Unscaled).AsTask();

        // Five frames of 0.1 reach 0.5 on the unscaled clock, while the scaled one stands at 0.
        host.Step(5);
        Assert.True(unscaled.IsCompletedSuccessfully);
        Assert.False(scaled.IsCompleted);

        host.Time.TimeScale = 0.5f;
        // At half speed a frame adds 0.05, so nine make 0.45 and the tenth reaches 0.5.
        host.Step(9);
        Assert.False(scaled.IsCompleted);
        host.Step();
        Assert.True(scaled.IsCompletedSuccessfully);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(-0.0001f)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void Negative_delay_is_rejected(float seconds)
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        // The call itself throws, without an await, so a bad length cannot be lost in a task
        // nobody looks at.
        Assert.Throws<ArgumentOutOfRangeException>(() => FrameTask.Delay(seconds));
        Assert.Throws<ArgumentOutOfRangeException>(() => FrameTask.Delay(seconds, DelayClock.Unscaled));
    }

    [Fact]
    public void Negative_time_span_and_frame_count_are_rejected()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        Assert.Throws<ArgumentOutOfRangeException>(() => FrameTask.Delay(TimeSpan.FromMilliseconds(-1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => FrameTask.Delay(TimeSpan.FromSeconds(-1), DelayClock.Unscaled));
        Assert.Throws<ArgumentOutOfRangeException>(() => FrameTask.DelayFrames(-1));
    }

    [Fact]
    public void Negative_delay_fails_the_awaiting_method()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        var run = DelayAsync(-2f);
        // Inside an async method the same exception is stored in the task, which is faulted before
        // any frame runs.
        Assert.True(run.IsFaulted);
        Assert.IsType<ArgumentOutOfRangeException>(run.Exception!.InnerException);

        static async Task DelayAsync(float seconds) => await FrameTask.Delay(seconds);
    }

    [Fact]
    public void Time_span_delay_waits_like_seconds()
    {
        using var host = new TestHost(0.1f);
        using var onMain = host.EnterMainThread();
        var delay = FrameTask.Delay(TimeSpan.FromMilliseconds(500)).AsTask();
        // Four frames of 0.1 make 0.4 of the 0.5 seconds; the fifth completes it.
        host.Step(4);
        Assert.False(delay.IsCompleted);
        host.Step();
        Assert.True(delay.IsCompletedSuccessfully);
    }

    [Fact]
    public void Zero_delay_completes_in_the_next_run_of_its_phase()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        var delay = FrameTask.Delay(0f).AsTask();
        // Zero still waits for a run of the phase, unlike DelayFrames(0), which is complete when
        // returned.
        Assert.False(delay.IsCompleted);
        host.Step();
        Assert.True(delay.IsCompletedSuccessfully);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void DelayFrames_resumes_the_given_number_of_frames_later(int frames)
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        host.Step(2);
        var resumed = ResumePoint.After(host.Engine, async () =>
        {
            await FrameTask.Yield();
            await FrameTask.DelayFrames(frames);
        });

        // Yield resumes in frame 2, the first of these steps. With 3 frames the steps run frames
        // 2, 3 and 4, and the wait ends in frame 5, on the extra step.
        host.Step(frames);
        Assert.False(resumed.IsCompleted);
        host.Step();
        Assert.True(resumed.IsCompletedSuccessfully);
        Assert.Equal(2 + frames, resumed.Result.Frame);
    }

    [Fact]
    public void DelayFrames_of_zero_completes_at_once()
    {
        using var host = new TestHost();
        using var onMain = host.EnterMainThread();
        Assert.True(FrameTask.DelayFrames(0).IsCompletedSuccessfully);
    }

    [Fact]
    public void Delay_in_the_fixed_phase_counts_on_the_fixed_clock()
    {
        using var host = new TestHost(0.05f);
        using var onMain = host.EnterMainThread();
        var resumed = ResumePoint.After(host.Engine, () => FrameTask.Delay(0.1f, DelayClock.Scaled, FramePhase.FixedUpdate));
        // Three frames of 0.05 pass 0.15 seconds, enough for the 0.1 wait; the asserts then check
        // the phase and fixed step it resumed in, not the frame.
        host.Step(3);
        Assert.True(resumed.IsCompletedSuccessfully);
        Assert.Equal(FramePhase.FixedUpdate, resumed.Result.Phase);
        Assert.Equal(5, resumed.Result.FixedStep);
    }
}
