/*
 * Checks that picking a random list element uses the engine's shared generator, one draw per pick,
 * and no draw when there is nothing to pick. Each test seeds a host, and two of them compare
 * against a separate generator with the same seed. The two sequences stay equal only while both
 * sides make the same draws in the same order, so an extra draw on either side breaks the later
 * assertions.
 */
using Fenrook.Engine;
using Fenrook.Testing;
using Lumeno.Client.Core.Extensions;

namespace Lumeno.Client.Core.Tests.Extensions;

public sealed class RandomElementTests
{
    private const int Seed = 4321;

    [Fact]
    public void Draws_the_index_from_the_engines_shared_generator()
    {
        using var host = new TestHost(seed: Seed);
        var reference = new RandomGenerator(Seed);
        IList<string> list = ["a", "b", "c", "d", "e"];

        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(list[reference.Range(0, 5)], list.RandomElement());
        }

        // The draws advanced the shared generator for everyone else.
        Assert.Equal(reference.Range(0, 1000), GameRandom.Range(0, 1000));
    }

    [Fact]
    public void One_element_list_always_gives_that_element()
    {
        using var host = new TestHost(seed: Seed);

        for (var i = 0; i < 10; i++)
        {
            Assert.Equal(7, new List<int> { 7 }.RandomElement());
        }
    }

    [Fact]
    public void Empty_or_missing_list_gives_the_default_without_a_draw()
    {
        using var host = new TestHost(seed: Seed);
        var reference = new RandomGenerator(Seed);

        Assert.Null(new List<string>().RandomElement());
        Assert.Equal(0, ((IList<int>?)null).RandomElement());

        // Comparing the next draw with the reference's first one proves that neither call above
        // consumed a number.
        Assert.Equal(reference.Range(0, 1000), GameRandom.Range(0, 1000));
        Assert.Empty(host.Log.Entries);
    }
}
