/*
 * Pins down what the element-query operators return, how many elements they pull and what they
 * write to the log. A test hands an operator a Probe, a ProbeCollection, a plain array or list, or
 * null, then checks the result and, where it matters, the probe's counters (Pulled, Walks,
 * AllWalksReleased) or the entries held by _log. xUnit constructs the class anew for every test
 * case, so a case starts with its own log capture and disposes it at the end. Messages narrows the
 * captured entries to one sink.
 */
using Fenrook.Engine;
using Lumeno.Client.Core.Extensions;

namespace Lumeno.Client.Core.Tests.Extensions;

public sealed class ElementQueryTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// The result is null in both cases; the flag decides only whether one line reaches the
    /// Exception sink. Errors stays empty even when required, because that sink is where a null
    /// source is reported, not an empty one. The text is compared exactly, so it must match the
    /// operator's message letter for letter.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FirstOrDefault_on_empty_source_logs_only_when_required(bool isRequired)
    {
        var result = new Probe<string>().FirstOrDefault(isRequired);

        Assert.Null(result);
        Assert.Empty(_log.Errors);
        var expected = isRequired ? new[] { "Sequesnce is empty" } : [];
        Assert.Equal(expected, Messages(LogSink.Exception));
    }

    /// <summary>
    /// The second call has elements, 1 and 3, but none is even. A failed match is reported with the
    /// same text as an empty source, hence two identical lines, and 0 is default(int).
    /// </summary>
    [Fact]
    public void First_on_empty_source_logs_and_returns_default()
    {
        Assert.Equal(0, new Probe<int>().First());
        Assert.Equal(0, new Probe<int>(1, 3).First(x => x % 2 == 0));

        Assert.Equal(["Sequesnce is empty", "Sequesnce is empty"], Messages(LogSink.Exception));
    }

    [Fact]
    public void FirstOrDefault_with_unmatched_predicate_and_required_logs()
    {
        Assert.Equal(0, new Probe<int>(1, 3).FirstOrDefault(x => x > 5, isRequired: true));

        Assert.Equal(["Sequesnce is empty"], Messages(LogSink.Exception));
    }

    /// <summary>
    /// The custom value 7 comes back from both overloads. Although isRequired is true, a null
    /// source adds no second report to the Exception sink: two calls leave two error lines and
    /// nothing else.
    /// </summary>
    [Fact]
    public void FirstOrCustomDefault_of_missing_source_writes_only_the_null_message()
    {
        Assert.Equal(7, ((IEnumerable<int>?)null).FirstOrCustomDefault(7, isRequired: true));
        Assert.Equal(7, ((IEnumerable<int>?)null).FirstOrCustomDefault(x => x > 0, 7, isRequired: true));

        Assert.Equal(["Enumerable is null.", "Enumerable is null."], _log.Errors);
        Assert.Empty(_log.Exceptions);
    }

    /// <summary>
    /// With isRequired left out, falling back to the custom value is silent, both for no match and
    /// for no elements.
    /// </summary>
    [Fact]
    public void FirstOrCustomDefault_returns_custom_default_when_nothing_matches()
    {
        Assert.Equal(-1, new Probe<int>(1, 2).FirstOrCustomDefault(x => x > 5, -1));
        Assert.Equal(-1, new Probe<int>().FirstOrCustomDefault(-1));
        Assert.Empty(_log.Entries);
    }

    /// <summary>
    /// 1 fails and 2 passes, so the walk ends after two of the four elements and must still be
    /// disposed.
    /// </summary>
    [Fact]
    public void First_stops_at_the_deciding_element_and_releases_the_walk()
    {
        var probe = new Probe<int>(1, 2, 3, 4);

        Assert.Equal(2, probe.First(x => x % 2 == 0));

        Assert.Equal(2, probe.Pulled);
        Assert.True(probe.AllWalksReleased);
    }

    /// <summary>
    /// The empty array and list matter most: their last index would be -1, and the expected answer
    /// is 0 with no log entry, not a range error.
    /// </summary>
    [Fact]
    public void LastOrDefault_reads_arrays_and_lists_by_index()
    {
        Assert.Equal(0, Array.Empty<int>().LastOrDefault());
        Assert.Equal(0, new List<int>().LastOrDefault());
        Assert.Equal(3, new[] { 1, 2, 3 }.LastOrDefault());
        Assert.Equal(3, new List<int> { 1, 2, 3 }.LastOrDefault());
        Assert.Equal(3, new Probe<int>(1, 2, 3).LastOrDefault());
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void LastOrDefault_with_predicate_on_array_scans_backward_once()
    {
        var seen = new List<int>();

        // The predicate refuses everything, which forces a full scan, and records its arguments.
        // The order 3, 2, 1 shows a backward scan testing each element once; a forward one would
        // record 1, 2, 3.
        var result = new[] { 1, 2, 3 }.LastOrDefault(x =>
        {
            seen.Add(x);
            return false;
        });

        Assert.Equal(0, result);
        Assert.Equal([3, 2, 1], seen);
    }

    [Fact]
    public void LastOrDefault_with_predicate_finds_the_last_match_everywhere()
    {
        static bool Even(int x) => x % 2 == 0;

        Assert.Equal(4, new[] { 2, 4, 5 }.LastOrDefault(Even));
        Assert.Equal(4, new List<int> { 2, 4, 5 }.LastOrDefault(Even));

        // A probe can only be read forwards, so 4 is known to be the last match only after 5 has
        // been pulled and refused: three pulls.
        var probe = new Probe<int>(2, 4, 5);
        Assert.Equal(4, probe.LastOrDefault(Even));
        Assert.Equal(3, probe.Pulled);
    }

    [Fact]
    public void Any_All_and_Contains_decide_early()
    {
        // One probe serves all four calls, so Pulled adds up across walks. Any needs one element,
        // the predicate matches at 2, All is refuted at 2, and Contains meets 3 at the third pull.
        var probe = new Probe<int>(1, 2, 3, 4);

        Assert.True(probe.Any());
        Assert.True(probe.Any(x => x == 2));
        Assert.False(probe.All(x => x < 2));
        Assert.True(probe.Contains(3));

        // One element, then two, then two, then three.
        Assert.Equal(1 + 2 + 2 + 3, probe.Pulled);
        Assert.True(probe.AllWalksReleased);
    }

    /// <summary>
    /// The predicates return the opposite of the expected result, so the answers can only come from
    /// the source being empty.
    /// </summary>
    [Fact]
    public void Empty_source_gives_false_for_Any_and_true_for_All()
    {
        Assert.False(new Probe<int>().Any());
        Assert.False(new Probe<int>().Any(_ => true));
        Assert.True(new Probe<int>().All(_ => false));
        Assert.Empty(_log.Entries);
    }

    /// <summary>
    /// Null is searched for like any other value, so the comparison has to cope with null on either
    /// side.
    /// </summary>
    [Fact]
    public void Contains_finds_a_null_element()
    {
        Assert.True(new Probe<string?>("a", null).Contains(null));
        Assert.False(new Probe<string?>("a", "b").Contains(null));
        Assert.True(new[] { "a", null }.Contains(null));
    }

    /// <summary>
    /// 6 occurs at positions 1 and 3; IndexOf reports the first, and -1 when the value is absent.
    /// </summary>
    [Fact]
    public void Array_forms_search_the_array()
    {
        var array = new[] { 5, 6, 7, 6 };

        Assert.Equal(1, array.IndexOf(6));
        Assert.Equal(-1, array.IndexOf(9));
        Assert.True(array.Contains(7));
        Assert.False(array.Contains(9));
    }

    [Fact]
    public void Count_asks_a_collection_without_walking_it()
    {
        var collection = new ProbeCollection<int>(1, 2, 3);
        var probe = new Probe<int>(1, 2, 3);

        Assert.Equal(3, collection.Count<int>());
        Assert.Equal(3, probe.Count());
        Assert.Equal(2, collection.Count(x => x > 1));

        // The collection's total of 1 comes from the predicate overload, which has to see the
        // elements; the plain count adds no walk. The probe has to be walked even for its plain
        // count.
        Assert.Equal(1, collection.Walks);
        Assert.Equal(1, probe.Walks);
    }

    [Fact]
    public void FindIndex_counts_positions_and_tests_its_arguments_first()
    {
        Assert.Equal(2, new Probe<int>(4, 5, 6).FindIndex(x => x == 6));
        Assert.Equal(-1, new Probe<int>(4, 5, 6).FindIndex(x => x == 9));

        // Both arguments are null here, yet the error names "items", so the source is checked
        // first. The next line shows that the predicate is checked even when an empty source would
        // never call it.
        Assert.Equal("items", Assert.Throws<ArgumentNullException>(() => ((IEnumerable<int>)null!).FindIndex(null!)).ParamName);
        Assert.Equal("predicate", Assert.Throws<ArgumentNullException>(() => new Probe<int>().FindIndex(null!)).ParamName);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void IsNullOrEmpty_pulls_at_most_one_element()
    {
        var probe = new Probe<int>(1, 2, 3);

        Assert.False(probe.IsNullOrEmpty());
        Assert.True(new Probe<int>().IsNullOrEmpty());
        Assert.True(((IEnumerable<int>?)null).IsNullOrEmpty());

        Assert.Equal(1, probe.Pulled);
        Assert.Empty(_log.Entries);
    }

    /// <summary>
    /// In the first case the shared prefix 1, 2 is equal and only the counts differ; in the last
    /// the counts agree and the order decides.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2 }, new[] { 1, 2, 3 }, false)]
    [InlineData(new int[0], new int[0], true)]
    [InlineData(new[] { 1, 2 }, new[] { 1, 2 }, true)]
    [InlineData(new[] { 1, 2 }, new[] { 2, 1 }, false)]
    public void ElementsEqual_compares_counts_then_elements(int[] first, int[] second, bool expected)
    {
        Assert.Equal(expected, first.ElementsEqual(second));
    }

    [Fact]
    public void ElementsEqual_of_a_missing_list_is_a_null_reference_error()
    {
        Assert.Throws<NullReferenceException>(() => ((IList<int>)null!).ElementsEqual([1]));
        Assert.Throws<NullReferenceException>(() => new[] { 1 }.ElementsEqual(null!));
    }

    /// <summary>
    /// No null check is made up front: an empty source never calls the function, so 0 comes back,
    /// while a single element is enough to fail. FindIndex behaves differently and checks at once.
    /// </summary>
    [Fact]
    public void Missing_function_objects_fail_only_when_called()
    {
        Func<int, bool> missing = null!;

        Assert.Equal(0, new Probe<int>().FirstOrDefault(missing));
        Assert.Equal(0, new Probe<int>().Count(missing));
        Assert.Throws<NullReferenceException>(() => new Probe<int>(1).Any(missing));
    }

    /// <summary>
    /// The source's own exception arrives unchanged, and the operator neither logs it nor keeps the
    /// walk open.
    /// </summary>
    [Fact]
    public void Errors_of_the_source_pass_after_the_walk_is_released()
    {
        var probe = Probe<int>.Failing(1, 1, 2, 3);

        Assert.Throws<ProbeFailure>(() => probe.LastOrDefault());
        Assert.True(probe.AllWalksReleased);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Errors_of_a_predicate_pass_after_the_walk_is_released()
    {
        var probe = new Probe<int>(1, 2);

        Assert.Throws<FormatException>(() => probe.All(_ => throw new FormatException()));
        Assert.True(probe.AllWalksReleased);
    }

    /// <summary>
    /// Keeps log order, so comparing the result checks number and sequence of messages together. An
    /// entry carrying an exception contributes that exception's message, any other its own text.
    /// </summary>
    private IReadOnlyList<string> Messages(LogSink sink)
    {
        var messages = new List<string>();
        foreach (var entry in _log.Entries)
        {
            if (entry.Sink == sink)
            {
                messages.Add(entry.Exception?.Message ?? entry.Message);
            }
        }

        return messages;
    }
}
