using System.Diagnostics.CodeAnalysis;
namespace Lumeno.Client.Core.Extensions;

public static partial class SequenceExtensions
{
    /// <summary>Folds from the first element; a one-element source never calls <paramref name="aggregator"/>.</summary>
    public static T? Aggregate<T>(this IEnumerable<T>? self, Func<T, T, T> aggregator)
    {
        if (self is null)
        {
            LogNullSource();
            return default;
        }

        using var walk = self.GetEnumerator();
        if (!walk.MoveNext())
        {
            return default;
        }

        var accumulated = walk.Current;
        while (walk.MoveNext())
        {
            accumulated = aggregator(accumulated, walk.Current);
        }

        return accumulated;
    }

    public static T? Max<T>(this IEnumerable<T>? source) => Extreme(source, greatest: true);

    public static T? Min<T>(this IEnumerable<T>? source) => Extreme(source, greatest: false);

    /// <summary>The element (not the key) with the greatest key; the first of equal keys wins.</summary>
    public static T? Max<T, TKey>(this IEnumerable<T>? source, Func<T, TKey> selector) => ExtremeBy(source, selector, greatest: true);

    /// <summary>The element (not the key) with the least key; the first of equal keys wins.</summary>
    public static T? Min<T, TKey>(this IEnumerable<T>? source, Func<T, TKey> selector) => ExtremeBy(source, selector, greatest: false);

    /// <summary>Adds in 32-bit integers; overflow wraps.</summary>
    public static int Sum<T>(this IEnumerable<T>? self, Func<T, int> summator)
    {
        if (self is null)
        {
            LogNullSource();
            return 0;
        }

        var sum = 0;
        foreach (var element in self)
        {
            sum = unchecked(sum + summator(element));
        }

        return sum;
    }

    /// <summary>Adds in single precision, left to right.</summary>
    public static float Sum<T>(this IEnumerable<T>? self, Func<T, float> summator)
    {
        if (self is null)
        {
            LogNullSource();
            return 0;
        }

        var sum = 0f;
        foreach (var element in self)
        {
            sum += summator(element);
        }

        return sum;
    }

    /// <summary>Groups in the order in which their keys first appear; each group keeps source order.</summary>
    public static OrderedDictionary<TKey, List<T>> GroupBy<T, TKey>(this IEnumerable<T>? self, Func<T, TKey> selector)
        where TKey : notnull
    {
        var groups = new OrderedDictionary<TKey, List<T>>();
        if (self is null)
        {
            LogNullSource();
            return groups;
        }

        foreach (var element in self)
        {
            var key = selector(element);
            if (!groups.TryGetValue(key, out var group))
            {
                group = [];
                groups.Add(key, group);
            }

            group.Add(element);
        }

        return groups;
    }

    /// <summary>
    /// A collection is copied in one block; any other sequence is counted first and then walked
    /// again, so the array has the exact length. A second walk that yields more elements fails.
    /// </summary>
    [return: NotNullIfNotNull(nameof(self))]
    public static T[]? ToArray<T>(this IEnumerable<T>? self)
    {
        switch (self)
        {
            case null:
                LogNullSource();
                return null;
            case ICollection<T> collection:
                var copy = new T[collection.Count];
                collection.CopyTo(copy, 0);
                return copy;
        }

        var array = new T[Count(self)];
        var index = 0;
        foreach (var element in self)
        {
            array[index++] = element;
        }

        return array;
    }

    /// <summary>Unlike the other eager operators, a missing source is not tested for.</summary>
    public static Dictionary<TKey, TValue> ToDictionary<T, TKey, TValue>(this IEnumerable<T> self, Func<T, TKey> key, Func<T, TValue> value)
        where TKey : notnull
    {
        var map = new Dictionary<TKey, TValue>();
        foreach (var element in self)
        {
            map.Add(key(element), value(element));
        }

        return map;
    }

    [return: NotNullIfNotNull(nameof(self))]
    public static List<T>? ToList<T>(this IEnumerable<T>? self)
    {
        if (self is null)
        {
            LogNullSource();
            return null;
        }

        return new List<T>(self);
    }

    public static void Do<T>(this IEnumerable<T>? self, Action<T> action)
    {
        if (self is null)
        {
            LogNullSource();
            return;
        }

        foreach (var element in self)
        {
            action(element);
        }
    }

    public static void Do<T>(this IEnumerable<T>? self, Action<T, int> action)
    {
        if (self is null)
        {
            LogNullSource();
            return;
        }

        var index = 0;
        foreach (var element in self)
        {
            action(element, index++);
        }
    }

    /// <summary>Appends <paramref name="value"/> after the source's elements, even when one equals it.</summary>
    public static IEnumerable<T> Union<T>(this IEnumerable<T> self, T value)
    {
        foreach (var element in self)
        {
            yield return element;
        }

        yield return value;
    }

    private static T? Extreme<T>(IEnumerable<T>? source, bool greatest)
    {
        if (source is null)
        {
            LogNullSource();
            return default;
        }

        var comparer = Comparer<T>.Default;
        var skipNulls = default(T) is null;
        var found = false;
        var leader = default(T);
        foreach (var element in source)
        {
            if (skipNulls && element is null)
            {
                continue;
            }

            if (!found)
            {
                leader = element;
                found = true;
                continue;
            }

            var order = comparer.Compare(element, leader);
            if (greatest ? order > 0 : order < 0)
            {
                leader = element;
            }
        }

        return leader;
    }

    private static T? ExtremeBy<T, TKey>(IEnumerable<T>? source, Func<T, TKey> selector, bool greatest)
    {
        if (source is null)
        {
            LogNullSource();
            return default;
        }

        var comparer = Comparer<TKey>.Default;
        var skipNulls = default(T) is null;
        var found = false;
        var leader = default(T)!;
        foreach (var element in source)
        {
            if (skipNulls && element is null)
            {
                continue;
            }

            if (!found)
            {
                leader = element;
                found = true;
                continue;
            }

            // Keys are not remembered: the leader's key is computed again for every comparison.
            var key = selector(element);
            var order = comparer.Compare(key, selector(leader));
            if (greatest ? order > 0 : order < 0)
            {
                leader = element;
            }
        }

        return found ? leader : default;
    }
}
