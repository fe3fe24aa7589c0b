/*
 * Checks how frame time becomes fixed steps, and which time settings are refused. A TestHost with
 * a chosen frame delta is stepped by hand, and a FixedCounter in its scene notes how often
 * FixedUpdate ran and which delta it saw. The expected counts rest on the default fixed delta of
 * 0.02 s.
 */
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Core;

public class TimeTests
{
    /// <summary>
    /// Steps are the capped, accumulated time divided by 0.02: 10 frames of 0.016 give 0.16 s and 8
    /// steps, while one 2 s frame counts as 0.333 s and gives 16.
    /// </summary>
    [Theory]
    [InlineData(0.016f, 10, 8)] // 0.16 s
    [InlineData(0.05f, 4, 10)] // 0.2 s
    [InlineData(0.02f, 50, 50)]
    [InlineData(2f, 1, 16)] // a hitch is capped at a third of a second
    public void Fixed_steps_follow_scaled_time(float delta, int frames, int expectedSteps)
    {
        using var host = new TestHost(frameDelta: delta);
        host.CreateScene();
        var counter = new SceneObject("c").AddComponent<FixedCounter>();
        host.Step(frames);
        Assert.Equal(expectedSteps, counter.Steps);
    }

    [Fact]
    public void Time_scale_zero_runs_no_fixed_step_but_unscaled_time_advances()
    {
        using var host = new TestHost(frameDelta: 0.1f);
        host.CreateScene();
        var counter = new SceneObject("c").AddComponent<FixedCounter>();
        host.Time.TimeScale = 0f;
        host.Step(10);
        // Ten frames of 0.1 s add nothing to scaled time, yet one second to the unscaled clocks.
        Assert.Equal(0, counter.Steps);
        Assert.Equal(0f, host.Time.Time);
        Assert.Equal(1f, host.Time.UnscaledTime, 4);
        Assert.Equal(1f, host.Time.RealtimeSinceStartup, 4);
        Assert.Equal(10, host.Time.FrameCount);
    }

    [Fact]
    public void Delta_is_the_fixed_delta_inside_a_fixed_step()
    {
        using var host = new TestHost(frameDelta: 0.05f);
        host.CreateScene();
        var counter = new SceneObject("c").AddComponent<FixedCounter>();
        host.Step();
        Assert.Equal(0.02f, counter.LastDelta);
        Assert.Equal(0.05f, host.Time.DeltaTime);
    }

    [Fact]
    public void A_negative_time_scale_is_rejected()
    {
        using var host = new TestHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Time.TimeScale = -1f);
    }

    /// <summary>
    /// NaN has its own row because a plain "value &lt;= 0" test is false for it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    public void A_fixed_delta_or_cap_that_is_not_positive_is_rejected(float value)
    {
        using var host = new TestHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Time.FixedDeltaTime = value);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Time.MaximumDeltaTime = value);
        host.Step();
        // A refused value leaves the earlier one in force, even after a frame.
        Assert.Equal(0.02f, host.Time.FixedDeltaTime);
    }

    private sealed class FixedCounter : Component
    {
        public int Steps { get; private set; }

        public float LastDelta { get; private set; }

        protected internal override void FixedUpdate()
        {
            Steps++;
            // Must be read inside the callback; once the frame is over, the delta is the frame's
            // again.
            LastDelta = Fenrook.Engine.Time.DeltaTime;
        }
    }
}
