/*
 * Answers questions about a sequence at the call: its first or last element, whether and where
 * something occurs, how many elements there are. The First family funnels into the two
 * FirstOrCustomDefault overloads, where isRequired decides whether finding nothing is logged.
 * LastOrDefault and Count look at the runtime type of the source and use its indexer or stored
 * count where they can, walking it otherwise. FindIndex, ElementsEqual and the array searches do
 * not follow the log-and-return rule and raise when their input is missing.
 */
using Fenrook.Engine;

namespace Lumeno.Client.Core.Extensions;

/// <summary>
/// The SDK's sequence operators. They never raise for a missing source: eager ones write
/// "Enumerable is null." to the error sink and return a neutral result, lazy ones do so when walked.
/// Several of them deliberately differ from the platform's operators of the same name.
/// </summary>
public static partial class SequenceExtensions
{
    internal const string NullSourceMessage = "Enumerable is null.";
    internal const string EmptySequenceMessage = "Sequesnce is empty";

    internal static void LogNullSource() => ConsoleLog.Error(NullSourceMessage);

    // The text keeps its misspelling: log readers search for it as it has always been written.
    private static void LogEmptySequence() => ConsoleLog.Exception(new InvalidOperationException(EmptySequenceMessage));

    /// <summary>
    /// Finding nothing is logged, not thrown, and the caller still gets default(T). For an int
    /// sequence that is 0, which looks the same as a first element of 0.
    /// </summary>
    public static T? First<T>(this IEnumerable<T>? self) => FirstOrDefault(self, isRequired: true);

    public static T? First<T>(this IEnumerable<T>? self, Func<T, bool> func) => FirstOrDefault(self, func, isRequired: true);

    public static T? FirstOrDefault<T>(this IEnumerable<T>? self, bool isRequired = false) => FirstOrCustomDefault(self, default(T)!, isRequired);

    public static T? FirstOrDefault<T>(this IEnumerable<T>? self, Func<T, bool> func, bool isRequired = false) =>
        FirstOrCustomDefault(self, func, default(T)!, isRequired);

    /// <summary>
    /// The given default comes back for a missing source as well as for an empty one; only the
    /// missing one is logged regardless of isRequired.
    /// </summary>
    public static T FirstOrCustomDefault<T>(this IEnumerable<T>? self, T defaultValue, bool isRequired = false)
    {
        if (self is null)
        {
            LogNullSource();
            return defaultValue;
        }

        // Pulls at most one element, and the block releases the walk before an empty source is
        // logged.
        using (var walk = self.GetEnumerator())
        {
            if (walk.MoveNext())
            {
                return walk.Current;
            }
        }

        if (isRequired)
        {
            LogEmptySequence();
        }

        return defaultValue;
    }

    public static T FirstOrCustomDefault<T>(this IEnumerable<T>? self, Func<T, bool> func, T defaultValue, bool isRequired = false)
    {
        if (self is null)
        {
            LogNullSource();
            return defaultValue;
        }

        foreach (var element in self)
        {
            if (func(element))
            {
                return element;
            }
        }

        // Reached both when the source is empty and when no element matched, so the logged text
        // does not tell the two apart.
        if (isRequired)
        {
            LogEmptySequence();
        }

        return defaultValue;
    }

    public static T? LastOrDefault<T>(this IEnumerable<T>? self)
    {
        switch (self)
        {
            case null:
                LogNullSource();
                return default;
            // Arrays and lists are read by index, without a walk; an empty one gives the default
            // and logs nothing.
            case T[] array:
                return array.Length == 0 ? default : array[^1];
            case List<T> list:
                return list.Count == 0 ? default : list[^1];
        }

        var last = default(T);
        foreach (var element in self)
        {
            last = element;
        }

        return last;
    }

    /// <summary>
    /// How often the predicate runs depends on the source. Arrays and lists are searched from the
    /// end up to the first match, while other sources are walked forward in full, keeping the
    /// latest match. Looking for an even number in 1, 2, 3, 4 takes one call on an array and four
    /// on a lazy sequence, so the predicate should not rely on side effects.
    /// </summary>
    public static T? LastOrDefault<T>(this IEnumerable<T>? self, Func<T, bool> func)
    {
        switch (self)
        {
            case null:
                LogNullSource();
                return default;
            case T[] array:
                for (var i = array.Length - 1; i >= 0; i--)
                {
                    if (func(array[i]))
                    {
                        return array[i];
                    }
                }

                return default;
            case List<T> list:
                for (var i = list.Count - 1; i >= 0; i--)
                {
                    if (func(list[i]))
                    {
                        return list[i];
                    }
                }

                return default;
        }

        var last = default(T);
        foreach (var element in self)
        {
            if (func(element))
            {
                last = element;
            }
        }

        return last;
    }

