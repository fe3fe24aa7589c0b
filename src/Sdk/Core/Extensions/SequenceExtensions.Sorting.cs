namespace Lumeno.Client.Core.Extensions;

public static partial class SequenceExtensions
{
    /// <summary>Arrays up to this length are bubble-sorted (stable); longer ones are quicksorted.</summary>
    public const int MaxBubbleSortSize = 100;

    /// <summary>
    /// A sorted copy of the source in ascending order of <paramref name="lessFunc"/> (a strict
    /// less-than), or with <paramref name="byHeap"/> a heap that sorts as it is walked.
    /// </summary>
    public static IEnumerable<T> SortBy<T>(this IEnumerable<T>? self, Func<T, T, bool> lessFunc, bool byHeap = false) =>
        SortInternal(self, lessFunc, descending: false, heap: byHeap);

    public static IEnumerable<T> SortByDescending<T>(this IEnumerable<T>? self, Func<T, T, bool> lessFunc, bool byHeap = false) =>
        SortInternal(self, lessFunc, descending: true, heap: byHeap);

    private static IEnumerable<T> SortInternal<T>(IEnumerable<T>? self, Func<T, T, bool> lessFunc, bool descending, bool heap)
    {
        // Swapping the arguments keeps the comparison strict, so equal elements stay in order.
        var comparison = descending ? (a, b) => lessFunc(b, a) : lessFunc;
        if (heap)
        {
            return new SortingHeap<T>(self, comparison);
        }

        // A missing source has been logged by ToArray and then fails with a null-reference error.
        var copy = ToArray(self)!;
        if (copy.Length > MaxBubbleSortSize)
        {
            QuickSort(copy, 0, copy.Length - 1, comparison);
        }
        else
        {
            BubbleSort(copy, comparison);
        }

        return copy;
    }

    private static void BubbleSort<T>(T[] elements, Func<T, T, bool> less)
    {
        var bound = elements.Length - 1;
        while (bound > 0)
        {
            var lastSwap = 0;
            for (var i = 0; i < bound; i++)
            {
                if (less(elements[i + 1], elements[i]))
                {
                    (elements[i], elements[i + 1]) = (elements[i + 1], elements[i]);
                    lastSwap = i;
                }
            }

            bound = lastSwap;
        }
    }

    // Hoare partition around the middle element; not stable.
    private static void QuickSort<T>(T[] elements, int left, int right, Func<T, T, bool> less)
    {
        var pivot = elements[(left + right) / 2];
        var i = left;
        var j = right;
        while (i <= j)
        {
            while (less(elements[i], pivot))
            {
                i++;
            }

            while (less(pivot, elements[j]))
            {
                j--;
            }

            if (i <= j)
            {
                (elements[i], elements[j]) = (elements[j], elements[i]);
                i++;
                j--;
            }
        }

        if (left < j)
        {
            QuickSort(elements, left, j, less);
        }

        if (i < right)
        {
            QuickSort(elements, i, right, less);
        }
    }

    /// <summary>A value ordered by its key through a given comparer.</summary>
    public class SortingPair<TKey, TValue> : IComparable
    {
        private readonly TKey _key;
        private readonly IComparer<TKey> _comparer;

        public SortingPair(TKey key, TValue value, IComparer<TKey> comparer)
        {
            _key = key;
            Value = value;
            _comparer = comparer;
        }

        public TValue Value { get; set; }

        /// <summary>Fails with a null-reference error when <paramref name="obj"/> is not a pair of the same types.</summary>
        public int CompareTo(object? obj) => _comparer.Compare(_key, (obj as SortingPair<TKey, TValue>)!._key);
    }
}
