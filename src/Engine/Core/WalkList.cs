using System.Collections;

namespace Fenrook.Engine;

/// <summary>
/// The engine's one rule for lists that callbacks change while they are walked (components,
/// children, scene roots, the runner's queues, frame hooks): a walk visits the entries the list
/// held when it began, in that order, and skips each one that has left the list before its turn;
/// entries added meanwhile wait for the next walk. A change made while a walk holds the list copies
/// it once (copy on write, into a recycled array), so a walk costs nothing while nothing changes.
/// </summary>
/// <remarks>
/// Walk with <c>foreach (var x in list.Walk())</c>; plain index loops are for code that calls
/// nothing which could change the list.
/// </remarks>
internal sealed class WalkList<T> : IReadOnlyList<T>
    where T : class
{
    private readonly IndexSlot? _slot;
    private T[] _items;
    private T[]? _spare;
    private int _count;
    private int _walks;
    private int _walksOnItems;

    /// <param name="capacity">The starting capacity.</param>
    /// <param name="slot">Where each entry keeps its index in this list (-1 when out), for O(1) lookups; an entry is then in the list at most once.</param>
    public WalkList(int capacity = 4, IndexSlot? slot = null)
    {
        _items = new T[Math.Max(1, capacity)];
        _slot = slot;
    }

    /// <summary>Reads and writes an entry's index in the list.</summary>
    public sealed record IndexSlot(Func<T, int> Get, Action<T, int> Set);

    public int Count => _count;

    public T this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)_count, nameof(index));
            return _items[index];
        }
    }

    /// <summary>Starts a walk over the entries from the given index on, first to last or last to first; foreach ends it.</summary>
    public Walker Walk(bool backward = false, int from = 0)
    {
        _walks++;
        _walksOnItems++;
        return new Walker(this, _items, _count, backward, Math.Clamp(from, 0, _count));
    }

    public T[] ToArray() => _items.AsSpan(0, _count).ToArray();

    public bool Contains(T item) => IndexOf(item) >= 0;

    public int IndexOf(T item)
    {
        if (_slot is not null)
        {
            int at = _slot.Get(item);
            return (uint)at < (uint)_count && ReferenceEquals(_items[at], item) ? at : -1;
        }

        for (int i = 0; i < _count; i++)
        {
            if (ReferenceEquals(_items[i], item))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Appends; with an index slot, an entry already in the list stays where it is.</summary>
    public void Add(T item)
    {
        if (_slot is not null && IndexOf(item) >= 0)
        {
            return;
        }

        // Appending in place leaves every walk's part of the array as it was.
        if (_count == _items.Length)
        {
            Grow(_count + 1);
        }

        _items[_count] = item;
        _slot?.Set(item, _count);
        _count++;
    }

    public void Insert(int index, T item)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)index, (uint)_count, nameof(index));
        if (index == _count)
        {
            Add(item);
            return;
        }

        PrepareChange(_count + 1);
        Array.Copy(_items, index, _items, index + 1, _count - index);
        _items[index] = item;
        _count++;
        Reindex(index);
    }

    public bool Remove(T item)
    {
        int index = IndexOf(item);
        if (index < 0)
        {
            return false;
        }

        RemoveAt(index);
        return true;
    }

    public void RemoveAt(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)_count, nameof(index));
        PrepareChange(_count);
        var item = _items[index];
        _count--;
        Array.Copy(_items, index + 1, _items, index, _count - index);
        _items[_count] = null!;
        _slot?.Set(item, -1);
        Reindex(index);
    }

    /// <summary>Removes every entry that matches, keeping the order of the rest.</summary>
    public void RemoveAll(Func<T, bool> match)
    {
        int first = 0;
        while (first < _count && !match(_items[first]))
        {
            first++;
        }

        if (first == _count)
        {
            return;
        }

        PrepareChange(_count);
        int write = first;
        for (int read = first; read < _count; read++)
        {
            var item = _items[read];
            if (match(item))
            {
                _slot?.Set(item, -1);
                continue;
            }

            _items[write++] = item;
        }

        Array.Clear(_items, write, _count - write);
        _count = write;
        Reindex(first);
    }

    public void Clear()
    {
        if (_slot is not null)
        {
            for (int i = 0; i < _count; i++)
            {
                _slot.Set(_items[i], -1);
            }
        }

        if (_walksOnItems > 0)
        {
            _items = new T[_items.Length];
            _walksOnItems = 0;
        }
        else
        {
            Array.Clear(_items, 0, _count);
        }

        _count = 0;
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < _count; i++)
        {
            yield return _items[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // Before a change that moves entries: a walk holding the array keeps it, the list takes a copy.
    private void PrepareChange(int needed)
    {
        if (_walksOnItems > 0)
        {
            var next = _spare is { } spare && spare.Length >= needed ? spare : new T[Math.Max(needed, _items.Length)];
            _spare = null;
            Array.Copy(_items, next, _count);
            _items = next;
            _walksOnItems = 0;
        }
        else if (needed > _items.Length)
        {
            Grow(needed);
        }
    }

    private void Grow(int needed)
    {
        var next = new T[Math.Max(needed, _items.Length * 2)];
        Array.Copy(_items, next, _count);
        _items = next;
        _walksOnItems = 0;
    }

    private void Reindex(int from)
    {
        if (_slot is null)
        {
            return;
        }

        for (int i = from; i < _count; i++)
        {
            _slot.Set(_items[i], i);
        }
    }

    private void EndWalk(T[] items)
    {
        _walks--;
        if (ReferenceEquals(items, _items))
        {
            _walksOnItems--;
        }
        else if (_walks == 0 && items.Length >= _items.Length)
        {
            // No walk holds an old array any more: keep the largest one for the next copy.
            Array.Clear(items);
            _spare = items;
        }
    }

    /// <summary>One walk: the entries present when it began that are still in the list when reached.</summary>
    public struct Walker : IDisposable
    {
        private readonly WalkList<T> _list;
        private readonly T[] _items;
        private readonly int _from;
        private readonly int _count;
        private readonly int _step;
        private int _index;
        private bool _ended;

        internal Walker(WalkList<T> list, T[] items, int count, bool backward, int from)
        {
            _list = list;
            _items = items;
            _from = from;
            _count = count;
            _step = backward ? -1 : 1;
            _index = backward ? count : from - 1;
            _ended = false;
            Current = null!;
        }

        public T Current { get; private set; }

        public readonly Walker GetEnumerator() => this;

        public bool MoveNext()
        {
            while ((_index += _step) >= _from && _index < _count)
            {
                var item = _items[_index];

                // While the list still uses this array nothing in it was removed or moved.
                if (ReferenceEquals(_items, _list._items) || _list.Contains(item))
                {
                    Current = item;
                    return true;
                }
            }

            return false;
        }

        public void Dispose()
        {
            if (!_ended)
            {
                _ended = true;
                _list.EndWalk(_items);
            }
        }
    }
}
