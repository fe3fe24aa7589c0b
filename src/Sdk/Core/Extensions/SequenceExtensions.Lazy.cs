using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Lumeno.Client.Core.Extensions;

// The lazy operators are iterator methods: nothing runs at the call, each walk gets its own state,
// a walk cannot be rewound, and leaving a walk (end, early release or error) releases the input
// walks innermost first. Those that test a missing source do it at the first advance of each walk.
public static partial class SequenceExtensions
{
    public static IEnumerable<TR> Select<T, TR>(this IEnumerable<T>? self, Func<T, TR> func) => self switch
    {
        T[] array => new SelectArrayIterator<T, TR>(array, func),
        WhereArrayIterator<T> where => new WhereSelectArrayIterator<T, TR>(where.Array, where.Predicate, func),
        _ => SelectIterator(self, func),
    };

    public static IEnumerable<TR> Select<T, TR>(this IEnumerable<T>? self, Func<T, int, TR> func)
    {
        if (self is null)
        {
            LogNullSource();
            yield break;
        }

        var index = 0;
        foreach (var element in self)
        {
            yield return func(element, index++);
        }
    }

    /// <summary>The selector runs for an outer element only once the previous inner sequence is used up.</summary>
    public static IEnumerable<TR> SelectMany<T, TR>(this IEnumerable<T>? self, Func<T, IEnumerable<TR>> selector)
    {
        if (self is null)
        {
            LogNullSource();
            yield break;
        }

        foreach (var element in self)
        {
            foreach (var inner in selector(element))
            {
                yield return inner;
            }
        }
    }

    public static IEnumerable<T> Where<T>(this IEnumerable<T>? self, Func<T, bool> func) =>
        self is T[] array ? new WhereArrayIterator<T>(array, func) : WhereIterator(self, func);

    /// <summary>The position counts every element pulled from the source, kept or not.</summary>
    public static IEnumerable<T> Where<T>(this IEnumerable<T>? self, Func<T, int, bool> func)
    {
        if (self is null)
        {
            LogNullSource();
            yield break;
        }

        var index = 0;
        foreach (var element in self)
        {
            if (func(element, index++))
            {
                yield return element;
            }
        }
    }

    public static IEnumerable<T> OfType<T>(this IEnumerable? self)
    {
        if (self is null)
        {
            LogNullSource();
            yield break;
        }

        foreach (var element in self)
        {
            if (element is T typed)
            {
                yield return typed;
            }
        }
    }

    /// <summary>Returns the source itself when it already has the element type; a missing one gives an empty sequence.</summary>
    public static IEnumerable<TResult> Cast<TResult>(this IEnumerable? source)
    {
        if (source is null)
        {
            LogNullSource();
            return Empty<TResult>();
        }

        return source as IEnumerable<TResult> ?? CastIterator<TResult>(source);
    }

    /// <summary>Runs <paramref name="action"/> on each element as it is pulled, then passes it on.</summary>
    public static IEnumerable<T> DoLazy<T>(this IEnumerable<T>? self, Action<T> action)
    {
        if (self is null)
        {
            LogNullSource();
            yield break;
        }

        foreach (var element in self)
        {
            action(element);
            yield return element;
        }
    }

    /// <summary>The element that ends the run is pulled but not yielded.</summary>
    public static IEnumerable<T> TakeWhile<T>(this IEnumerable<T>? self, Func<T, bool> predicate)
    {
        if (self is null)
        {
            LogNullSource();
            yield break;
        }

        foreach (var element in self)
        {
            if (!predicate(element))
            {
                yield break;
            }

            yield return element;
        }
    }

    /// <summary>
    /// The count is checked after each pull, so one element past the n-th is pulled (one for
    /// <paramref name="n"/> 0); a negative <paramref name="n"/> is never reached and takes everything.
    /// </summary>
    public static IEnumerable<T> Take<T>(this IEnumerable<T>? self, int n) =>
        self is T[] array ? new TakeArrayIterator<T>(array, n) : TakeIterator(self, n);

    /// <summary>Drops the elements up to and including the first one that fails <paramref name="predicate"/>.</summary>
    public static IEnumerable<T> SkipWhile<T>(this IEnumerable<T>? self, Func<T, bool> predicate)
    {
        if (self is null)
        {
            LogNullSource();
            yield break;
        }

        using var walk = self.GetEnumerator();
        if (!walk.MoveNext())
        {
            yield break;
        }

        while (predicate(walk.Current))
        {
            if (!walk.MoveNext())
            {
                yield break;
            }
        }

        while (walk.MoveNext())
        {
            yield return walk.Current;
        }
    }

    /// <summary>
    /// <paramref name="n"/> 0 returns the source itself; a negative <paramref name="n"/> skips one
    /// element. A missing source gives a missing result, not an empty sequence.
    /// </summary>
    [return: NotNullIfNotNull(nameof(self))]
    public static IEnumerable<T>? Skip<T>(this IEnumerable<T>? self, int n)
    {
        if (self is null)
        {
            LogNullSource();
            return null;
        }

        return n == 0 ? self : SkipIterator(self, n);
    }

