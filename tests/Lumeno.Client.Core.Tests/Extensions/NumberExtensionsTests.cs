/*
 * Pins the rounding, truncation and comparison extensions for int, float and double, above all at
 * the values where a result switches. Each theory feeds literal inputs with a hand-computed
 * result, and the facts cover the optional arguments. The tests share no state, so they can run in
 * any order.
 */
using Lumeno.Client.Core.Extensions;

namespace Lumeno.Client.Core.Tests.Extensions;

public sealed class NumberExtensionsTests
{
    /// <summary>
    /// Halves go away from zero: 25 gives 30 where round-half-to-even would give 20, and -25
    /// mirrors it. A step of 0 yields 0 rather than a division error.
    /// </summary>
    [Theory]
    [InlineData(23, 10, 20)]
    [InlineData(25, 10, 30)]
    [InlineData(-25, 10, -30)]
    [InlineData(15, 10, 20)]
    [InlineData(-15, 10, -20)]
    [InlineData(14, 10, 10)]
    [InlineData(-14, 10, -10)]
    [InlineData(40, 10, 40)]
    [InlineData(0, 10, 0)]
    [InlineData(12, 5, 15)]
    [InlineData(11, 5, 10)]
    [InlineData(7, 0, 0)]
    [InlineData(7, -1, 7)]
    [InlineData(23, -10, 10)]
    public void Integers_round_to_the_nearest_multiple(int value, int nearest, int expected)
    {
        Assert.Equal(expected, value.RoundToNearest(nearest));
    }

    [Fact]
    public void Default_step_is_ten()
    {
        // The fractional inputs must not be rounded to a whole number first: 14.9 would become 15
        // and then 20 instead of 10.
        Assert.Equal(20, 23.RoundToNearest());
        Assert.Equal(10, 14.9f.RoundToNearest());
        Assert.Equal(-10, (-14.9).RoundToNearest());
        Assert.Equal(30, 25.7f.RoundToNearest());
    }

    /// <summary>
    /// The multiple nearest to int.MaxValue (2147483647) is 2147483650, which does not fit, so the
    /// result is clamped instead of wrapping. int.MaxValue - 3 still has a multiple in range,
    /// 2147483640, and must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, 10, int.MinValue)]
    [InlineData(int.MaxValue, 10, int.MaxValue)]
    [InlineData(int.MinValue + 1, 10, int.MinValue)]
    [InlineData(int.MaxValue - 3, 10, int.MaxValue - 7)]
    public void Results_past_the_32_bit_range_saturate(int value, int nearest, int expected)
    {
        Assert.Equal(expected, value.RoundToNearest(nearest));
    }

    /// <summary>
    /// 2.5 and 0.5 tell this apart from the default Math.Round, which gives 2 and 0.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3)]
    [InlineData(-2.5f, -3)]
    [InlineData(2.4f, 2)]
    [InlineData(-2.6f, -3)]
    [InlineData(0.5f, 1)]
    public void Arithmetic_rounding_takes_halves_away_from_zero(float value, int expected)
    {
        Assert.Equal(expected, value.RoundArithmeticToInt());
        Assert.Equal(expected, ((double)value).RoundArithmeticToInt());
        Assert.Equal(expected, value.RoundArithmeticToFloat());
    }

    [Theory]
    [InlineData(-2.7f, -2)]
    [InlineData(2.7f, 2)]
    [InlineData(0.99f, 0)]
    public void ToInt_truncates(float value, int expected)
    {
        Assert.Equal(expected, value.ToInt());
    }

    /// <summary>
    /// The third case differs by exactly the default of 0.0001 and must be false, which pins the
    /// comparison as strict.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.00009f, true)]
    [InlineData(1.0f, 1.0002f, false)]
    [InlineData(0.0001f, 0f, false)]
    [InlineData(-3f, -3f, true)]
    public void AlmostEquals_is_strictly_below_the_default_difference(float target, float second, bool expected)
    {
        Assert.Equal(expected, target.AlmostEquals(second));
    }

    [Fact]
    public void AlmostEquals_with_a_given_difference()
    {
        // 1, 1.5 and 0.5 are exact in binary, so the second check hits the limit itself without
        // rounding noise.
        Assert.True(1f.AlmostEquals(1.4f, 0.5f));
        Assert.False(1f.AlmostEquals(1.5f, 0.5f));
    }
}
