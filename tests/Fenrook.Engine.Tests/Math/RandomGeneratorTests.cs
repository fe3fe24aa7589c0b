/*
 * Checks the seeded random generator and its static front, GameRandom. Equal seeds must give equal
 * sequences, which lets the statistical tests use fixed seeds and repeat exactly. Each draw
 * advances the state, so tests that compare two generators must draw from both in the same order.
 * The last two tests start a host, whose seed sets the generator that GameRandom and the engine
 * share.
 */
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Math;

public class RandomGeneratorTests
{
    [Fact]
    public void Same_seed_same_sequence_other_seed_other_sequence()
    {
        var a = new RandomGenerator(42);
        var b = new RandomGenerator(42);
        var c = new RandomGenerator(43);
        var sa = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToArray();
        var sb = Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)).ToArray();
        var sc = Enumerable.Range(0, 20).Select(_ => c.Range(0, 1000)).ToArray();
        Assert.Equal(sa, sb);
        Assert.NotEqual(sa, sc);
    }

    [Fact]
    public void Reseed_restarts_the_sequence()
    {
        var r = new RandomGenerator(7);
        float first = r.Value;
        // An extra draw moves the state on, so the match below can only come from the reseed.
        _ = r.Value;
        r.Reseed(7);
        Assert.Equal(first, r.Value);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(10, 11)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Int_range_excludes_the_top_and_reaches_the_bottom(int min, int max)
    {
        var r = new RandomGenerator(1);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }

        // The difference is taken as long because the full int range overflows an int. Only small
        // ranges are checked for completeness: 5000 draws are plenty to hit each of at most 10
        // values, as with -5 to 5, where 5 itself is left out.
        if ((long)max - min <= 10)
        {
            Assert.Equal((int)((long)max - min), seen.Count);
        }
    }

    /// <summary>
    /// An empty or reversed range returns the minimum instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void Int_range_without_room_gives_the_minimum(int min, int max) =>
        Assert.Equal(min, new RandomGenerator(3).Range(min, max));

    [Fact]
    public void Value_and_float_range_stay_inside_both_ends()
    {
        var r = new RandomGenerator(9);
        for (int i = 0; i < 10000; i++)
        {
            Assert.InRange(r.Value, 0f, 1f);
            Assert.InRange(r.Range(-2.5f, 4f), -2.5f, 4f);
        }

        Assert.Equal(3f, r.Range(3f, 3f));
    }

    [Fact]
    public void Int_range_is_roughly_uniform()
    {
        var r = new RandomGenerator(11);
        var counts = new int[4];
        for (int i = 0; i < 40000; i++)
        {
            counts[r.Range(0, 4)]++;
        }

        // Each of the four values is expected 10000 times, and the limits allow 5 percent either
        // way.
        Assert.All(counts, c => Assert.InRange(c, 9500, 10500));
    }

    [Fact]
    public void Points_in_unit_shapes()
    {
        var r = new RandomGenerator(5);
        for (int i = 0; i < 1000; i++)
        {
            // Points inside may lie anywhere up to the radius, while those on the sphere must have
            // length 1 within rounding.
            Assert.True(r.InsideUnitSphere().LengthSquared() <= 1f);
            Assert.True(r.InsideUnitCircle().LengthSquared() <= 1f);
            Assert.Equal(1f, r.OnUnitSphere().Length(), 4);
        }
    }

    [Fact]
    public void Engine_generator_follows_the_seed_of_the_options()
    {
        // Starts a fresh host per call and disposes it before the next, so no state carries over
        // between the draws being compared.
        int[] Draw(int seed)
        {
            using var host = new TestHost(seed: seed);
            return [.. Enumerable.Range(0, 10).Select(_ => GameRandom.Range(0, 100))];
        }

        Assert.Equal(Draw(99), Draw(99));
        Assert.NotEqual(Draw(99), Draw(100));
    }

    [Fact]
    public void Static_facade_and_engine_generator_are_one_sequence()
    {
        using var host = new TestHost(seed: 4);
        var expected = new RandomGenerator(4);
        // The first draw goes through the static front and the second through the engine. They
        // match one reference generator only if both advance the same state; a separate engine
        // generator would still be at its first draw.
        Assert.Equal(expected.Value, GameRandom.Value);
        Assert.Equal(expected.Range(0, 10), RandomGenerator.For(host.Engine).Range(0, 10));
        GameRandom.InitState(4);
        Assert.Equal(new RandomGenerator(4).Value, GameRandom.Value);
    }
}
