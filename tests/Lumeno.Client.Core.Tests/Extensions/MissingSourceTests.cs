/*
 * Checks what the sequence operators return or throw for a null source, together with the exact
 * log contents. EagerOperators lists calls that respond at once, with the expected log line and
 * outcome as text; LazyOperators lists calls that respond only when walked, with a flag separating
 * those that log and yield nothing from those that throw. Zip and Join have their own tests
 * because they take two inputs, and the order of asking shows. Log entries pile up within a test,
 * so expected line counts include earlier walks.
 */
using Fenrook.Engine;
using Lumeno.Client.Core.Extensions;

namespace Lumeno.Client.Core.Tests.Extensions;

/// <summary>Every eager operator given a missing source: what is logged, and what comes back.</summary>
public sealed class MissingSourceTests : IDisposable
{
    private const string Null = "Enumerable is null.";

    /// <summary>
    /// Typed nulls, so that the static type selects the overload under test. Calling an extension
    /// method on null is an ordinary static call, which lets the operator itself decide what
    /// happens.
    /// </summary>
    private static readonly IEnumerable<int>? Ints = null;
    private static readonly IEnumerable<string>? Strings = null;
    private static readonly IEnumerable<decimal>? Decimals = null;
    private static readonly IEnumerable<float>? Floats = null;

    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// A null log line means that nothing at all may be logged; a "throws" result can still come
    /// with a line, as the SortBy forms show by logging first and failing afterwards. All gives
    /// False for a null source, although it is true for an empty one. Max with a selector returns
    /// the element and not the selected value, hence "null" for strings although the selector
    /// yields a length. Skip and Cast are listed here because they react to null at the call, Skip
    /// with null and Cast with an empty sequence.
    /// </summary>
    public static TheoryData<string, Func<object?>, string?, string> EagerOperators() => new()
    {
        { "First", () => Ints.First(), Null, "0" },
        { "First(func)", () => Ints.First(x => x > 0), Null, "0" },
        { "FirstOrDefault(required)", () => Ints.FirstOrDefault(isRequired: true), Null, "0" },
        { "FirstOrDefault(func, required)", () => Ints.FirstOrDefault(x => x > 0, isRequired: true), Null, "0" },
        { "FirstOrCustomDefault", () => Ints.FirstOrCustomDefault(7, isRequired: true), Null, "7" },
        { "FirstOrCustomDefault(func)", () => Ints.FirstOrCustomDefault(x => x > 0, 7, isRequired: true), Null, "7" },
        { "LastOrDefault", () => Strings.LastOrDefault(), Null, "null" },
        { "LastOrDefault(func)", () => Ints.LastOrDefault(x => x > 0), Null, "0" },
        { "Any", () => Ints.Any(), Null, "False" },
        { "Any(func)", () => Ints.Any(x => x > 0), Null, "False" },
        { "All", () => Ints.All(x => x > 0), Null, "False" },
        { "Contains(sequence)", () => Ints.Contains(1), Null, "False" },
        { "Contains(array)", () => ((int[])null!).Contains(1), null, "throws ArgumentNullException" },
        { "IndexOf(array)", () => ((int[])null!).IndexOf(1), null, "throws ArgumentNullException" },
        { "Count", () => Ints.Count(), Null, "0" },
        { "Count(checker)", () => Ints.Count(x => x > 0), Null, "0" },
        { "FindIndex", () => Ints!.FindIndex(x => x > 0), null, "throws ArgumentNullException" },
        { "IsNullOrEmpty", () => Ints.IsNullOrEmpty(), null, "True" },
        { "ElementsEqual", () => ((IList<int>)null!).ElementsEqual([]), null, "throws NullReferenceException" },
        { "RandomElement", () => ((IList<int>?)null).RandomElement(), null, "0" },
        { "Aggregate", () => Ints.Aggregate((a, b) => a + b), Null, "0" },
        { "Max", () => Ints.Max(), Null, "0" },
        { "Min", () => Strings.Min(), Null, "null" },
        { "Max(selector)", () => Strings.Max(s => s.Length), Null, "null" },
        { "Min(selector)", () => Ints.Min(x => -x), Null, "0" },
        { "Sum(int selector)", () => Strings.Sum(s => s.Length), Null, "0" },
        { "Sum(float selector)", () => Strings.Sum(s => (float)s.Length), Null, "0" },
        { "GroupBy", () => Ints.GroupBy(x => x % 2).Count, Null, "0" },
        { "ToArray", () => Ints.ToArray(), Null, "null" },
        { "ToDictionary", () => Ints!.ToDictionary(x => x, x => x), null, "throws NullReferenceException" },
        { "ToList", () => Ints.ToList(), Null, "null" },
        { "Do", () => Do(() => Ints.Do(_ => { })), Null, "done" },
        { "Do(indexed)", () => Do(() => Ints.Do((_, _) => { })), Null, "done" },
        { "Reverse", () => Ints.Reverse(), Null, "null" },
        { "Skip", () => Ints.Skip(1), Null, "null" },
        { "Cast", () => ((System.Collections.IEnumerable?)null).Cast<int>(), Null, "[]" },
        { "SortBy", () => Ints.SortBy((a, b) => a < b), Null, "throws NullReferenceException" },
        { "SortBy(heap)", () => Ints.SortBy((a, b) => a < b, byHeap: true), Null, "throws NullReferenceException" },
        { "SortByDescending", () => Ints.SortByDescending((a, b) => a < b), Null, "throws NullReferenceException" },
        { "SortByDescending(heap)", () => Ints.SortByDescending((a, b) => a < b, byHeap: true), Null, "throws NullReferenceException" },
        { "Sum(int)", () => Ints.Sum(), Null, "0" },
        { "Sum(decimal)", () => Decimals.Sum(), Null, "0" },
        { "GetAverage(int)", () => Ints.GetAverage(), Null, "0" },
        { "GetAverage(float)", () => Floats.GetAverage(), Null, "0" },
        { "GetAverageFloat", () => Ints.GetAverageFloat(), Null, "0" },
    };

