/*
 * Checks keyframe curves: the ready-made shapes, the interpolation between keys and the upkeep of
 * the key list. Evaluate holds the first and last values outside the keys and follows a cubic
 * Hermite segment between two of them, shaped by the out tangent of the left key and the in
 * tangent of the right.
 */
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Math;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(3f, 2f)]
    public void Linear_is_a_straight_line_held_at_the_ends(float time, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0f, 0f, 1f, 2f).Evaluate(time), 5);

    /// <summary>
    /// The expected values follow 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.75f, 0.84375f)]
    public void EaseInOut_is_the_smooth_step(float time, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(time), 5);

    [Fact]
    public void EaseInOut_is_flat_at_both_ends()
    {
        var curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        // Zero slope at the end keeps the value near 0.0003 here, where a straight line would give
        // 0.01.
        Assert.True(curve.Evaluate(0.01f) < 0.001f);
        Assert.True(curve.Evaluate(0.99f) > 0.999f);
    }

    [Fact]
    public void Constant_holds_its_value()
    {
        var curve = AnimationCurve.Constant(0f, 2f, 3.5f);
        Assert.All(new[] { -1f, 0f, 0.7f, 2f, 9f }, t => Assert.Equal(3.5f, curve.Evaluate(t)));
    }

    [Fact]
    public void Hermite_segment_follows_the_tangents()
    {
        // value 0 → 0 with out tangent 1 and in tangent -1 bulges up: h10·1 + h11·(-1) at s = 0.5 is 0.25.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 0f, -1f, 0f));
        Assert.Equal(0.25f, curve.Evaluate(0.5f), 5);
    }

    [Fact]
    public void Keys_are_sorted_and_duplicates_refused()
    {
        var curve = new AnimationCurve(new Keyframe(1f, 10f), new Keyframe(0f, 0f));
        Assert.Equal([0f, 1f], curve.Keys.Select(k => k.Time));
        // AddKey returns the index where the key landed, here 1 between times 0 and 1. A key at a
        // time already taken is refused with -1 and the length stays 3.
        Assert.Equal(1, curve.AddKey(0.5f, 5f));
        Assert.Equal(-1, curve.AddKey(0.5f, 7f));
        Assert.Equal(3, curve.Length);
        curve.RemoveKey(1);
        Assert.Equal(2, curve.Length);
    }

    [Fact]
    public void Empty_curve_is_zero_and_one_key_is_constant()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
        // A time before the only key still gives that key's value.
        Assert.Equal(4f, new AnimationCurve(new Keyframe(1f, 4f)).Evaluate(-3f));
    }

    [Fact]
    public void Infinite_tangent_is_a_step()
    {
        // An infinite out tangent cannot be interpolated, so the segment holds the left value
        // until the right key's time is reached.
        var curve = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 2f));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(2f, curve.Evaluate(1f));
    }
}
