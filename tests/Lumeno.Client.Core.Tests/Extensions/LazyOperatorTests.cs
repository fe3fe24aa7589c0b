/*
 * Checks the operators that return a sequence to be walked later: when inputs are read, in which
 * order, how far, and when they are released. The Operators table feeds the same probe-based
 * contract tests with every listed operator, and ArrayOperators does the same for walks over
 * arrays. The remaining tests take an operator or two and trace pull counts, journal lines or
 * results. Walks.All runs a sequence to its end while Walks.FirstOf stops after a given number of
 * elements, which is how early release is provoked. A few tests cover Reverse, which does its work
 * at the call, and the sources Range and Empty.
 */
using System.Collections;
using Lumeno.Client.Core.Extensions;

namespace Lumeno.Client.Core.Tests.Extensions;

public sealed class LazyOperatorTests : IDisposable
{
    /// <summary>
    /// Second input for Zip and Join in the table. It is longer than the probes used there and
    /// contains their values 1 to 5, so it neither cuts Zip short nor leaves Join without matches.
    /// </summary>
    private static readonly int[] Ten = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10];

    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// An entry must yield at least one element from 1 to 5, since the early-stop test asks for
    /// exactly one, and must give equal results on repeated walks. SkipWhile, for example, first
    /// yields 3. The Cast entry boxes its elements to object first: Cast&lt;int&gt; on the probe
    /// itself would hand the probe straight back and there would be no converting walk to test.
    /// </summary>
    public static TheoryData<string, Func<Probe<int>, IEnumerable<int>>> Operators() => new()
    {
        { "Select", p => p.Select(x => x) },
        { "Select(position)", p => p.Select((x, i) => x + i) },
        { "SelectMany", p => p.SelectMany(x => new[] { x }) },
        { "Where", p => p.Where(_ => true) },
        { "Where(position)", p => p.Where((_, _) => true) },
        { "OfType", p => ((IEnumerable)p).OfType<int>() },
        { "Cast", p => ((IEnumerable)p.Select(x => (object)x)).Cast<int>() },
        { "DoLazy", p => p.DoLazy(_ => { }) },
        { "Take", p => p.Take(100) },
        { "TakeWhile", p => p.TakeWhile(_ => true) },
        { "Skip", p => p.Skip(1)! },
        { "SkipWhile", p => p.SkipWhile(x => x < 2) },
        { "Union(sequence)", p => p.Union(new[] { 0 }) },
        { "Union(value)", p => p.Union(0) },
        { "Zip", p => p.Zip(Ten, (a, b) => a + b) },
        { "Join", p => p.Join(Ten, x => x, x => x, (a, _) => a) },
        { "Distinct", p => p.Distinct() },
        { "DistinctBy", p => p.DistinctBy(x => x) },
    };

    /// <summary>
    /// Building the sequence is the whole action; its result is dropped. Even Join, which buffers
    /// its inputs, must leave that until the first advance. The name serves as the failure message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Operators))]
    public void Nothing_is_walked_at_the_call(string name, Func<Probe<int>, IEnumerable<int>> make)
    {
        var probe = new Probe<int>(1, 2, 3);

        make(probe);

        Assert.True(probe.Walks == 0, name);
    }

    [Theory]
    [MemberData(nameof(Operators))]
    public void An_early_stop_releases_the_input_walk(string name, Func<Probe<int>, IEnumerable<int>> make)
    {
        var probe = new Probe<int>(1, 2, 3, 4, 5);

        Assert.Single(Walks.FirstOf(make(probe), 1));

        // Requiring at least one walk keeps the check from passing merely because the input was
        // never read.
        Assert.True(probe.Walks > 0 && probe.AllWalksReleased, name);
    }

    /// <summary>
    /// The failure has to travel out of the operator, close the input and leave the walk finished,
    /// so that a further advance returns false and neither resumes nor throws again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Operators))]
    public void An_error_of_the_input_releases_the_walk_and_finishes_it(string name, Func<Probe<int>, IEnumerable<int>> make)
    {
        var probe = Probe<int>.Failing(3, 1, 2, 3, 4, 5);
        using var walk = make(probe).GetEnumerator();

        Assert.Throws<ProbeFailure>(() =>
        {
            while (walk.MoveNext())
            {
            }
        });

        // Checked while the outer walk is still undisposed, so the release must have been caused
        // by the error and not by the using declaration.
        Assert.True(probe.AllWalksReleased, name);
        Assert.False(walk.MoveNext());
    }

    [Theory]
    [MemberData(nameof(Operators))]
    public void A_walk_cannot_be_rewound(string name, Func<Probe<int>, IEnumerable<int>> make)
    {
        using var walk = make(new Probe<int>(1, 2)).GetEnumerator();
        walk.MoveNext();

        Assert.Throws<NotSupportedException>(walk.Reset);
        // The name has no part in the outcome; this only keeps the theory parameter in use.
        Assert.NotNull(name);
    }

    [Theory]
    [MemberData(nameof(Operators))]
    public void Every_walk_starts_again_from_the_inputs(string name, Func<Probe<int>, IEnumerable<int>> make)
    {
        var probe = new Probe<int>(1, 2, 3);
        var result = make(probe);

        var first = Walks.All(result);
        // An operator may walk its input more than once per result walk. Join reads the outer
        // input twice, giving 2 here and 4 after the second run, so the total is compared with
        // twice the first figure and not with 2.
        var walksOfOne = probe.Walks;
        var second = Walks.All(result);

        Assert.Equal(first, second);
        Assert.True(probe.Walks == 2 * walksOfOne, name);
    }

    /// <summary>
    /// The result object is sequence and walk in one. The first request on the creating thread gets
    /// the object itself; the second, made while the first is open, needs separate state and gets
    /// another object.
    /// </summary>
    [Fact]
    public void The_first_walk_on_the_making_thread_is_the_result_itself()
    {
        var result = new Probe<int>(1).Select(x => x);

        using var first = result.GetEnumerator();
        using var second = result.GetEnumerator();

        Assert.Same(result, first);
        Assert.NotSame(result, second);
    }

    /// <summary>
    /// The input is asked for its walk at the first advance, so an unused walk has nothing to
    /// release. Disposing twice is harmless, and the walk counts as finished afterwards.
    /// </summary>
    [Fact]
    public void Releasing_before_the_first_advance_touches_nothing()
    {
        var probe = new Probe<int>(1);
        var walk = probe.Select(x => x).GetEnumerator();

        walk.Dispose();
        walk.Dispose();

        Assert.Equal(0, probe.Walks);
        Assert.False(walk.MoveNext());
    }

    /// <summary>
    /// The limit is tested after an element has been pulled: with 3, the fourth is read and
    /// discarded, and with 0 one is read in vain. With 10 the source ends first, so there is no
    /// extra pull. A count of -1 is never reached and lets everything through.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 2, 3 }, 4)]
    [InlineData(0, new int[0], 1)]
    [InlineData(-1, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 10)]
    [InlineData(10, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 10)]
    public void Take_pulls_one_element_past_the_count(int n, int[] expected, int pulled)
    {
        var probe = new Probe<int>(Ten);

        Assert.Equal(expected, Walks.All(probe.Take(n)));
        Assert.Equal(pulled, probe.Pulled);
        Assert.True(probe.AllWalksReleased);
    }

    /// <summary>
    /// The surplus pull belongs to the fourth advance, not to the third. A consumer that stops
    /// after three elements therefore costs the source three pulls only.
    /// </summary>
    [Fact]
    public void Take_pulls_the_next_element_at_the_advance_after_the_last()
    {
        var probe = new Probe<int>(Ten);
        using var walk = probe.Take(3).GetEnumerator();

        for (var i = 0; i < 3; i++)
        {
            Assert.True(walk.MoveNext());
        }

        Assert.Equal(3, probe.Pulled);
        Assert.False(walk.MoveNext());
        Assert.Equal(4, probe.Pulled);
    }

    /// <summary>
    /// A count beyond the length gives an empty sequence. A count of -1 drops one element, just as
    /// 1 does, and so does not behave like 0.
    /// </summary>
    [Theory]
    [InlineData(2, "[c]")]
    [InlineData(5, "[]")]
    [InlineData(-1, "[b, c]")]
    [InlineData(1, "[b, c]")]
    public void Skip_drops_a_prefix(int n, string expected)
    {
        Assert.Equal(expected, Describe.Value(new Probe<string>("a", "b", "c").Skip(n)));
    }

    /// <summary>
    /// Zero adds no wrapper, so whoever holds the result holds the source object.
    /// </summary>
    [Fact]
    public void Skip_zero_returns_the_source_itself()
    {
        var probe = new Probe<int>(1, 2);

        Assert.Same(probe, probe.Skip(0));
    }

    /// <summary>
    /// Unlike the standard LINQ operator, the element that ends the skipping is lost too. With the
    /// limit 3, the elements 1 and 2 are skipped, 3 fails the test and is dropped, and 4, 5 remain.
    /// With the limit 0, the very first element fails and disappears.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, 3, new[] { 4, 5 })]
    [InlineData(new[] { 1, 2, 3 }, 0, new[] { 2, 3 })]
    [InlineData(new[] { 1, 2, 3 }, 9, new int[0])]
    [InlineData(new int[0], 9, new int[0])]
    public void SkipWhile_also_drops_the_first_failing_element(int[] source, int below, int[] expected)
    {
        Assert.Equal(expected, Walks.All(new Probe<int>(source).SkipWhile(x => x < below)));
    }

    /// <summary>
    /// 3 has to be pulled to be refused. The final 1 would pass the test, but the walk has ended by
    /// then, so it is never read.
    /// </summary>
    [Fact]
    public void TakeWhile_pulls_the_element_that_ends_the_run()
    {
        var probe = new Probe<int>(1, 2, 3, 1);

        Assert.Equal([1, 2], Walks.All(probe.TakeWhile(x => x < 3)));
        Assert.Equal(3, probe.Pulled);
    }

    /// <summary>
    /// Duplicates stay: 2 appears twice, where LINQ's Union would return a set. The journal shows
    /// the inputs are never open at the same time.
    /// </summary>
    [Fact]
    public void Union_of_two_sequences_concatenates_and_asks_other_after_releasing_self()
    {
        var journal = new List<string>();
        var self = Probe<int>.Journaled("self", journal, 1, 2);
        var other = Probe<int>.Journaled("other", journal, 2, 3);

        Assert.Equal([1, 2, 2, 3], Walks.All(self.Union(other)));
        Assert.Equal(["walk self", "release self", "walk other", "release other"], journal);
    }

    /// <summary>
    /// Self is advanced first, so its 3 has already been taken when other turns out to be finished,
    /// and that element is lost.
    /// </summary>
    [Fact]
    public void Zip_pulls_one_more_of_self_when_other_is_shorter()
    {
        var self = new Probe<int>(1, 2, 3);

        Assert.Equal(["1a", "2b"], Walks.All(self.Zip(new Probe<string>("a", "b"), (n, s) => n + s)));
        Assert.Equal(3, self.Pulled);
    }

    /// <summary>
    /// The second advance finds self at its end and stops there, leaving "b" unread.
    /// </summary>
    [Fact]
    public void Zip_does_not_pull_other_past_a_shorter_self()
    {
        var other = new Probe<string>("a", "b");

        Assert.Equal(["1a"], Walks.All(new Probe<int>(1).Zip(other, (n, s) => n + s)));
        Assert.Equal(1, other.Pulled);
    }

    /// <summary>
    /// Stopping after one pair leaves both walks open, so the journal shows the order of disposal:
    /// the reverse of the order of opening.
    /// </summary>
    [Fact]
    public void Zip_releases_other_before_self()
    {
        var journal = new List<string>();
        var self = Probe<int>.Journaled("self", journal, 1, 2);
        var other = Probe<int>.Journaled("other", journal, 1, 2);

        Walks.FirstOf(self.Zip(other, (a, b) => a + b), 1);

        Assert.Equal(["walk self", "walk other", "release other", "release self"], journal);
    }

    [Fact]
    public void SelectMany_releases_the_inner_walk_before_the_outer()
    {
        var journal = new List<string>();
        var outer = Probe<int>.Journaled("outer", journal, 1, 2);
        var inners = new[] { Probe<int>.Journaled("inner1", journal, 10, 11), Probe<int>.Journaled("inner2", journal, 20) };

        // Outer values start at 1, hence the index x - 1. The stop falls inside inner1, so both
        // levels are open when the walk is disposed and inner2 is never touched.
        Assert.Equal([10], Walks.FirstOf(outer.SelectMany(x => inners[x - 1]), 1));

        Assert.Equal(["walk outer", "walk inner1", "release inner1", "release outer"], journal);
    }

    [Fact]
    public void SelectMany_asks_for_the_next_inner_only_when_the_previous_is_used_up()
    {
        var calls = new List<int>();
        var result = new Probe<int>(1, 2, 3).SelectMany(x =>
        {
            calls.Add(x);
            return x == 2 ? [] : new[] { x, x };
        });

        // Both elements come from the first inner array, so the selector has run for 1 alone. The
        // calls list must be checked before the full walk below, which appends to it.
        Assert.Equal([1, 1], Walks.FirstOf(result, 2));
        Assert.Equal([1], calls);
        // The empty inner sequence for 2 is passed over without ending the walk. A null one,
        // tested next, is an error and is not treated as empty.
        Assert.Equal([1, 1, 3, 3], Walks.All(result));
        Assert.Throws<NullReferenceException>(() => Walks.All(new Probe<int>(1).SelectMany<int, int>(_ => null!)));
    }

    /// <summary>
    /// The selector succeeds for 1 and throws for 2, at a moment when the outer walk is open and
    /// has to be closed on the way out.
    /// </summary>
    [Fact]
    public void SelectMany_error_of_the_selector_releases_the_outer_walk()
    {
        var outer = new Probe<int>(1, 2);

        Assert.Throws<FormatException>(() => Walks.All(outer.SelectMany<int, int>(x => x == 2 ? throw new FormatException() : new[] { x })));
        Assert.True(outer.AllWalksReleased);
    }

    /// <summary>
    /// Keys are computed anew for each pair and not remembered: 2 outer times 3 inner elements give
    /// 6 calls on both sides. Results follow the outer order first, then the inner order.
    /// </summary>
    [Fact]
    public void Join_is_a_nested_loop_over_every_pair()
    {
        var outerCalls = 0;
        var innerCalls = 0;
        var outer = new Probe<(string Name, int Key)>(("x1", 1), ("x2", 2));
        var inner = new Probe<(string Name, int Key)>(("y1", 1), ("y2", 2), ("y3", 1));

        var result = outer.Join(
            inner,
            o =>
            {
                outerCalls++;
                return o.Key;
            },
            i =>
            {
                innerCalls++;
                return i.Key;
            },
            (o, i) => o.Name + i.Name);

        Assert.Equal(["x1y1", "x1y3", "x2y2"], Walks.All(result));
        Assert.Equal((6, 6), (outerCalls, innerCalls));
    }

    /// <summary>
    /// The key selectors write to the same journal as the inputs, which shows that both inputs are
    /// read and released before any key is computed. One element per side leaves a single pair, so
    /// the last two lines give the order within one comparison.
    /// </summary>
    [Fact]
    public void Join_reads_the_inner_input_first_and_compares_inner_key_then_outer()
    {
        var journal = new List<string>();
        var outer = Probe<string>.Journaled("outer", journal, "a");
        var inner = Probe<string>.Journaled("inner", journal, "a");

        Walks.All(outer.Join(
            inner,
            o =>
            {
                journal.Add("outer key");
                return o;
            },
            i =>
            {
                journal.Add("inner key");
                return i;
            },
            (o, i) => o + i));

        // Each input is counted, then read again, by the materialisation.
        Assert.Equal(
            ["walk inner", "release inner", "walk inner", "release inner", "walk outer", "release outer", "walk outer", "release outer", "inner key", "outer key"],
            journal);
    }

    /// <summary>
    /// The selectors throw when called, so an empty result proves that they were not. In the second
    /// half the outer key is valid and the null inner key alone causes the failure.
    /// </summary>
    [Fact]
    public void Join_with_an_empty_inner_calls_no_key_selector_and_a_null_inner_key_fails()
    {
        Func<string, string> failing = _ => throw new FormatException();

        Assert.Empty(Walks.All(new Probe<string>("a").Join(new Probe<string>(), failing, failing, (o, i) => o + i)));
        Assert.Throws<NullReferenceException>(() =>
            Walks.All(new Probe<string>("a").Join(new Probe<string>("b"), o => o, _ => (string)null!, (o, i) => o + i)));
    }

    /// <summary>
    /// Element 2 has a null key on both sides. The first advance joins 1 with 1 and yields 2; the
    /// next goes on to outer 1 with inner 2, whose key is null, and throws instead of treating it
    /// as unequal.
    /// </summary>
    [Fact]
    public void Join_fails_at_an_empty_optional_inner_key_even_against_an_empty_outer_key()
    {
        var joined = new Probe<int>(1, 2).Join(new Probe<int>(1, 2), o => o == 2 ? null : (int?)o, i => i == 2 ? null : (int?)i, (o, i) => o + i);
        using var walk = joined.GetEnumerator();

        Assert.True(walk.MoveNext());
        Assert.Equal(2, walk.Current);
        Assert.Throws<NullReferenceException>(() => walk.MoveNext());
    }

    /// <summary>
    /// The key is the first character, so "a2" repeats the key of "a1" and is dropped. The second
    /// walk gives the same result because the seen keys belong to the walk; if they were shared, it
    /// would be empty.
    /// </summary>
    [Fact]
    public void DistinctBy_keeps_the_first_of_each_key_per_walk()
    {
        var result = new Probe<string>("a1", "b1", "a2").DistinctBy(s => s[0]);

        Assert.Equal(["a1", "b1"], Walks.All(result));
        Assert.Equal(["a1", "b1"], Walks.All(result));
    }

    /// <summary>
    /// The first null is kept and the second dropped. Storage for the seen keys must therefore
    /// accept null, which a plain Dictionary key does not.
    /// </summary>
    [Fact]
    public void Distinct_treats_null_as_a_key()
    {
        Assert.Equal(["a", null, "b"], Walks.All(new Probe<string?>("a", null, "a", null, "b").Distinct()));
    }

    /// <summary>
    /// The position rises for refused elements too: "b" is at 1 and "d" at 3. If only accepted
    /// elements counted, the position would stay at 0 and nothing would pass.
    /// </summary>
    [Fact]
    public void Positions_count_every_pulled_element()
    {
        Assert.Equal(["b", "d"], Walks.All(new Probe<string>("a", "b", "c", "d").Where((_, i) => i % 2 == 1)));
        Assert.Equal(["a0", "b1"], Walks.All(new Probe<string>("a", "b").Select((s, i) => s + i)));
    }

    [Fact]
    public void Select_and_Where_over_arrays_and_sequences_agree()
    {
        Assert.Equal([2, 4, 6], Walks.All(new[] { 1, 2, 3 }.Select(x => x * 2)));
        Assert.Equal([2, 4, 6], Walks.All(new Probe<int>(1, 2, 3).Select(x => x * 2)));
        Assert.Equal([2], Walks.All(new[] { 1, 2, 3 }.Where(x => x % 2 == 0)));
        Assert.Equal([2], Walks.All(new Probe<int>(1, 2, 3).Where(x => x % 2 == 0)));
    }

    /// <summary>
    /// The function passed in doubles its argument. Where uses it only for the test, 2, 4, 6
    /// against 2, and so returns the untouched elements 2 and 3. The last entry ignores it and
    /// takes from the array directly.
    /// </summary>
    public static TheoryData<string, Func<int[], Func<int, int>, IEnumerable<int>>, int[]> ArrayOperators() => new()
    {
        { "Select", (a, f) => a.Select(f), [2, 4, 6] },
        { "Where", (a, f) => a.Where(x => f(x) > 2), [2, 3] },
        { "Take", (a, f) => a.Select(f).Take(2), [2, 4] },
        { "Take over the array", (a, _) => a.Take(2), [1, 2] },
    };

    [Theory]
    [MemberData(nameof(ArrayOperators))]
    public void Array_walks_behave_like_the_general_ones(string name, Func<int[], Func<int, int>, IEnumerable<int>> make, int[] expected)
    {
        var result = make([1, 2, 3], x => x * 2);

        // This walk is abandoned after one element. Since it is the result object itself, the full
        // walks below also prove that its position does not leak into later ones.
        using (var first = result.GetEnumerator())
        {
            Assert.Same(result, first);
            Assert.True(first.MoveNext());
            Assert.Throws<NotSupportedException>(first.Reset);
        }

        Assert.True(expected.AsSpan().SequenceEqual([.. Walks.All(result)]), name);
        Assert.Equal(expected, Walks.All(result));
    }

    /// <summary>
    /// Each element goes through the whole chain before the next is read. 1 is refused, 2 is
    /// accepted and converted at once, and 3 and 4 stay untouched until the full walk.
    /// </summary>
    [Fact]
    public void Select_over_Where_over_an_array_calls_predicate_then_selector_per_element()
    {
        var calls = new List<string>();
        var result = new[] { 1, 2, 3, 4 }
            .Where(x =>
            {
                calls.Add("where " + x);
                return x % 2 == 0;
            })
            .Select(x =>
            {
                calls.Add("select " + x);
                return x * 10;
            });

        Assert.Equal([20], Walks.FirstOf(result, 1));
        Assert.Equal(["where 1", "where 2", "select 2"], calls);
        Assert.Equal([20, 40], Walks.All(result));
    }

    /// <summary>
    /// The error at 2 ends the walk for good: 3 is not delivered on a further advance.
    /// </summary>
    [Fact]
    public void An_error_of_the_function_finishes_an_array_walk()
    {
        using var walk = new[] { 1, 2, 3 }.Select(x => x == 2 ? throw new FormatException() : x).GetEnumerator();

        Assert.True(walk.MoveNext());
        Assert.Throws<FormatException>(() => walk.MoveNext());
        Assert.False(walk.MoveNext());
    }

    /// <summary>
    /// Array and probe are held to one expected result, including -1, which means no limit, and 5,
    /// which exceeds the length.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(-1, new[] { 1, 2, 3 })]
    [InlineData(5, new[] { 1, 2, 3 })]
    public void Take_over_an_array_counts_like_the_general_one(int n, int[] expected)
    {
        Assert.Equal(expected, Walks.All(new[] { 1, 2, 3 }.Take(n)));
        Assert.Equal(expected, Walks.All(new Probe<int>(1, 2, 3).Take(n)));
    }

    /// <summary>
    /// Null has no type and is passed over. A derived type counts as a match, so
    /// InvalidOperationException is found when asking for Exception.
    /// </summary>
    [Fact]
    public void OfType_passes_over_nulls_and_other_types()
    {
        var mixed = new object?[] { "a", 1, null, "b", new InvalidOperationException() };

        Assert.Equal(["a", "b"], Walks.All(mixed.OfType<string>()));
        Assert.Single(Walks.All(mixed.OfType<Exception>()));
    }

    /// <summary>
    /// The object case works through the covariance of IEnumerable&lt;T&gt;, which holds for
    /// reference types: a sequence of strings already is one of objects and needs no conversion.
    /// </summary>
    [Fact]
    public void Cast_returns_a_sequence_of_the_target_type_itself()
    {
        var strings = new Probe<string>("a");

        Assert.Same(strings, ((IEnumerable)strings).Cast<string>());
        Assert.Same(strings, ((IEnumerable)strings).Cast<object>());
    }

    /// <summary>
    /// An ArrayList is not a generic sequence, so its elements are converted one by one, and
    /// "three" fails only at its own turn. Null remains null for a reference type but cannot be
    /// unboxed to int.
    /// </summary>
    [Fact]
    public void Cast_converts_each_element_as_it_is_pulled()
    {
        var objects = new ArrayList { 1, 2, "three" };

        using var walk = objects.Cast<int>().GetEnumerator();
        Assert.True(walk.MoveNext());
        Assert.True(walk.MoveNext());
        Assert.Throws<InvalidCastException>(() => walk.MoveNext());

        Assert.Equal(["a", null], Walks.All(new ArrayList { "a", null }.Cast<string?>()));
        Assert.Throws<NullReferenceException>(() => Walks.All(new ArrayList { null }.Cast<int>()));
    }

    [Fact]
    public void DoLazy_acts_only_on_pulled_elements()
    {
        var seen = new List<int>();

        Assert.Equal([1, 2], Walks.FirstOf(new Probe<int>(1, 2, 3).DoLazy(seen.Add), 2));
        Assert.Equal([1, 2], seen);
    }

    /// <summary>
    /// A negative count gives an empty sequence, where the standard Enumerable.Range would throw.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(-5, new int[0])]
    [InlineData(3, new[] { 0, 1, 2 })]
    public void Range_counts_from_zero(int count, int[] expected)
    {
        Assert.Equal(expected, Walks.All(SequenceExtensions.Range(count)));
    }

    [Fact]
    public void Empty_is_a_new_sequence_each_time()
    {
        Assert.Empty(Walks.All(SequenceExtensions.Empty<int>()));
        Assert.NotSame(SequenceExtensions.Empty<int>(), SequenceExtensions.Empty<int>());
    }

    [Fact]
    public void Reverse_builds_a_new_list_at_the_call()
    {
        var source = new List<int> { 1, 2, 3 };
        var probe = new Probe<int>(1, 2, 3);

        // Without the cast, List<T>'s own Reverse would be chosen, which reverses in place and
        // returns nothing. Adding 4 afterwards shows that the result was built at the call.
        var reversed = ((IEnumerable<int>)source).Reverse();
        source.Add(4);

        Assert.Equal([3, 2, 1], reversed);
        Assert.Equal([3, 2, 1], probe.Reverse());
        Assert.Equal(1, probe.Walks);
    }

    [Fact]
    public void Reverse_of_an_array_reaches_the_copying_operator()
    {
        var array = new[] { 1, 2, 3 };

        // The declared type matters: it compiles only if the call binds to the operator that
        // returns a new list, not to an in-place reversal returning void.
        List<int> reversed = array.Reverse();

        Assert.Equal([3, 2, 1], reversed);
        Assert.Equal([1, 2, 3], array);
        Assert.Null(((int[]?)null).Reverse());
        Assert.Equal(["Enumerable is null."], _log.Errors);
    }

    /// <summary>
    /// The functions are called per element, so empty sources never reach them, and the missing
    /// predicate fails at the first element.
    /// </summary>
    [Fact]
    public void Missing_function_objects_fail_only_when_called()
    {
        Func<int, int> noSelector = null!;
        Func<int, bool> noPredicate = null!;

        Assert.Empty(Walks.All(new Probe<int>().Select(noSelector)));
        Assert.Empty(Walks.All(new Probe<int>().Where(noPredicate)));
        Assert.Throws<NullReferenceException>(() => Walks.All(new Probe<int>(1).Where(noPredicate)));
    }
}
