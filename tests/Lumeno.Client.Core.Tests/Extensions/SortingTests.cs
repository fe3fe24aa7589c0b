/*
 * Covers the two ways of sorting a sequence with a caller-supplied less function: an eager sort
 * into a new array, and a heap that hands out elements in order as it is walked. The eager sort
 * switches algorithm between 100 and 101 elements, so many tests sit on both sides of that
 * boundary. The heap tests pin what a walk consumes, what stays behind and what happens after the
 * last element. Counting calls of the less function reveals which algorithm ran and when the work
 * was done.
 */
using Lumeno.Client.Core.Extensions;

namespace Lumeno.Client.Core.Tests.Extensions;

public sealed class SortingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so the console log is
    /// redirected before a test starts and Dispose restores the previous backend afterwards.
    /// </summary>
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    public static TheoryData<int, bool> SizesAndDirections()
    {
        // Sizes 99 to 102 surround the switch of algorithm, while 0, 1 and 2 are the smallest
        // inputs, where loop bounds go wrong first.
        var data = new TheoryData<int, bool>();
        foreach (var size in new[] { 0, 1, 2, 5, 99, 100, 101, 102, 500, 2000 })
        {
            data.Add(size, false);
            data.Add(size, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(SizesAndDirections))]
    public void Seeded_random_data_sorts_like_the_reference(int size, bool descending)
    {
        // The seed depends only on the size, so a failure is repeatable and both directions sort
        // the same data.
        var random = new Random(1234 + size);
        var source = new int[size];
        for (var i = 0; i < size; i++)
        {
            // A small range gives plenty of duplicates.
            source[i] = random.Next(-50, 50);
        }

        // Both copies are taken before any sorting: one becomes the expected result, the other
        // shows at the end that the source was left untouched.
        var original = (int[])source.Clone();
        var expected = (int[])source.Clone();
        Array.Sort(expected);
        if (descending)
        {
            Array.Reverse(expected);
        }

        // The less function is the same in both directions; the method called, not the lambda,
        // decides the order.
        var sorted = descending ? source.SortByDescending((a, b) => a < b) : source.SortBy((a, b) => a < b);
        var heap = descending ? source.SortByDescending((a, b) => a < b, byHeap: true) : source.SortBy((a, b) => a < b, byHeap: true);

        Assert.Equal(expected, Walks.All(sorted));
        Assert.Equal(expected, Walks.All(heap));
        Assert.Equal(original, source);
    }

    /// <summary>
    /// Sorted input needs one pass over neighbouring pairs, so size - 1 comparisons: 99 for 100
    /// elements and 49 for 50.
    /// </summary>
    [Theory]
    [InlineData(100, 99)]
    [InlineData(50, 49)]
    public void Up_to_100_elements_are_bubble_sorted(int size, int comparisons)
    {
        var calls = 0;

        SequenceExtensions.Range(size).SortBy((a, b) =>
        {
            calls++;
            return a < b;
        });

        // One pass over sorted input without a swap ends the bubble sort.
        Assert.Equal(comparisons, calls);
    }

    [Fact]
    public void From_101_elements_on_the_quicksort_is_used()
    {
        var calls = 0;

        var sorted = SequenceExtensions.Range(101).SortBy((a, b) =>
        {
            calls++;
            return a < b;
        });

        // A bubble sort would finish this sorted input after 100 comparisons, so a count above 101
        // shows that another algorithm ran. The second argument prints the count on failure.
        Assert.True(calls > 101, calls.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(Walks.All(SequenceExtensions.Range(101)), Walks.All(sorted));
    }

    /// <summary>
    /// Keeping the elements distinct matters, because then only one order is correct and the
    /// stability of either algorithm cannot affect the result.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(101)]
    public void Distinct_elements_come_out_in_the_same_order_on_both_sides_of_the_boundary(int size)
    {
        var random = new Random(99);
        var source = new List<int>();
        for (var i = 0; i < size; i++)
        {
            source.Add(i * 3);
        }

        // Shuffle with a seeded generator.
        for (var i = size - 1; i > 0; i--)
        {
            // The upper bound is exclusive, so i + 1 lets an element stay in place, as an unbiased
            // shuffle needs.
            var j = random.Next(i + 1);
            (source[i], source[j]) = (source[j], source[i]);
        }

        var expected = new List<int>(source);
        expected.Sort();

        Assert.Equal(expected, Walks.All(source.SortBy((a, b) => a < b)));
    }

    /// <summary>
    /// Uses 100 elements, the largest size still bubble sorted, so the promise of stability is not
    /// extended to the quicksort. Ids rise in the source, so within each of the three keys they
    /// must still rise afterwards, in descending order too.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bubble_sort_keeps_equal_elements_in_source_order(bool descending)
    {
        var source = new List<(int Key, int Id)>();
        for (var id = 0; id < 100; id++)
        {
            source.Add((id % 3, id));
        }

        var sorted = Walks.All(descending
            ? source.SortByDescending((a, b) => a.Key < b.Key)
            : source.SortBy((a, b) => a.Key < b.Key));

        for (var i = 1; i < sorted.Count; i++)
        {
            var (previous, current) = (sorted[i - 1], sorted[i]);
            var inOrder = descending ? previous.Key >= current.Key : previous.Key <= current.Key;
            Assert.True(inOrder);
            if (previous.Key == current.Key)
            {
                Assert.True(previous.Id < current.Id);
            }
        }
    }

    /// <summary>
    /// With equal elements the less function returns false for every pair, a case where quicksort
    /// partition scans can overrun or fail to shrink the range. 101 is the smallest size that
    /// reaches the quicksort.
    /// </summary>
    [Theory]
    [InlineData(101)]
    [InlineData(1000)]
    public void Many_equal_elements_sort_without_error(int size)
    {
        var source = new int[size];
        Array.Fill(source, 7);

        Assert.Equal(source, Walks.All(source.SortByDescending((a, b) => a < b)));
        Assert.Equal(source, Walks.All(source.SortBy((a, b) => a < b)));
    }

    [Fact]
    public void The_sorted_array_is_a_new_one()
    {
        var source = new[] { 3, 1, 2 };

        var sorted = source.SortBy((a, b) => a < b);

        Assert.IsType<int[]>(sorted);
        Assert.NotSame(source, sorted);
        Assert.Equal([3, 1, 2], source);
    }

    [Fact]
    public void Empty_source_gives_an_empty_array_or_an_exhausted_heap()
    {
        Assert.Equal([], Walks.All(new Probe<int>().SortBy((a, b) => a < b)));

        // The first advance on an empty heap returns false, but reading the current element
        // throws, since there has never been one.
        var heap = new Probe<int>().SortBy((a, b) => a < b, byHeap: true);
        using var walk = heap.GetEnumerator();
        Assert.False(walk.MoveNext());
        Assert.Throws<IndexOutOfRangeException>(() => walk.Current);
    }

    /// <summary>
    /// One element needs no comparison, so the null delegate is never invoked. With two elements
    /// the first comparison invokes it, and the failure is a NullReferenceException rather than an
    /// argument error.
    /// </summary>
    [Fact]
    public void Missing_less_function_is_needed_only_for_two_elements()
    {
        Assert.Equal([5], Walks.All(new[] { 5 }.SortBy(null!)));
        Assert.Equal([5], Walks.All(new[] { 5 }.SortByDescending(null!)));
        Assert.Throws<NullReferenceException>(() => new[] { 1, 2 }.SortBy(null!));
        Assert.Throws<NullReferenceException>(() => new[] { 1, 2 }.SortByDescending(null!));
    }

    [Fact]
    public void Heap_walk_yields_in_order()
    {
        var source = new[] { 5, 3, 8, 1, 9, 2 };

        Assert.Equal([1, 2, 3, 5, 8, 9], Walks.All(source.SortBy((a, b) => a < b, byHeap: true)));
        Assert.Equal([9, 8, 5, 3, 2, 1], Walks.All(source.SortByDescending((a, b) => a < b, byHeap: true)));
    }

    /// <summary>
    /// An advance removes the previous element, not the one it moves to. Three advances therefore
    /// remove 1 and 2 and leave 3 in the heap, where the next walk finds it. A walk to the end also
    /// removes the last element, so a third walk is empty.
    /// </summary>
    [Fact]
    public void Heap_walk_stopped_early_leaves_its_current_element_for_the_next_walk()
    {
        var heap = new SortingHeap<int>([5, 3, 8, 1, 9, 2], (a, b) => a < b);

        Assert.Equal([1, 2, 3], Walks.FirstOf(heap, 3));
        Assert.Equal([3, 5, 8, 9], Walks.All(heap));
        Assert.Empty(Walks.All(heap));
    }

    [Fact]
    public void Heap_reset_starts_again_with_every_element()
    {
        var heap = new SortingHeap<int>([4, 2, 6], (a, b) => a < b);
        using var walk = heap.GetEnumerator();
        walk.MoveNext();
        walk.MoveNext();
        Assert.Equal(4, walk.Current);

        // The two advances have already removed 2 from the heap, so Reset must bring back consumed
        // elements and not just rewind a position.
        walk.Reset();

        var again = new List<int>();
        while (walk.MoveNext())
        {
            again.Add(walk.Current);
        }

        Assert.Equal([2, 4, 6], again);
    }

    [Fact]
    public void Exhausted_heap_keeps_its_last_element_current_and_refuses_more()
    {
        var heap = new SortingHeap<int>([3, 1, 2], (a, b) => a < b);
        using var walk = heap.GetEnumerator();
        while (walk.MoveNext())
        {
        }

        Assert.Equal(3, walk.Current);
        // The loop ended on an advance that returned false. One more advance throws instead of
        // returning false again, so callers must stop at the first false.
        Assert.Throws<IndexOutOfRangeException>(() => walk.MoveNext());
        Assert.Equal(3, walk.Current);
        Assert.Throws<IndexOutOfRangeException>(() => heap.Pop());
    }

    [Fact]
    public void Heap_peeks_and_pops_the_least()
    {
        // Ordinal comparison keeps the expected order independent of the machine's culture.
        var heap = new SortingHeap<string>(["pear", "fig", "apple"], (a, b) => string.CompareOrdinal(a, b) < 0);

        Assert.Equal("apple", heap.Peek());
        Assert.Equal("apple", heap.Pop());
        Assert.Equal("fig", heap.Pop());
        Assert.Equal("pear", heap.Peek());
    }

    [Fact]
    public void Heap_orders_lazily()
    {
        var calls = 0;
        var source = SequenceExtensions.Range(1000);

        var heap = source.SortBy(
            (a, b) =>
            {
                calls++;
                return a > b;
            },
            byHeap: true);
        // Read between building and walking, so the two costs can be told apart. The first advance
        // only exposes the root, which is already the greatest because the less function is
        // reversed, and so must add no comparisons.
        var atCall = calls;
        Assert.Equal([999], Walks.FirstOf(heap, 1));

        // Building the heap is linear; a full sort of 1000 elements would need about ten thousand comparisons.
        Assert.True(atCall < 2000 && calls == atCall, $"{atCall} {calls}");
    }

    [Fact]
    public void Heap_copies_its_source()
    {
        var source = new List<int> { 3, 1, 2 };

        var heap = source.SortBy((a, b) => a < b, byHeap: true);
        // Clearing the list before the walk shows that the heap took its elements when it was
        // built, even though it orders them later.
        source.Clear();

        Assert.Equal([1, 2, 3], Walks.All(heap));
    }

    [Fact]
    public void Sorting_pair_compares_keys_through_its_comparer()
    {
        var small = new SequenceExtensions.SortingPair<int, string>(1, "one", Comparer<int>.Default);
        var large = new SequenceExtensions.SortingPair<int, string>(2, "two", Comparer<int>.Default);

        Assert.True(small.CompareTo(large) < 0);
        Assert.True(large.CompareTo(small) > 0);
        Assert.Equal(0, small.CompareTo(small));
        // An argument that is not a pair fails with a NullReferenceException, not the
        // ArgumentException usual for CompareTo.
        Assert.Throws<NullReferenceException>(() => small.CompareTo("other"));
        small.Value = "uno";
        Assert.Equal("uno", small.Value);
    }
}
