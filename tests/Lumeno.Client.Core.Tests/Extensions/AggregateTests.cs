/*
 * Pins the operators that reduce a source to one value and those that build a collection from it,
 * along with Do and the Union that appends a value. Probe stands in as the source: it counts its
 * walks and tells whether they were all released, which makes hidden second walks and early exits
 * visible. Several tests also require an empty log, meaning that the operator handled the case
 * without writing a message.
 */
using Lumeno.Client.Core.Extensions;

namespace Lumeno.Client.Core.Tests.Extensions;

public sealed class AggregateTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this capture covers a single test and ends
    /// with Dispose.
    /// </summary>
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    [Fact]
    public void Aggregate_folds_from_the_first_element()
    {
        var calls = new List<(int, int)>();
        int Add(int a, int b)
        {
            calls.Add((a, b));
            return a + b;
        }

        // An empty source gives the default of int, and a single element is returned as it is.
        // Neither case calls Add, so the list of calls is still empty below.
        Assert.Equal(0, new Probe<int>().Aggregate(Add));
        Assert.Equal(5, new Probe<int>(5).Aggregate(Add));
        Assert.Empty(calls);

        Assert.Equal(6, new Probe<int>(1, 2, 3).Aggregate(Add));
        // The first element is the starting value: 1 and 2 give 3, then 3 and 3 give 6. Three
        // elements therefore need two calls.
        Assert.Equal([(1, 2), (3, 3)], calls);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Aggregate_with_missing_aggregator_fails_only_at_the_second_element()
    {
        // The aggregator is not checked up front. One element needs no call, so a null goes
        // unnoticed until a second element makes the operator invoke it.
        Assert.Equal(4, new Probe<int>(4).Aggregate(null!));
        Assert.Throws<NullReferenceException>(() => new Probe<int>(4, 5).Aggregate(null!));
    }

    [Fact]
    public void Min_and_Max_of_empty_numbers_are_zero_without_a_message()
    {
        Assert.Equal(0, new Probe<int>().Max());
        Assert.Equal(0, new Probe<int>().Min());
        Assert.Empty(_log.Entries);
    }

    [Theory]
    [InlineData(new[] { 3, 9, 1, 9 }, 9, 1)]
    [InlineData(new[] { -4 }, -4, -4)]
    public void Min_and_Max_by_default_ordering(int[] source, int max, int min)
    {
        Assert.Equal(max, new Probe<int>(source).Max());
        Assert.Equal(min, new Probe<int>(source).Min());
    }

    [Fact]
    public void Min_and_Max_pass_over_nulls()
    {
        Assert.Null(new Probe<string?>(null, null).Max());
        Assert.Equal("x", new Probe<string?>(null, "x").Max());
        // Default ordering places null below every string. Min has to step over it explicitly, or
        // null would win here instead of "a".
        Assert.Equal("a", new Probe<string?>("b", null, "a").Min());
        Assert.Equal(2, new Probe<int?>(null, 2, null, 1).Max());
        Assert.Equal(1, new Probe<int?>(null, 2, null, 1).Min());
    }

    [Fact]
    public void Equal_extremes_keep_the_first()
    {
        // The two versions are equal but separate objects, so Assert.Same can tell which was kept.
        // Replacing the candidate on a tie would return the second.
        var first = new Version(1, 0);
        var second = new Version(1, 0);

        Assert.Same(first, new Probe<Version>(first, second).Max());
        Assert.Same(first, new Probe<Version>(first, second).Min());
    }

    [Fact]
    public void Max_with_selector_returns_the_first_element_with_the_greatest_key()
    {
        var source = new Probe<(string Name, int Key)>(("a", 3), ("b", 7), ("c", 7));

        Assert.Equal(("b", 7), source.Max(p => p.Key));
    }

    [Fact]
    public void Min_with_selector_computes_both_keys_per_comparison()
    {
        var calls = 0;
        var source = new Probe<(string Name, int Key)>(("a", 5), ("b", 2), ("c", 2));

        var result = source.Min(p =>
        {
            calls++;
            return p.Key;
        });

        Assert.Equal(("b", 2), result);
        // Three elements take two comparisons, and each computes the key of both sides: 2 x 2 = 4.
        // The best key so far is not remembered, so a costly selector runs more often than once
        // per element.
        Assert.Equal(4, calls);
    }

    [Fact]
    public void Selector_forms_skip_null_elements_without_calling_the_selector()
    {
        var keys = new List<string>();

        var result = new Probe<string?>(null, "bbb", null, "a").Min(s =>
        {
            keys.Add(s!);
            return s!.Length;
        });

        Assert.Equal("a", result);
        // "bbb" becomes the candidate without a key being computed. When "a" arrives, its key is
        // taken first and then the candidate's, hence this order.
        Assert.Equal(["a", "bbb"], keys);
        // With a single non-null element there is nothing to compare, so the null selector is not
        // called. The type arguments are written out because null gives the compiler nothing to
        // infer from.
        Assert.Equal("only", new Probe<string?>(null, "only").Max<string?, int>(null!));
    }

    [Fact]
    public void Integer_sum_wraps()
    {
        // 2147483647 + 1 wraps to -2147483648, with and without a selector.
        Assert.Equal(int.MinValue, new Probe<int>(int.MaxValue, 1).Sum(x => x));
        Assert.Equal(int.MinValue, new Probe<int>(int.MaxValue, 1).Sum());
        Assert.Equal(0, new Probe<string>().Sum(s => s.Length));
    }

    [Fact]
    public void Float_sum_adds_in_single_precision()
    {
        // 2^24 + 1 is not a float: each single-precision addition drops the 1.
        Assert.Equal(16777216f, new Probe<float>(16777216f, 1f, 1f).Sum(x => x));
    }

    [Fact]
    public void GroupBy_keeps_first_appearance_and_source_order()
    {
        // 1 is met first, so "odd" opens the first group. Groups follow the first appearance of
        // their key, and elements keep the order of the source.
        var groups = new Probe<int>(1, 2, 3, 4).GroupBy(x => x % 2 == 0 ? "even" : "odd");

        Assert.Equal(["odd [1, 3]", "even [2, 4]"], Pairs(groups));
    }

    [Fact]
    public void GroupBy_refuses_a_null_key_after_releasing_the_walk()
    {
        var probe = new Probe<int>(1, 2);

        // The null key turns up at the second element, in the middle of the walk, so the
        // enumerator has to be released on the exception path as well.
        Assert.ThrowsAny<ArgumentException>(() => probe.GroupBy(x => x == 2 ? null! : "k"));
        Assert.True(probe.AllWalksReleased);
    }

    [Fact]
    public void ToArray_of_empty_source_is_an_empty_array()
    {
        Assert.Equal([], new Probe<int>().ToArray());
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void ToArray_copies_a_collection_in_one_block()
    {
        var collection = new ProbeCollection<int>(1, 2, 3);

        Assert.Equal([1, 2, 3], collection.ToArray());
        // No walk and one copy: a source that is a collection fills the array through its own
        // block copy and is not enumerated.
        Assert.Equal((0, 1), (collection.Walks, collection.Copies));
    }

    [Fact]
    public void ToArray_counts_first_and_walks_again()
    {
        var probe = new Probe<int>(1, 2, 3);

        Assert.Equal([1, 2, 3], probe.ToArray());
        // A plain sequence is walked once to learn its length and once to fill the array. A source
        // with side effects runs them twice.
        Assert.Equal(2, probe.Walks);
        Assert.True(probe.AllWalksReleased);
    }

    [Fact]
    public void ToArray_fails_when_the_second_walk_is_longer()
    {
        // The function receives the number of the walk, from 0. The first walk sizes the array at
        // 2, and the second then writes a third element to index 2, past its end.
        var growing = new Probe<int>(walk => walk == 0 ? [1, 2] : [1, 2, 3]);

        Assert.Throws<IndexOutOfRangeException>(() => growing.ToArray());
        Assert.True(growing.AllWalksReleased);
    }

    [Fact]
    public void ToArray_leaves_defaults_when_the_second_walk_is_shorter()
    {
        // The array keeps the length 3 from the first walk. The second walk fills index 0 with 9,
        // and the rest stay at 0.
        var shrinking = new Probe<int>(walk => walk == 0 ? [1, 2, 3] : [9]);

        Assert.Equal([9, 0, 0], shrinking.ToArray());
    }

    [Fact]
    public void ToDictionary_computes_key_then_value_and_refuses_duplicates()
    {
        var order = new List<string>();
        var map = new Probe<int>(1, 2).ToDictionary(
            x =>
            {
                order.Add("key " + x);
                return x;
            },
            x =>
            {
                order.Add("value " + x);
                return x * 10;
            });

        Assert.Equal(["key 1", "value 1", "key 2", "value 2"], order);
        Assert.Equal(20, map[2]);
        // A repeated key throws instead of overwriting the earlier value.
        Assert.Throws<ArgumentException>(() => new Probe<int>(1, 1).ToDictionary(x => x, x => x));
        // A null key raises a type derived from ArgumentException. Assert.Throws wants the exact
        // type, so ThrowsAny is needed.
        Assert.ThrowsAny<ArgumentException>(() => new Probe<string>("a").ToDictionary(_ => (string)null!, x => x));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void ToList_makes_a_new_list()
    {
        var source = new List<int> { 1, 2 };

        var copy = source.ToList();
        // Changing the source after the call shows that the result is a separate list even when
        // the source is already a List.
        source.Add(3);

        Assert.Equal([1, 2], copy);
        Assert.Equal([1, 2], new Probe<int>(1, 2).ToList());
    }

    [Fact]
    public void Do_passes_indexes_from_zero()
    {
        var seen = new List<(string, int)>();

        new Probe<string>("a", "b", "c").Do((x, i) => seen.Add((x, i)));

        Assert.Equal([("a", 0), ("b", 1), ("c", 2)], seen);
    }

    [Fact]
    public void Union_with_a_value_appends_it_even_when_present()
    {
        var probe = new Probe<int>(1, 2);
        var result = probe.Union(2);

        // Building the union does not touch the source. Each reading of the result walks it anew,
        // so the two readings below make the count 2, while the union with 7 uses a probe of its
        // own.
        Assert.Equal(0, probe.Walks);
        Assert.Equal([1, 2, 2], Walks.All(result));
        Assert.Equal([1, 2, 2], Walks.All(result));
        Assert.Equal([7], Walks.All(new Probe<int>().Union(7)));
        Assert.Equal(2, probe.Walks);
        Assert.True(probe.AllWalksReleased);
    }

    /// <summary>
    /// Flattens each group to text such as "odd [1, 3]". An OrderedDictionary enumerates in
    /// insertion order, so comparing the list checks the order of groups and elements together.
    /// </summary>
    private static List<string> Pairs(OrderedDictionary<string, List<int>> groups)
    {
        var pairs = new List<string>();
        foreach (var (key, elements) in groups)
        {
            pairs.Add(key + " " + Describe.Value(elements));
        }

        return pairs;
    }
}