    /// <summary>Concatenation: <paramref name="other"/> follows in full, duplicates included.</summary>
    public static IEnumerable<T> Union<T>(this IEnumerable<T> self, IEnumerable<T> other)
    {
        foreach (var element in self)
        {
            yield return element;
        }

        foreach (var element in other)
        {
            yield return element;
        }
    }

    /// <summary>A new list in reverse order, built at the call.</summary>
    [return: NotNullIfNotNull(nameof(self))]
    public static List<T>? Reverse<T>(this IEnumerable<T>? self)
    {
        var list = ToList(self);
        list?.Reverse();
        return list;
    }

    /// <summary>
    /// Reaches the reversing copy from an array: without it <c>array.Reverse()</c> binds to the
    /// platform's in-place span reversal.
    /// </summary>
    [return: NotNullIfNotNull(nameof(self))]
    public static List<T>? Reverse<T>(this T[]? self) => Reverse((IEnumerable<T>?)self);

    /// <summary>As long as the shorter input; <paramref name="self"/> is advanced first, so it may be pulled once more.</summary>
    public static IEnumerable<TR> Zip<T, TQ, TR>(this IEnumerable<T> self, IEnumerable<TQ> other, Func<T, TQ, TR> selector)
    {
        using var selfEn = self.GetEnumerator();
        using var otherEn = other.GetEnumerator();
        while (selfEn.MoveNext() && otherEn.MoveNext())
        {
            yield return selector(selfEn.Current, otherEn.Current);
        }
    }

    /// <summary>
    /// A nested loop over both inputs, read whole at the first advance (inner first); keys are
    /// computed for every pair, inner then outer, and compared by the inner key's own equality.
    /// </summary>
    public static IEnumerable<TResult> Join<TOuter, TInner, TKey, TResult>(
        this IEnumerable<TOuter>? outer,
        IEnumerable<TInner>? inner,
        Func<TOuter, TKey> outerKeySelector,
        Func<TInner, TKey> innerKeySelector,
        Func<TOuter, TInner, TResult> resultSelector)
    {
        var innerArray = ToArray(inner);
        var outerArray = ToArray(outer);

        // A missing input has been logged by ToArray; using it fails with a null-reference error,
        // the inner one only once an outer element needs it.
        for (var j = 0; j < outerArray!.Length; j++)
        {
            for (var i = 0; i < innerArray!.Length; i++)
            {
                var innerKey = innerKeySelector(innerArray[i]);
                var outerKey = outerKeySelector(outerArray[j]);
                if (innerKey is null)
                {
                    // An empty optional key is as missing as a null reference; both fail alike
                    // instead of an empty one quietly matching an empty outer key.
                    throw new NullReferenceException("The inner key is missing.");
                }

                if (innerKey.Equals(outerKey))
                {
                    yield return resultSelector(outerArray[j], innerArray[i]);
                }
            }
        }
    }

    /// <summary>A new sequence without elements on every call.</summary>
    public static IEnumerable<T> Empty<T>()
    {
        yield break;
    }

    public static IEnumerable<int> Range(int count)
    {
        for (var i = 0; i < count; i++)
        {
            yield return i;
        }
    }

    public static IEnumerable<TSource> Distinct<TSource>(this IEnumerable<TSource> source) => DistinctBy(source, static element => element);

    /// <summary>The first element of each key, in source order; the keys seen are kept per walk.</summary>
    public static IEnumerable<TSource> DistinctBy<TSource, TKey>(this IEnumerable<TSource> source, Func<TSource, TKey> keySelector)
    {
        var knownKeys = new HashSet<TKey>();
        foreach (var element in source)
        {
            if (knownKeys.Add(keySelector(element)))
            {
                yield return element;
            }
        }
    }

    private static IEnumerable<TR> SelectIterator<T, TR>(IEnumerable<T>? self, Func<T, TR> func)
    {
        if (self is null)
        {
            LogNullSource();
            yield break;
        }

        foreach (var element in self)
        {
            yield return func(element);
        }
    }

    private static IEnumerable<T> WhereIterator<T>(IEnumerable<T>? self, Func<T, bool> func)
    {
        if (self is null)
        {
            LogNullSource();
            yield break;
        }

        foreach (var element in self)
        {
            if (func(element))
            {
                yield return element;
            }
        }
    }

    private static IEnumerable<T> TakeIterator<T>(IEnumerable<T>? self, int n)
    {
        if (self is null)
        {
            LogNullSource();
            yield break;
        }

        var i = 0;
        foreach (var element in self)
        {
            var reached = i == n;
            i++;
            if (reached)
            {
                yield break;
            }

            yield return element;
        }
    }

    private static IEnumerable<TResult> CastIterator<TResult>(IEnumerable source)
    {
        foreach (var element in source)
        {
            // Unboxing a null to a value type fails with a null-reference error, as intended.
            yield return (TResult)element!;
        }
    }

    private static IEnumerable<T> SkipIterator<T>(IEnumerable<T> self, int n)
    {
        using var walk = self.GetEnumerator();
        if (!walk.MoveNext())
        {
            yield break;
        }

        for (var count = 1; count < n; count++)
        {
            if (!walk.MoveNext())
            {
                yield break;
            }
        }

        while (walk.MoveNext())
        {
            yield return walk.Current;
        }
    }
}
