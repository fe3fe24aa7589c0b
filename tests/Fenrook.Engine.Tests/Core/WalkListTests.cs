/*
 * Checks a list that may be changed while it is being walked. A walk visits the items present when
 * it began, minus those removed before it reaches them, and does not visit items added meanwhile.
 * The theory applies one scripted change at "b" and compares both the visits and the final list.
 * The other tests cover walks inside walks and the memory that changes allocate.
 */
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Core;

public class WalkListTests
{
    /// <summary>
    /// In the move row, d is removed and put back at the front while still ahead of the walk. It is
    /// in the list again when its turn comes, so it is visited, and only once.
    /// </summary>
    public static TheoryData<string, string, string, string> Changes() => new()
    {
        // change made when "b" is reached, the walk's visits, the list afterwards
        { "remove next", "remove c", "a b d", "a b d" },
        { "remove visited", "remove a", "a b c d", "b c d" },
        { "remove self", "remove b", "a b c d", "a c d" },
        { "add", "add e", "a b c d", "a b c d e" },
        { "insert ahead", "insert 3 x", "a b c d", "a b c x d" },
        { "move ahead to front", "move d 0", "a b c d", "d a b c" },
        { "clear", "clear", "a b", string.Empty },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_walk_visits_what_was_there_and_is_still_there(string name, string change, string visited, string after)
    {
        // The name only labels the row.
        _ = name;
        // The same rows run with and without a getter and setter through which the list can keep
        // an item's index on the item. Both kinds must behave alike.
        foreach (bool indexed in new[] { false, true })
        {
            // Made anew for each pass, since an item carries its own index. The keys e and x are
            // spares for the add and insert rows.
            var items = "abcdex".ToDictionary(c => c.ToString(), c => new Item(c.ToString()));
            // Four items go into a list made with 2, so it must also cope with more than that
            // number.
            var list = indexed ? new WalkList<Item>(2, new(static i => i.Index, static (i, v) => i.Index = v)) : new WalkList<Item>(2);
            foreach (var key in "abcd")
            {
                list.Add(items[key.ToString()]);
            }

            var seen = new List<string>();
            foreach (var item in list.Walk())
            {
                seen.Add(item.Name);
                if (item.Name == "b")
                {
                    Apply(list, items, change.Split(' '));
                }
            }

            Assert.Equal(visited, string.Join(' ', seen));
            Assert.Equal(after, string.Join(' ', list.Select(i => i.Name)));

            // The next walk sees the list as it is now, and a change after it copies nothing it holds.
            Assert.Equal(after, string.Join(' ', Walked(list)));
        }
    }

    [Fact]
    public void Nested_walks_each_keep_their_own_view()
    {
        var a = new Item("a");
        var b = new Item("b");
        var c = new Item("c");
        var list = new WalkList<Item>();
        list.Add(a);
        list.Add(b);
        list.Add(c);
        var outer = new List<string>();
        var inner = new List<string>();
        foreach (var x in list.Walk())
        {
            outer.Add(x.Name);
            if (x == a)
            {
                // The inner walk goes c, b, a and removes b at its first stop, so it sees c and a.
                // The outer one, paused at a, must skip b as well and go on to c.
                foreach (var y in list.Walk(backward: true))
                {
                    inner.Add(y.Name);
                    if (y == c)
                    {
                        list.Remove(b);
                    }
                }
            }
        }

        Assert.Equal(["a", "c"], outer);
        Assert.Equal(["c", "a"], inner);
    }

    [Fact]
    public void A_change_after_a_walk_ended_copies_nothing_and_one_during_a_walk_reuses_a_spare()
    {
        var items = Enumerable.Range(0, 8).Select(i => new Item(i.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToArray();
        var list = new WalkList<Item>(16);
        foreach (var item in items)
        {
            list.Add(item);
        }

        // The first change during a walk copies; the array that walk held is kept for the next one.
        foreach (var item in list.Walk())
        {
            if (item == items[0])
            {
                list.Remove(items[7]);
            }
        }

        // Puts the removed item back before measuring starts, so the count covers eight items and
        // a spare array that already exists.
        list.Add(items[7]);
        // Counts this thread's allocations only, so tests running on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var item in list.Walk())
        {
        }

        // No walk is under way here, so removing and reinserting can work in place; the order ends
        // as it was.
        list.Remove(items[3]);
        list.Insert(3, items[3]);
        foreach (var item in list.Walk())
        {
            if (item == items[0])
            {
                list.Remove(items[1]);
            }
        }

        // Taken before the assertions, which allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(["0", "2", "3", "4", "5", "6", "7"], list.Select(i => i.Name));
    }

    private static List<string> Walked(WalkList<Item> list)
    {
        var seen = new List<string>();
        foreach (var item in list.Walk())
        {
            seen.Add(item.Name);
        }

        return seen;
    }

    private static void Apply(WalkList<Item> list, Dictionary<string, Item> items, string[] change)
    {
        switch (change[0])
        {
            case "remove":
                list.Remove(items[change[1]]);
                break;
            case "add":
                list.Add(items[change[1]]);
                break;
            case "insert":
                list.Insert(int.Parse(change[1], System.Globalization.CultureInfo.InvariantCulture), items[change[2]]);
                break;
            case "move":
                list.Remove(items[change[1]]);
                // The index counts after the removal: "move d 0" leaves a b c, then gives d a b c.
                list.Insert(int.Parse(change[2], System.Globalization.CultureInfo.InvariantCulture), items[change[1]]);
                break;
            default:
                list.Clear();
                break;
        }
    }

    private sealed class Item(string name)
    {
        public string Name { get; } = name;

        public int Index { get; set; } = -1;
    }
}