    public static bool Any<T>(this IEnumerable<T>? self)
    {
        if (self is null)
        {
            LogNullSource();
            return false;
        }

        using var walk = self.GetEnumerator();
        // One advance is enough to decide, so a long or endless source is not walked through; a
        // lazy one still runs up to its first element.
        return walk.MoveNext();
    }

    public static bool Any<T>(this IEnumerable<T>? self, Func<T, bool> func)
    {
        if (self is null)
        {
            LogNullSource();
            return false;
        }

        foreach (var element in self)
        {
            if (func(element))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>False at the first element that fails; true for an empty source, false for a missing one.</summary>
    public static bool All<T>(this IEnumerable<T>? self, Func<T, bool> func)
    {
        if (self is null)
        {
            LogNullSource();
            return false;
        }

        foreach (var element in self)
        {
            if (!func(element))
            {
                return false;
            }
        }

        return true;
    }

    public static bool Contains<T>(this IEnumerable<T>? self, T value)
    {
        if (self is null)
        {
            LogNullSource();
            return false;
        }

        // The default comparer uses the type's own equality and accepts nulls, so searching for
        // null finds a null element.
        var comparer = EqualityComparer<T>.Default;
        foreach (var element in self)
        {
            if (comparer.Equals(element, value))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Searches the array directly; a missing array is an argument error, not a log line.</summary>
    public static bool Contains<T>(this T[] self, T obj) => IndexOf(self, obj) != -1;

    /// <summary>
    /// Gives the position of the first of several equal elements, or -1, the value Contains tests
    /// for.
    /// </summary>
    public static int IndexOf<T>(this T[] self, T obj) => Array.IndexOf(self, obj);

    public static int Count<T>(this IEnumerable<T>? self)
    {
        switch (self)
        {
            case null:
                LogNullSource();
                return 0;
            // A collection reports its stored count without a walk. A lazy source has to be run to
            // its end, with its selectors and filters, and an endless one never returns.
            case ICollection<T> collection:
                return collection.Count;
        }

        var count = 0;
        using var walk = self.GetEnumerator();
        while (walk.MoveNext())
        {
            count++;
        }

        return count;
    }

    public static int Count<T>(this IEnumerable<T>? self, Func<T, bool> checker)
    {
        if (self is null)
        {
            LogNullSource();
            return 0;
        }

        var count = 0;
        foreach (var element in self)
        {
            if (checker(element))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Position of the first match, or -1: searching 5, 8, 9 for a value above 7 gives 1. Missing
    /// arguments raise before anything is walked.
    /// </summary>
    public static int FindIndex<T>(this IEnumerable<T> items, Func<T, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(predicate);

        var index = 0;
        foreach (var element in items)
        {
            if (predicate(element))
            {
                return index;
            }

            // Moves on only after the test, so a match returns its own zero-based position.
            index++;
        }

        return -1;
    }

    /// <summary>True for a missing or empty source; a missing one is not logged here.</summary>
    public static bool IsNullOrEmpty<T>(this IEnumerable<T>? list) => list is null || !Any(list);

    /// <summary>
    /// Compares position by position, so 1, 2 and 2, 1 differ, while two empty lists are equal.
    /// Both lists must be present, as their counts are read straight away.
    /// </summary>
    public static bool ElementsEqual<T>(this IList<T> list1, IList<T> list2)
    {
        if (list1.Count != list2.Count)
        {
            return false;
        }

        var comparer = EqualityComparer<T>.Default;
        for (var i = 0; i < list1.Count; i++)
        {
            if (!comparer.Equals(list1[i], list2[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>An element at an index drawn from the engine's shared random generator.</summary>
    public static T? RandomElement<T>(this IList<T>? list)
    {
        // An empty list has no valid index to draw, so it shares the default result with a missing
        // one; neither is logged.
        if (list is null || list.Count == 0)
        {
            return default;
        }

        // The upper bound passed is one past the last index, so this relies on Range leaving its
        // upper bound out.
        return list[GameRandom.Range(0, list.Count)];
    }
}
