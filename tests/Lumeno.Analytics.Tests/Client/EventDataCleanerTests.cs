/*
 * Checks the limits that EventDataCleaner puts on event names, parameters and user properties,
 * together with the exact lines it logs. The theory data pairs an input with the cleaned result
 * and the expected lines, and an empty array means that nothing may be logged. The constructor
 * points the static console log at a capturing one and Dispose puts the old one back. The test
 * framework makes a new instance for each case, so a case starts with an empty log and default
 * settings.
 */
using Fenrook.Engine;
using Lumeno.Analytics.Client.Sender;
using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Client.Core.Logger;
using Microsoft.Extensions.Logging;

namespace Lumeno.Analytics.Tests.Client;

public sealed class EventDataCleanerTests : IDisposable
{
    /// <summary>
    /// Five characters over the limit of 40 for a parameter name; the next text is 20 over the
    /// limit of 100 for a value.
    /// </summary>
    private static readonly string Long45 = new('n', 45);
    private static readonly string Long120 = new('v', 120);

    private readonly CapturingLogBackend _log = new();
    private readonly ILogBackend _previous;
    /// <summary>
    /// The cleaner holds this same object, so a test can still change a limit after the cleaner was
    /// built.
    /// </summary>
    private readonly EventCleanerSettings _settings = new();
    private readonly EventDataCleaner _cleaner;

    public EventDataCleanerTests()
    {
        _previous = ConsoleLog.Backend;
        // Must come before a test logs anything, or its lines would go to the previous log and the
        // comparisons would fail.
        ConsoleLog.Backend = _log;
        _cleaner = new EventDataCleaner(_settings, new EngineLoggerFactory(LogLevel.Warning));
    }

    /// <summary>
    /// Columns: label of the case, name given, name expected, lines logged. A blank or null name is
    /// replaced rather than rejected, and the limit is inclusive: 40 characters pass without a
    /// line, 41 are cut to 40.
    /// </summary>
    public static TheoryData<string, string?, string, string[]> Names => new()
    {
        { "blank", "  ", "EmptyName", ["Event name '  ' is empty."] },
        { "missing", null, "EmptyName", ["Event name '' is empty."] },
        { "41 characters", new string('e', 41), new string('e', 40), [$"Event name '{new string('e', 41)}' exceeds max length: 41 > 40. Will be trimmed."] },
        { "40 characters", new string('e', 40), new string('e', 40), [] },
        { "braces kept as text", "{0}", "{0}", [] },
    };

    /// <summary>Parameters in, parameters out (name=value, in order), and the lines in the order written.</summary>
    public static TheoryData<string, EventParameter[], string[], string[]> Parameters => new()
    {
        { "supported types pass", [new("a", (byte)1), new("b", (sbyte)1), new("c", (short)1), new("d", (ushort)1), new("e", 1), new("f", 1u), new("g", 1L), new("h", 1f), new("i", 1d), new("j", "t"), new("k", true), new("n", null)], ["a=1", "b=1", "c=1", "d=1", "e=1", "f=1", "g=1", "h=1", "i=1", "j=t", "k=True", "n="], [] },
        { "unsupported types go, last first", [new("u", 1UL), new("ok", 1), new("c", 'x'), new("en", DayOfWeek.Monday)], ["ok=1"], ["Parameter 'ev.en' has unsupported type DayOfWeek. Will be removed.", "Parameter 'ev.c' has unsupported type Char. Will be removed.", "Parameter 'ev.u' has unsupported type UInt64. Will be removed."] },
        { "empty names go", [new(" ", 1), new(null, 2), new("k", 3)], ["k=3"], ["Ignoring empty parameter name in 'ev' event.", "Ignoring empty parameter name in 'ev' event."] },
        { "long name and long value", [new(Long45, Long120)], [new string('n', 40) + "=" + new string('v', 100)], [$"Parameter 'ev.{Long45}' exceeds max length: 45 > 40. Will be trimmed.", $"Parameter value 'ev.{new string('n', 40)}' exceeds max length: 120 > 100. Will be trimmed."] },
        { "shared prefixes stay two", [new(new string('p', 40) + "1", 1), new(new string('p', 40) + "2", 2)], [new string('p', 40) + "=1", new string('p', 40) + "=2"], [$"Parameter 'ev.{new string('p', 40)}2' exceeds max length: 41 > 40. Will be trimmed.", $"Parameter 'ev.{new string('p', 40)}1' exceeds max length: 41 > 40. Will be trimmed."] },
        { "30 without allowance keeps 25", Many(30), Enumerable.Range(0, 25).Select(i => $"p{i}={i}").ToArray(), ["Event 'ev' parameter count exceeds max: 30 > 25. Removing redundant parameters"] },
    };

