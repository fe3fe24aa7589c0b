/*
 * Checks the dictionary helpers for counting, lookup with a fallback and comparison by content,
 * and IndexOf on read-only lists. The tests are independent and work on small collections made in
 * place, and the pairs for the comparison come from MapPairs.
 */
using Lumeno.Client.Core.Extensions;

namespace Lumeno.Client.Core.Tests.Extensions;

public sealed class DictionaryAndCollectionTests
{
    [Fact]
    public void Increment_counts_from_zero()
    {
        var counters = new Dictionary<string, int>();

        // A missing key counts as 0 and the step defaults to 1, so the first call stores 1 and the
        // second 2.
        counters.Increment("a");
        counters.Increment("a");
        counters.Increment("b", 5);
        counters.Increment("max", int.MaxValue);
        // The stored int.MaxValue plus 1 wraps to int.MinValue without an exception.
        counters.Increment("max");

        Assert.Equal(2, counters["a"]);
        Assert.Equal(5, counters["b"]);
        Assert.Equal(int.MinValue, counters["max"]);
    }

    [Fact]
    public void Float_increment_adds_the_value()
    {
        var totals = new Dictionary<string, float>();

        totals.Increment("t", 1.5f);
        totals.Increment("t", 0.25f);

        Assert.Equal(1.75f, totals["t"]);
    }

    [Fact]
    public void GetValue_falls_back_to_the_default()
    {
        IReadOnlyDictionary<string, int> map = new Dictionary<string, int> { ["a"] = 1 };

        Assert.Equal(1, map.GetValue("a", 9));
        Assert.Equal(9, map.GetValue("b", 9));
        // Without a fallback the result is the type's default, so 0 can mean either a missing key
        // or a stored zero.
        Assert.Equal(0, map.GetValue("b"));
    }

    /// <summary>
    /// The second row shows that insertion order does not count. In the fifth row every entry of
    /// the first map is also in the second, so walking the first map alone would call them equal,
    /// and the sizes have to be compared too.
    /// </summary>
    public static TheoryData<Dictionary<string, int>?, Dictionary<string, int>?, bool> MapPairs() => new()
    {
        { [], [], true },
        { new() { ["a"] = 1, ["b"] = 2 }, new() { ["b"] = 2, ["a"] = 1 }, true },
        { new() { ["a"] = 1, ["b"] = 2 }, new() { ["a"] = 1, ["b"] = 3 }, false },
        { new() { ["a"] = 1 }, new() { ["b"] = 1 }, false },
        { new() { ["a"] = 1 }, new() { ["a"] = 1, ["b"] = 2 }, false },
        { null, null, true },
    };

    [Theory]
    [MemberData(nameof(MapPairs))]
    public void Maps_are_equal_with_the_same_keys_and_values(Dictionary<string, int>? first, Dictionary<string, int>? second, bool expected)
    {
        Assert.Equal(expected, first.ElementsEqual(second));
    }

    [Fact]
    public void A_map_equals_itself_and_one_missing_map_fails()
    {
        var map = new Dictionary<string, int> { ["a"] = 1 };

        Assert.True(map.ElementsEqual(map));
        // Two missing maps are equal, as the last row of MapPairs states, but a single missing one
        // throws on either side. Callers with optional maps have to test for null first.
        Assert.Throws<NullReferenceException>(() => map.ElementsEqual(null));
        Assert.Throws<NullReferenceException>(() => ((Dictionary<string, int>?)null).ElementsEqual(map));
    }

    [Fact]
    public void IndexOf_in_a_read_only_list()
    {
        IReadOnlyList<string?> list = new List<string?> { "a", null, "b", "a" };

        // "a" is at 0 and 3, and the first position wins. Null can be searched for like a value,
        // and -1 means not found.
        Assert.Equal(0, list.IndexOf("a"));
        Assert.Equal(1, list.IndexOf(null));
        Assert.Equal(-1, list.IndexOf("z"));
        Assert.Throws<NullReferenceException>(() => ((IReadOnlyList<string>)null!).IndexOf("a"));
    }
}
