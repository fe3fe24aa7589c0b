/*
 * Pins down the frame-by-frame arithmetic of SimpleAnimation, whose elements pair a
 * FloatGenerator, which produces a number over time, with a FloatPlacer, which writes it to a
 * transform. Some tests run the component through host steps and read the transform. Others drive
 * a generator directly with Init and then Advance, or call a placer alone. The expected numbers
 * include the one-step overshoot past a bound, so a change to when bounds are checked will show up
 * here.
 */
using System.Numerics;
using Fenrook.Engine;
using Fenrook.Presentation;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Presentation;

public class SimpleAnimationTests
{
    // An eighth of a second is exact in binary, so sums of frames compare exactly.
    private const float Frame = 0.125f;

    [Fact]
    public void A_linear_once_element_overshoots_its_end_for_one_frame_then_rests_exactly_on_it()
    {
        using var host = new TestHost(frameDelta: Frame);
        host.CreateScene();
        var obj = new SceneObject("Mover");
        var animation = obj.AddComponent<SimpleAnimation>();
        animation.Elements = [Element(new FloatGenerator { Change = FloatGenerator.ChangeType.Linear, Cycle = FloatGenerator.CycleType.Once, StartPoint = 0f, EndPoint = 1f, Duration = 2f }, FloatPlacer.Place.Position, FloatPlacer.Axis.X)];

        // A range of 1 over 2 s moves 0.0625 a frame, so 16 frames reach exactly 1. Being on the
        // end does not count as past it, so frame 17 adds another step, and frame 18 pulls the
        // value back to 1.
        host.Step(16);
        Assert.Equal(1f, obj.Transform.LocalPosition.X);
        host.Step();
        Assert.Equal(1.0625f, obj.Transform.LocalPosition.X);
        host.Step();
        Assert.Equal(1f, obj.Transform.LocalPosition.X);
        host.Step(10);
        Assert.Equal(1f, obj.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_relative_element_moves_around_the_start_value_beginning_at_its_low_end()
    {
        using var host = new TestHost(frameDelta: Frame);
        host.CreateScene();
        var obj = new SceneObject("Bob");
        obj.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
        var animation = obj.AddComponent<SimpleAnimation>();
        // Amplitude is the full width of the swing: 2 around the start value 5 gives 4 to 6. A
        // frame moves 0.25, and the one-step overshoot stretches what is seen to 3.75 and 6.25,
        // which the ranges below allow with a little slack.
        animation.Elements = [Element(new FloatGenerator { Relative = true, Amplitude = 2f, Cycle = FloatGenerator.CycleType.PingPong, Duration = 1f }, FloatPlacer.Place.Position, FloatPlacer.Axis.Y)];

        host.Step();
        var seen = new List<float> { obj.Transform.LocalPosition.Y };
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            seen.Add(obj.Transform.LocalPosition.Y);
        }

        // Start frame: 4 + one step of 2 per second.
        Assert.Equal(4.25f, seen[0]);
        Assert.InRange(seen.Min(), 3.74f, 4f);
        Assert.InRange(seen.Max(), 6f, 6.26f);
    }

    [Fact]
    public void A_ping_pong_value_turns_one_step_after_passing_a_bound()
    {
        var generator = new FloatGenerator { Cycle = FloatGenerator.CycleType.PingPong, StartPoint = 0f, EndPoint = 1f, Duration = 1f };
        generator.Init(0f);
        var values = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            generator.Advance(0.25f);
            values.Add(generator.Number);
        }

        // The value 1 is on the bound and keeps going to 1.25; the next step turns round and gives
        // 1. The low end behaves alike, with 0, then -0.25, then 0.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f, 1.25f, 1f, 0.75f, 0.5f, 0.25f, 0f, -0.25f, 0f], values);
    }

    [Fact]
    public void A_repeating_value_starts_a_new_pass_once_past_its_end()
    {
        var generator = new FloatGenerator { Cycle = FloatGenerator.CycleType.Repeat, StartPoint = 2f, EndPoint = 3f, Duration = 1f };
        generator.Init(0f);
        var values = new List<float>();
        for (int i = 0; i < 7; i++)
        {
            generator.Advance(0.25f);
            values.Add(generator.Number);
        }

        // After 3.25 the new pass gives 2.25, which is the start plus one step. The overshoot is
        // dropped; carrying it over would have given 2.5.
        Assert.Equal([2.25f, 2.5f, 2.75f, 3f, 3.25f, 2.25f, 2.5f], values);
    }

    [Fact]
    public void A_wave_swings_about_the_middle_of_its_range_twice_per_duration()
    {
        // The middle is 2 and the swing is 1 to either side. Two swings in 2 s make one a second,
        // so the peak of 3 comes at 0.25 s and the trough of 1 at 0.75 s.
        var generator = new FloatGenerator { Change = FloatGenerator.ChangeType.Wave, Cycle = FloatGenerator.CycleType.Unbound, StartPoint = 1f, EndPoint = 3f, Duration = 2f };
        generator.Init(0f);
        // Init does not compute a wave value: the number is still 0, outside the range of 1 to 3,
        // until the first Advance.
        Assert.Equal(0f, generator.Number);

        generator.Advance(0.25f);
        Assert.Equal(3f, generator.Number, 4);
        generator.Advance(0.5f);
        Assert.Equal(1f, generator.Number, 4);
        // The first and last arguments are multiplied by a full turn, the second is added as a
        // phase, and the third scales the sine.
        Assert.Equal(2f * MathF.Sin((6.2831855f * 0.5f * 3f) + 1f), FloatGenerator.WaveSin(3f, 1f, 2f, 0.5f), 5);
    }