    [Theory]
    [MemberData(nameof(EagerOperators))]
    public void Eager_operator_with_a_missing_source(string name, Func<object?> call, string? errorLine, string result)
    {
        // Must come before the log is read, since this is where the call runs. Exceptions are
        // turned into text too, so one comparison covers values and failures.
        Assert.Equal(result, Describe.Outcome(call));

        // Requires exactly one entry, in the Error sink and without an exception, or none. Extra
        // lines fail the test as much as missing ones, and the message then shows the actual
        // entries.
        var expected = errorLine is null ? [] : new[] { new LogEntry(LogSink.Error, errorLine, null) };
        Assert.True(expected.AsSpan().SequenceEqual([.. _log.Entries]), name + ": " + Describe.Value(_log.Entries));
    }

    /// <summary>
    /// True means the walk logs the null source and ends empty; false means it throws
    /// NullReferenceException and logs nothing. The calls themselves must succeed, even with null.
    /// </summary>
    public static TheoryData<string, Func<IEnumerable<int>>, bool> LazyOperators() => new()
    {
        { "Select", () => Ints.Select(x => x), true },
        { "Select(position)", () => Ints.Select((x, i) => x + i), true },
        { "SelectMany", () => Ints.SelectMany(x => new[] { x }), true },
        { "Where", () => Ints.Where(x => x > 0), true },
        { "Where(position)", () => Ints.Where((x, i) => i > 0), true },
        { "OfType", () => ((System.Collections.IEnumerable?)null).OfType<int>(), true },
        { "DoLazy", () => Ints.DoLazy(_ => { }), true },
        { "Take", () => Ints.Take(2), true },
        { "TakeWhile", () => Ints.TakeWhile(x => x > 0), true },
        { "SkipWhile", () => Ints.SkipWhile(x => x > 0), true },
        { "Union(sequence)", () => Ints!.Union(new[] { 1 }), false },
        { "Union(value)", () => Ints!.Union(1), false },
        { "Zip", () => Ints!.Zip(new[] { 1 }, (a, b) => a + b), false },
        { "Distinct", () => Ints!.Distinct(), false },
        { "DistinctBy", () => Ints!.DistinctBy(x => x), false },
    };

    [Theory]
    [MemberData(nameof(LazyOperators))]
    public void Lazy_operator_with_a_missing_source_reports_at_every_walk(string name, Func<IEnumerable<int>> call, bool logs)
    {
        var result = call();
        Assert.Empty(_log.Entries);

        // Two walks show that the check belongs to the walk and not to the call. The log is not
        // cleared in between, so one line is expected after the first walk and two after the
        // second.
        for (var walk = 1; walk <= 2; walk++)
        {
            if (logs)
            {
                Assert.Empty(Walks.All(result));
                Assert.Equal(Enumerable(Null, walk), _log.Errors);
            }
            else
            {
                Assert.Throws<NullReferenceException>(() => Walks.All(result));
                Assert.Empty(_log.Entries);
            }
        }

        Assert.NotNull(name);
    }

    /// <summary>
    /// Self fails before other is asked for its walk, so nothing of other is opened that would need
    /// releasing.
    /// </summary>
    [Fact]
    public void Zip_asks_self_before_other()
    {
        var other = new Probe<int>(1);

        Assert.Throws<NullReferenceException>(() => Walks.All(Ints!.Zip(other, (a, b) => a + b)));
        Assert.Equal(0, other.Walks);
    }

    /// <summary>
    /// Both inputs are read, and reported, before the failure: two lines per walk, four after two
    /// walks. Failing at the first missing input would leave only two.
    /// </summary>
    [Fact]
    public void Join_logs_each_missing_input_at_every_walk_before_failing()
    {
        var bothMissing = Ints.Join(Ints, x => x, x => x, (a, b) => a + b);

        Assert.Throws<NullReferenceException>(() => Walks.All(bothMissing));
        Assert.Throws<NullReferenceException>(() => Walks.All(bothMissing));
        Assert.Equal(Enumerable(Null, 4), _log.Errors);
    }

    /// <summary>
    /// Reading the missing inner input logs a line but does not fail. Without outer elements
    /// nothing ever uses it and the result is empty; with one element the pairing reaches it and
    /// throws. Each of the two walks adds one line.
    /// </summary>
    [Fact]
    public void Join_with_a_missing_inner_fails_only_at_the_first_outer_element()
    {
        Assert.Empty(Walks.All(new Probe<int>().Join(Ints, x => x, x => x, (a, b) => a + b)));
        Assert.Throws<NullReferenceException>(() => Walks.All(new Probe<int>(1).Join(Ints, x => x, x => x, (a, b) => a + b)));
        Assert.Equal(Enumerable(Null, 2), _log.Errors);
    }

    /// <summary>
    /// Gives a void operator a value to compare in the table. "done" is reached only if the action
    /// returns normally; an exception passes through and shows up in the outcome instead.
    /// </summary>
    private static string Do(Action action)
    {
        action();
        return "done";
    }

    /// <summary>
    /// Builds the expected log, the same line repeated count times, so that comparing it checks the
    /// text and the number of lines at once.
    /// </summary>
    private static string[] Enumerable(string line, int count)
    {
        var lines = new string[count];
        Array.Fill(lines, line);
        return lines;
    }
}
