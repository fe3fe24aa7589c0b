/*
 * Exercises the pooled floating damage and heal numbers by showing some, stepping a simulated host
 * and reading the service's active counters and idle count. The nested fixture hooks Service.Tick
 * into the frame loop, so numbers age only while the host steps, and FrameDelta decides by how
 * much. Tests that follow a number past its retirement take its view out of ActiveCounters first,
 * because the list drops it.
 */
using System.Numerics;
using Fenrook.Battle.FloatingCounters;
using Fenrook.Content.Battlefield;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Units;

public class FloatingCounterTests
{
    private sealed class Counters : IDisposable
    {
        public Counters(FloatingCounterConfig? config = null)
        {
            Fixture = new CameraFixture();
            Config = config ?? new FloatingCounterConfig();
            // The camera fixture has to exist first, because the service takes its Cameras.
            Service = new FloatingCounterService(FloatingCounterTemplate.Create().GetComponent<FloatingCounterView>()!, Config, Fixture.Cameras);
            FrameHook.Add(Service.Tick);
        }

        public CameraFixture Fixture { get; }

        public FloatingCounterConfig Config { get; }

        public FloatingCounterService Service { get; }

        public void Dispose() => Fixture.Dispose();
    }

    /// <summary>
    /// Halves go to the even neighbour, so 12.5 gives 12 while 13.5 gives 14, and 99999.5 gives
    /// 100000. The largest float must print its 39 digits without an exponent or an integer
    /// overflow.
    /// </summary>
    [Theory]
    [InlineData(12.5f, "12")]
    [InlineData(13.5f, "14")]
    [InlineData(7.4f, "7")]
    [InlineData(0.5f, "0")]
    [InlineData(99999.5f, "100000")]
    [InlineData(float.MaxValue, "340282346638528859811704183484516925440")]
    public void Numbers_show_rounded_halves_to_even(float damage, string text)
    {
        using var counters = new Counters();
        counters.Service.ShowDamage(damage, Vector3.Zero);
        Assert.Equal(text, counters.Service.ActiveCounters[0].View.Text!.Text);
    }

    [Fact]
    public void Numbers_near_one_origin_stack_upwards_and_a_far_one_starts_at_the_base()
    {
        using var counters = new Counters();
        var at = new Vector3(2f, 1f, 0f);
        counters.Service.ShowDamage(10f, at);
        counters.Service.ShowDamage(10f, at);
        counters.Service.ShowHeal(10f, at + new Vector3(0.5f, 0f, 0f));
        // The heal 0.5 away still counts as near and joins the stack, while this one, 1.2 away,
        // does not.
        counters.Service.ShowDamage(10f, at + new Vector3(-1.2f, 0f, 0f));

        var starts = counters.Service.ActiveCounters.Select(c => c.StartPosition).ToList();
        // Each earlier number nearby lifts the next by 0.4, so the stack starts at 1, 1.4 and 1.8,
        // and the far one is back at its own origin's height of 1.
        Assert.Equal([1f, 1.4f, 1.8f, 1f], starts.Select(s => MathF.Round(s.Y, 4)));
        // The sideways offset may vary between runs, so only its range of 0.3 either way is
        // checked.
        Assert.All(starts.Zip(counters.Service.ActiveCounters), p => Assert.InRange(p.First.X - p.Second.OriginPosition.X, -0.3f, 0.3f));
        Assert.Equal(counters.Config.HealColor, counters.Service.ActiveCounters[2].View.Text!.Color);
        Assert.Equal(counters.Config.DamageColor, counters.Service.ActiveCounters[0].View.Text!.Color);
    }