    /// <summary>
    /// Columns: name, value, count passed to the cleaner, expected name and value, lines logged. A
    /// null expected name marks a rejected property. A null value is not a reason to reject:
    /// "missing value" keeps its name and logs nothing.
    /// </summary>
    public static TheoryData<string, object?, int, string?, object?, string[]> UserProperties => new()
    {
        { "plain", 3.5f, 2, "plain", 3.5f, [] },
        { "the 27th", 1, 27, null, null, ["Ignoring 'the 27th'. User Property count exceeds max: 27 > 26."] },
        { " ", 1, 2, null, null, ["Ignoring empty user property name."] },
        { new string('u', 30), "v", 2, new string('u', 24), "v", [$"User Property '{new string('u', 30)}' exceeds max length 30 > 24. Will be trimmed."] },
        { "kind", DayOfWeek.Friday, 2, null, null, ["User Property 'kind' has unsupported type 'DayOfWeek'. Will be removed."] },
        { "text", new string('t', 40), 2, "text", new string('t', 36), [$"User Property value 'text' exceeds max length 40 > 36. Will be trimmed."] },
        { "missing value", null, 2, "missing value", null, [] },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Names_are_replaced_trimmed_or_kept(string what, string? name, string expected, string[] lines)
    {
        Assert.Equal(expected, _cleaner.PrepareName(name));
        // Compares the whole list, so an extra, missing or reordered line fails too.
        Assert.Equal(lines.Select(Line), _log.Lines(LogSink.Error));
        // The label only names the case in the test results; this line keeps the parameter in use.
        Assert.NotNull(what);
    }

    [Theory]
    [MemberData(nameof(Parameters))]
    public void Parameters_are_checked_from_the_last_to_the_first(string what, EventParameter[] given, string[] expected, string[] lines)
    {
        var list = given.ToList();
        // Edits the list in place. Items are visited from the last to the first, so the log runs
        // backwards while the survivors keep their order: for u, ok, c, en the lines name en, c, u
        // and the list ends as ok.
        _cleaner.PrepareParameters("ev", list);
        // The invariant culture keeps the text independent of the machine. A null value becomes
        // empty text, hence "n=".
        Assert.Equal(expected, list.Select(p => p.Name + "=" + Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(lines.Select(Line), _log.Lines(LogSink.Error));
        Assert.NotNull(what);
    }

    /// <summary>
    /// An allowance does not act as a limit of its own. With 30 parameters an allowance of 30 keeps
    /// them all, but 28 is exceeded, and the list then falls back to the general 25 instead of 28.
    /// </summary>
    [Theory]
    [InlineData(30, 30)]
    [InlineData(28, 25)]
    public void An_allowance_keeps_all_or_trims_to_the_general_limit(int allowance, int kept)
    {
        _settings.MaxEventParameters["ev"] = allowance;
        var list = Many(30).ToList();
        _cleaner.PrepareParameters("ev", list);
        Assert.Equal(kept, list.Count);
    }

    [Theory]
    [MemberData(nameof(UserProperties))]
    public void User_properties_are_checked_in_order(string name, object? value, int count, string? expectedName, object? expectedValue, string[] lines)
    {
        // The count is compared with the limit of 26, so 27 is refused even for a valid name; the
        // other cases pass 2 to stay clear of it.
        var prepared = _cleaner.PrepareUserProperty(name, value, count);
        Assert.Equal(expectedName, prepared.Name);
        Assert.Equal(expectedValue, prepared.Value);
        Assert.Equal(lines.Select(Line), _log.Lines(LogSink.Error));
    }

    public void Dispose() => ConsoleLog.Backend = _previous;

    /// <summary>
    /// Many(3) gives p0=0, p1=1, p2=2, so the value shows which items were kept.
    /// </summary>
    private static EventParameter[] Many(int count) => Enumerable.Range(0, count).Select(i => new EventParameter("p" + i, i)).ToArray();

    /// <summary>
    /// Adds the category that the logger writes in front of a message.
    /// </summary>
    private static string Line(string message) => "[EventDataCleaner] " + message;
}
