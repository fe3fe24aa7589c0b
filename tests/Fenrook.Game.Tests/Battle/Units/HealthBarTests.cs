/*
 * Exercises the health bars that follow a pivot, by changing a fake health value, stepping frames
 * of 1/60 s and reading sprite sizes, colours and positions. The fixture registers one pivot with
 * 100 health and hooks Service.Tick into the frame loop, so a health change shows up only after a
 * step. Bar state is read through the service's context for that pivot, and tests that outlive a
 * bar keep its object in a local first. Expected times are therefore counted in frames, 60 to the
 * second.
 */
using System.Numerics;
using Fenrook.Battle.HealthBar;
using Fenrook.Content.Battlefield;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Units;

public class HealthBarTests
{
    private sealed class Bars : IDisposable
    {
        public Bars()
        {
            Fixture = new CameraFixture();
            Template = HealthBarTemplate.Create();
            // Config and Health come from property initialisers, which run before the constructor
            // body, so both exist by the time they are used here.
            Service = new HealthBarService(Template.GetComponent<HealthBarView>()!, Config, Fixture.Cameras);
            FrameHook.Add(Service.Tick);
            Pivot = new SceneObject("Pivot").Transform;
            Pivot.Position = new Vector3(1f, 2f, 3f);
            Service.Register(Pivot, Health);
        }

        public CameraFixture Fixture { get; }

        public ObjectTemplate Template { get; }

        public HealthBarConfig Config { get; } = new();

        public HealthBarService Service { get; }

        public Transform Pivot { get; }

        public FakeHealth Health { get; } = new(100f);

        /// <summary>
        /// Looks the context up afresh on each read, so after a second registration it returns the
        /// new bar. It fails the test once the pivot is no longer registered.
        /// </summary>
        public HealthBarContext Context
        {
            get
            {
                Assert.True(Service.TryGetContext(Pivot, out var context));
                return context;
            }
        }

        public HealthBarView View => Context.View;

        /// <summary>
        /// A full bar is 1 wide, so a fill's width equals the share of health it shows.
        /// </summary>
        public float DeltaWidth => View.DeltaFillSprite!.Size.X;

        public float AbsoluteWidth => View.AbsoluteFillSprite!.Size.X;

        public float Alpha => View.BaseSprite!.Color.A;

        public void Step(int frames = 1) => Fixture.Host.Step(frames);

        public void Dispose() => Fixture.Dispose();
    }

    /// <summary>
    /// Starts fast and ends slowly: halfway through the time it has already covered 0.875 of the
    /// way.
    /// </summary>
    private static float OutCubic(float t) => 1f - MathF.Pow(1f - Math.Clamp(t, 0f, 1f), 3f);

    [Fact]
    public void Fresh_bar_at_full_health_is_hidden_and_follows_its_pivot_facing_the_camera()
    {
        using var bars = new Bars();
        // The brain puts the main camera where the live camera is; the bars face it from then on.
        bars.Step(2);

        Assert.False(bars.View.SceneObject.ActiveSelf);
        Assert.True(bars.Context.IsIdle);
        Assert.Equal(bars.Pivot.Position, bars.View.Transform.Position);
        Assert.True(Vector3.Distance(bars.Fixture.MainCamera.Transform.Forward, bars.View.Transform.Forward) < 1e-5f);
    }