    [Fact]
    public void The_21st_number_makes_a_text_object_and_all_21_wait_in_the_pool_afterwards()
    {
        using var counters = new Counters();
        Assert.Equal(20, counters.Service.IdleCount);
        for (int i = 0; i < 21; i++)
        {
            // Origins 3 apart keep the numbers from stacking, and none is retired in between
            // because no frame is stepped.
            counters.Service.ShowDamage(i + 1, new Vector3(i * 3f, 0f, 0f));
        }

        Assert.Equal(0, counters.Service.IdleCount);
        Assert.Equal(21, counters.Service.PoolRoot!.ChildCount);
        Assert.Equal(21, counters.Service.ActiveCounters.Select(c => c.View).Distinct().Count());

        // One second outlasts the 0.8 s life, so the extra object made for the 21st number must
        // join the pool instead of being destroyed.
        counters.Fixture.Host.StepSeconds(1f);
        Assert.Empty(counters.Service.ActiveCounters);
        Assert.Equal(21, counters.Service.IdleCount);
        Assert.Equal(21, counters.Service.PoolRoot.ChildCount);
        Assert.Same(counters.Fixture.Host.Scenes.KeptScene, counters.Service.PoolRoot.SceneObject.Scene);
    }

    [Fact]
    public void A_number_rises_grows_and_at_0_65_s_has_alpha_0_5_whatever_its_colour()
    {
        using var counters = new Counters();
        counters.Fixture.Host.FrameDelta = 0.05f;
        counters.Service.Show(20f, new Vector3(0f, 2f, 0f), new Color(1f, 0.5f, 0f, 0.3f));
        var view = counters.Service.ActiveCounters[0].View;
        var start = counters.Service.ActiveCounters[0].StartPosition;

        // Eight frames of 0.05 s make an age of 0.4 s, half of the 0.8 s life.
        counters.Fixture.Host.Step(8);
        float t = 0.4f / 0.8f;
        Assert.Equal(start.Y + (counters.Config.MovementCurve.Evaluate(t) * 1.5f), view.Transform.Position.Y, 4);
        Assert.Equal(counters.Config.ScaleCurve.Evaluate(t), view.Transform.LocalScale.X, 4);
        Assert.Equal(0.3f, view.Text!.Color.A);

        // Five more frames bring the age to 0.65 s. Alpha goes up from 0.3 to 0.5 here, so the
        // fade sets alpha itself and does not scale the colour's own.
        counters.Fixture.Host.Step(5);
        Assert.Equal(0.5f, view.Text.Color.A, 4);
        Assert.Equal(new Color(1f, 0.5f, 0f, view.Text.Color.A), view.Text.Color);
        Assert.True(Vector3.Distance(counters.Fixture.MainCamera.Transform.Forward, view.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void A_number_whose_age_reaches_exactly_its_duration_is_retired_in_that_tick()
    {
        using var counters = new Counters();
        counters.Service.ShowDamage(5f, Vector3.Zero);
        var view = counters.Service.ActiveCounters[0].View;
        counters.Fixture.Host.FrameDelta = 0.25f;
        counters.Fixture.Host.Step(2);
        // Two frames of 0.25 s and one of 0.3 s add up to exactly 0.8 s, so the end of life must
        // be an inclusive comparison.
        counters.Fixture.Host.FrameDelta = 0.3f;
        counters.Fixture.Host.Step();

        Assert.Empty(counters.Service.ActiveCounters);
        Assert.False(view.SceneObject.ActiveSelf);
        // The scale must be back at one when the view returns to the pool, or its next use would
        // inherit it.
        Assert.Equal(Vector3.One, view.Transform.LocalScale);
    }

    [Fact]
    public void Dispose_destroys_the_root_and_every_text_object()
    {
        using var counters = new Counters();
        counters.Service.ShowDamage(5f, Vector3.Zero);
        var root = counters.Service.PoolRoot!.SceneObject;
        counters.Service.Dispose();
        // The hook still calls Tick in this frame, so a tick after disposal has to be harmless.
        counters.Fixture.Host.Step();

        Assert.False(root.IsAlive());
        Assert.Empty(counters.Fixture.Host.Scenes.KeptScene.GetRootObjects());
        Assert.Empty(counters.Service.ActiveCounters);
    }
}
