/*
 * Turns a call's result, or the exception it throws, into one string. Outcome runs the call and
 * hands the result to Value, which goes through Sequence and back to itself for nested elements.
 */
using System.Collections;
using System.Globalization;

namespace Lumeno.Client.Core.Tests.Extensions;

/// <summary>Short text forms of results, so tables of cases can compare them as strings.</summary>
internal static class Describe
{
    public static string Outcome(Func<object?> call)
    {
        try
        {
            // Formatting happens inside the try because a deferred sequence may throw only when it
            // is walked.
            return Value(call());
        }
        catch (Exception e)
        {
            return "throws " + e.GetType().Name;
        }
    }

    /// <summary>
    /// The order of the arms matters: a string is also an IEnumerable and would otherwise be split
    /// into characters. The invariant culture keeps 1.5 from becoming "1,5" on some machines, and
    /// tuples fall through to their own ToString, as in "(b, 7)".
    /// </summary>
    public static string Value(object? value) => value switch
    {
        null => "null",
        string text => text,
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        IEnumerable sequence => Sequence(sequence),
        _ => value.ToString() ?? "null",
    };

    private static string Sequence(IEnumerable sequence)
    {
        var parts = new List<string>();
        foreach (var element in sequence)
        {
            parts.Add(Value(element));
        }

        return "[" + string.Join(", ", parts) + "]";
    }
}