    /// <summary>
    /// NaN fails every ordered comparison, so a plain test for zero or less would miss it; it has
    /// its own row.
    /// </summary>
    [Theory]
    [InlineData(0f, FloatGenerator.ChangeType.Linear)]
    [InlineData(-1f, FloatGenerator.ChangeType.Linear)]
    [InlineData(float.NaN, FloatGenerator.ChangeType.Linear)]
    [InlineData(0f, FloatGenerator.ChangeType.Wave)]
    public void A_duration_of_zero_or_less_completes_at_once_at_the_end_value(float duration, FloatGenerator.ChangeType change)
    {
        using var host = new TestHost(frameDelta: Frame);
        host.CreateScene();
        var obj = new SceneObject("Instant");
        var animation = obj.AddComponent<SimpleAnimation>();
        animation.Elements = [Element(new FloatGenerator { Change = change, Cycle = FloatGenerator.CycleType.Repeat, StartPoint = 2f, EndPoint = 7f, Duration = duration }, FloatPlacer.Place.Scale, FloatPlacer.Axis.All)];

        // Several frames are checked because the Repeat cycle could otherwise send the value back
        // to 2 after the first one.
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            Assert.Equal(new Vector3(7f), obj.Transform.LocalScale);
        }
    }

    [Fact]
    public void A_world_scale_placer_writes_nothing()
    {
        using var host = new TestHost(frameDelta: Frame);
        host.CreateScene();
        var obj = new SceneObject("Scaled");
        obj.Transform.LocalScale = new Vector3(2f, 3f, 4f);
        // The write is skipped for a global scale, but reading still works: GetNumber returns the
        // Y scale, 3.
        var placer = new FloatPlacer { Target = FloatPlacer.Place.Scale, Along = FloatPlacer.Axis.Y, Global = true };

        placer.Apply(obj.Transform, 10f);

        Assert.Equal(new Vector3(2f, 3f, 4f), obj.Transform.LocalScale);
        Assert.Equal(3f, placer.GetNumber(obj.Transform));
    }

    [Fact]
    public void After_a_delay_the_elements_move_from_the_first_frame_past_it_by_that_frame_only()
    {
        using var host = new TestHost(frameDelta: Frame);
        host.CreateScene();
        var obj = new SceneObject("Late");
        var animation = obj.AddComponent<SimpleAnimation>();
        animation.Delay = 1f;
        animation.Elements = [Element(new FloatGenerator { Cycle = FloatGenerator.CycleType.Unbound, StartPoint = 0f, EndPoint = 8f, Duration = 1f }, FloatPlacer.Place.Angle, FloatPlacer.Axis.Z)];

        // Eight frames make exactly 1.0 s, which is not past the delay.
        host.Step(8);
        Assert.Equal(0f, obj.Transform.LocalEulerAngles.Z, 3);
        // The ninth frame brings the clock to 1.125 s, past the delay. It moves by its own 0.125 s
        // at 8 a second, which is 1 degree; counting the waiting time as well would give 9.
        host.Step();
        Assert.Equal(1f, obj.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void Reset_puts_the_remembered_local_pose_back()
    {
        using var host = new TestHost(frameDelta: Frame);
        host.CreateScene();
        var obj = new SceneObject("Reset");
        // Three different coordinates show that each axis gets its own value back, although the
        // animation drives them together.
        obj.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var animation = obj.AddComponent<SimpleAnimation>();
        animation.Elements = [Element(new FloatGenerator { Cycle = FloatGenerator.CycleType.Unbound, StartPoint = 0f, EndPoint = 8f, Duration = 1f }, FloatPlacer.Place.Position, FloatPlacer.Axis.All)];
        host.Step(3);

        animation.Reset();

        Assert.Equal(new Vector3(1f, 2f, 3f), obj.Transform.LocalPosition);
    }

    [Fact]
    public void An_enumeration_value_outside_its_table_fails_at_first_use()
    {
        // Object initialisers accept undefined values, and the failure comes from the member that
        // uses them: Change in Init, Cycle not until Advance, Along in GetNumber and Target in
        // GetVector.
        var generator = new FloatGenerator { Change = (FloatGenerator.ChangeType)7, Duration = 1f };
        Assert.Throws<ArgumentOutOfRangeException>(() => generator.Init(0f));

        var cycling = new FloatGenerator { Cycle = (FloatGenerator.CycleType)9, Duration = 1f };
        cycling.Init(0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => cycling.Advance(0.1f));

        var placer = new FloatPlacer { Along = (FloatPlacer.Axis)5 };
        var obj = new SceneObject("Detached");
        Assert.Throws<ArgumentOutOfRangeException>(() => placer.GetNumber(obj.Transform));
        Assert.Throws<ArgumentOutOfRangeException>(() => new FloatPlacer { Target = (FloatPlacer.Place)4 }.GetVector(obj.Transform));
    }

    /// <summary>
    /// Leaves the placer's Global flag at false, so elements built here act on the local pose,
    /// which is what the tests read.
    /// </summary>
    private static AnimationElement Element(FloatGenerator generator, FloatPlacer.Place place, FloatPlacer.Axis axis) =>
        new() { Generator = generator, Placer = new FloatPlacer { Target = place, Along = axis } };
}
