namespace Lumeno.Client.Core.Extensions;

/// <summary>Counters in maps, lookup with a default, and map equality.</summary>
public static class DictionaryExtensions
{
    /// <summary>Adds <paramref name="value"/> to the counter (0 when absent); overflow wraps.</summary>
    public static void Increment<TKey>(this IDictionary<TKey, int> dictionary, TKey key, int value = 1)
    {
        dictionary.TryGetValue(key, out var current);
        dictionary[key] = unchecked(current + value);
    }

    public static void Increment<TKey>(this IDictionary<TKey, float> dictionary, TKey key, float value)
    {
        dictionary.TryGetValue(key, out var current);
        dictionary[key] = current + value;
    }

    public static TValue GetValue<TKey, TValue>(this IReadOnlyDictionary<TKey, TValue> dictionary, TKey key, TValue defaultValue = default!) =>
        dictionary.TryGetValue(key, out var value) ? value : defaultValue;

    /// <summary>
    /// The same keys with equal values. The same map (or two missing ones) is equal to itself; one
    /// missing map is a null-reference error.
    /// </summary>
    public static bool ElementsEqual<TKey, TValue>(this IReadOnlyDictionary<TKey, TValue>? dict1, IReadOnlyDictionary<TKey, TValue>? dict2)
    {
        if (ReferenceEquals(dict1, dict2))
        {
            return true;
        }

        if (dict1!.Count != dict2!.Count)
        {
            return false;
        }

        var comparer = EqualityComparer<TValue>.Default;
        foreach (var entry in dict1)
        {
            if (!dict2.TryGetValue(entry.Key, out var other) || !comparer.Equals(entry.Value, other))
            {
                return false;
            }
        }

        return true;
    }
}