    [Fact]
    public void A_hit_from_100_to_70_shows_the_bar_and_the_trailing_fill_follows_out_cubic_over_the_whole_sequence()
    {
        using var bars = new Bars();
        bars.Step();
        bars.Health.Health = 70f;
        var samples = new List<(float Elapsed, float Width)>();
        for (int frame = 0; frame < 60; frame++)
        {
            bars.Step();
            if (frame == 0)
            {
                Assert.True(bars.View.SceneObject.ActiveSelf);
                Assert.Equal(1f, bars.Alpha);
                Assert.Equal(0.7f, bars.AbsoluteWidth, 5);
                // The sprite is placed by its centre, so a fill of 0.7 moves left by (1 - 0.7) / 2
                // = 0.15 to keep its left edge in place.
                Assert.Equal(-0.15f, bars.View.AbsoluteFillSprite!.Transform.LocalPosition.X, 5);
                Assert.Equal(bars.Config.HealthColorGradient.Evaluate(0.7f), bars.View.AbsoluteFillSprite.Color);
            }

            // The frame that notices the hit already counts as 1/60 s of the sequence, hence frame
            // + 1.
            samples.Add(((frame + 1) / 60f, bars.DeltaWidth));
        }

        foreach (var (elapsed, width) in samples)
        {
            // The pause is 0.3 of the 0.8 s, bent by the ease like the rest.
            float progress = Math.Clamp(((OutCubic(elapsed / 0.8f) * 0.8f) - 0.3f) / 0.5f, 0f, 1f);
            // At 0.4 s the ease gives 0.875, which is 0.7 s of the sequence. Less the pause that
            // is 0.4 of the 0.5 s shrink, so progress is 0.8 and the width 1 - 0.24 = 0.76.
            Assert.Equal(1f - (0.3f * progress), width, 3);
        }

        // Sample 5 is taken at 0.1 s, still inside the pause, sample 7 at 0.133 s, just after it,
        // and sample 47 at 0.8 s, the end of the sequence.
        Assert.Equal(1f, samples[5].Width);
        Assert.True(samples[7].Width < 1f, "the shrink starts about 0.116 s after the hit");
        Assert.Equal(0.7f, samples[47].Width, 4);
        Assert.Equal(-0.15f, bars.View.DeltaFillSprite!.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void A_second_hit_during_the_shrink_starts_again_from_the_current_width()
    {
        using var bars = new Bars();
        bars.Step();
        bars.Health.Health = 70f;
        // 24 frames are 0.4 s, halfway through the sequence, where the trailing fill is about 0.76
        // wide.
        bars.Step(24);
        float midway = bars.DeltaWidth;
        Assert.InRange(midway, 0.71f, 0.99f);

        bars.Health.Health = 50f;
        bars.Step();
        // The new sequence opens with its own pause, so the trailing fill holds its midway width
        // and does not jump back to 0.7 or 1. The solid fill moves at once.
        Assert.Equal(midway, bars.DeltaWidth, 4);
        Assert.Equal(0.5f, bars.AbsoluteWidth, 5);
        bars.Step(48);
        Assert.Equal(0.5f, bars.DeltaWidth, 4);
    }

    [Fact]
    public void A_drop_of_0_005_changes_nothing()
    {
        using var bars = new Bars();
        bars.Step();
        bars.Health.Health = 99.995f;
        bars.Step(5);
        Assert.False(bars.View.SceneObject.ActiveSelf);
        Assert.Equal(1f, bars.AbsoluteWidth);
        // The baseline stays at 100 instead of moving to 99.995, so a run of tiny drops is not
        // swallowed one by one.
        Assert.Equal(100f, bars.Context.PreviousHealth);
    }

    [Fact]
    public void After_1_5_s_without_a_drop_the_bar_fades_to_0_4_in_0_4_s_and_stays_visible()
    {
        using var bars = new Bars();
        bars.Step();
        bars.Health.Health = 60f;
        // 90 frames are exactly 1.5 s, the last moment at full alpha. One further frame starts the
        // fade and 24 more are its 0.4 s.
        bars.Step(90);
        Assert.Equal(1f, bars.Alpha);
        bars.Step();
        bars.Step(24);
        Assert.Equal(0.4f, bars.Alpha, 4);
        Assert.True(bars.View.SceneObject.ActiveSelf);
        bars.Step(60);
        Assert.Equal(0.4f, bars.Alpha, 4);

        bars.Health.Health = 50f;
        bars.Step();
        Assert.Equal(1f, bars.Alpha);
    }

    [Fact]
    public void Healing_moves_both_fills_at_once_and_healing_to_the_maximum_hides_the_bar()
    {
        using var bars = new Bars();
        bars.Step();
        bars.Health.Health = 40f;
        // 200 frames are over 3 s, enough for both the shrink and the idle fade to finish before
        // the heal.
        bars.Step(200);
        Assert.Equal(0.4f, bars.Alpha, 4);

        bars.Health.Health = 80f;
        bars.Step();
        Assert.Equal(0.8f, bars.AbsoluteWidth, 5);
        Assert.Equal(0.8f, bars.DeltaWidth, 5);
        Assert.Equal(-0.1f, bars.View.DeltaFillSprite!.Transform.LocalPosition.X, 5);
        // A heal leaves the faded alpha alone; a drop is what brings the bar back to full alpha.
        Assert.Equal(0.4f, bars.Alpha, 4);
        Assert.Equal(bars.Config.HealthColorGradient.Evaluate(0.8f), bars.View.AbsoluteFillSprite!.Color);
        Assert.True(bars.View.SceneObject.ActiveSelf);

        bars.Health.Health = 100f;
        bars.Step();
        Assert.False(bars.View.SceneObject.ActiveSelf);
        Assert.True(bars.Context.IsIdle);
    }

    [Fact]
    public void At_zero_health_the_bar_fades_out_in_0_5_s_and_the_entry_waits_for_its_owner()
    {
        using var bars = new Bars();
        bars.Step();
        // Health below zero must be handled like zero.
        bars.Health.Health = -5f;
        bars.Step();
        var barObject = bars.View.SceneObject;
        Assert.True(bars.Context.IsFadingOut);
        // This makes 29 frames or 0.483 s, when the bar is nearly transparent but still there. Two
        // more frames pass the 0.5 s mark.
        bars.Step(28);
        Assert.True(barObject.IsAlive());
        Assert.InRange(bars.Alpha, 1e-6f, 0.01f);
        bars.Step(2);
        Assert.False(barObject.IsAlive());

        // The entry outlives its bar, so ticks go on with a moving pivot and falling health. They
        // must neither touch the destroyed view nor log anything above info, until the owner
        // unregisters the pivot.
        bars.Pivot.Position = new Vector3(9f, 9f, 9f);
        bars.Health.Health = -20f;
        bars.Step(10);
        Assert.Equal(1, bars.Service.Count);
        Assert.DoesNotContain(bars.Fixture.Host.Log.Entries, e => e.Sink != Engine.LogSink.Info);

        bars.Service.Unregister(bars.Pivot);
        Assert.Equal(0, bars.Service.Count);
    }

    [Fact]
    public void Registering_a_pivot_twice_leaves_one_bar_and_a_destroyed_pivot_takes_its_bar()
    {
        using var bars = new Bars();
        var first = bars.View;
        // The second registration replaces the first bar, so one view remains in the scene even
        // when hidden ones are counted.
        bars.Service.Register(bars.Pivot, bars.Health);
        bars.Step();
        Assert.False(first.IsAlive());
        Assert.Equal(1, bars.Service.Count);
        Assert.Single(bars.Fixture.Scene.FindComponents<HealthBarView>(includeInactive: true));

        var second = bars.View;
        // Unregister is not called here: the service has to notice the dead pivot during its own
        // tick.
        EngineObject.Destroy(bars.Pivot.SceneObject);
        bars.Step(2);
        Assert.False(second.IsAlive());
        Assert.Equal(0, bars.Service.Count);
    }

    [Fact]
    public void Dispose_destroys_every_bar()
    {
        using var bars = new Bars();
        var other = new SceneObject("Other").Transform;
        bars.Service.Register(other, new FakeHealth(50f));
        bars.Health.Health = 10f;
        bars.Step();
        bars.Service.Dispose();
        bars.Step();
        Assert.Equal(0, bars.Service.Count);
        // Inactive objects are searched too, because the bar that took no hit would be hidden and
        // easily missed.
        Assert.Empty(bars.Fixture.Scene.FindComponents<HealthBarView>(includeInactive: true));
    }
}
