/*
 * Checks the two-dimensional noise function by its properties instead of stored samples: its
 * range, its value at whole-number points, its smoothness and its answer to input that is not
 * finite.
 */
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Math;

public class PerlinNoiseTests
{
    [Fact]
    public void Values_stay_in_zero_to_one_and_use_most_of_the_range()
    {
        // Both start at the opposite end of the range, so the first sample replaces them.
        float min = 1f, max = 0f;
        for (int i = 0; i < 200; i++)
        {
            for (int j = 0; j < 200; j++)
            {
                // The uneven steps land mostly between whole numbers, where the noise varies, and
                // the offsets cover negative coordinates too.
                float v = PerlinNoise.Noise((i * 0.173f) - 17f, (j * 0.219f) - 5f);
                Assert.InRange(v, 0f, 1f);
                min = MathF.Min(min, v);
                max = MathF.Max(max, v);
            }
        }

        Assert.True(min < 0.2f, $"min {min}");
        Assert.True(max > 0.8f, $"max {max}");
    }

    /// <summary>
    /// Gradient noise is zero at whole-number points, which becomes 0.5 once the range is moved to
    /// 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, -7f)]
    [InlineData(-120f, 45f)]
    public void Lattice_points_are_one_half(float x, float y) => Assert.Equal(0.5f, PerlinNoise.Noise(x, y), 5);

    [Fact]
    public void Same_point_same_value_and_nearby_points_are_close()
    {
        Assert.Equal(PerlinNoise.Noise(1.3f, 2.7f), PerlinNoise.Noise(1.3f, 2.7f));
        Assert.True(MathF.Abs(PerlinNoise.Noise(1.3f, 2.7f) - PerlinNoise.Noise(1.301f, 2.7f)) < 0.01f);
    }

    [Fact]
    public void Not_constant_between_lattice_points() =>
        Assert.NotEqual(PerlinNoise.Noise(0.3f, 0.6f), PerlinNoise.Noise(4.7f, 9.2f));

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Non_finite_input_gives_the_mid_value(float x, float y) => Assert.Equal(0.5f, PerlinNoise.Noise(x, y));
}
