using System.Collections;

namespace Lumeno.Client.Core.Tests.Extensions;

/// <summary>Raised by a probe at the element it was told to fail at.</summary>
public sealed class ProbeFailure : Exception
{
    public ProbeFailure()
        : base("probe failure")
    {
    }
}

/// <summary>
/// A sequence that records how it is walked: walks asked for, advances, elements handed out and
/// releases. It can fail when element <c>throwAt</c> (zero-based) is pulled, and can yield other
/// elements on later walks. Releases are also written to an optional shared journal.
/// </summary>
public sealed class Probe<T> : IEnumerable<T>
{
    private readonly Func<int, T[]> _itemsOfWalk;
    private readonly int _throwAt;
    private readonly string _name;
    private readonly List<string>? _journal;

    public Probe(params T[] items)
        : this(_ => items)
    {
    }

    public Probe(Func<int, T[]> itemsOfWalk, int throwAt = -1, string name = "probe", List<string>? journal = null)
    {
        _itemsOfWalk = itemsOfWalk;
        _throwAt = throwAt;
        _name = name;
        _journal = journal;
    }

    public static Probe<T> Failing(int throwAt, params T[] items) => new(_ => items, throwAt);

    public static Probe<T> Journaled(string name, List<string> journal, params T[] items) => new(_ => items, name: name, journal: journal);

    public int Walks { get; private set; }

    public int MoveNexts { get; private set; }

    /// <summary>Elements handed out (advances that returned true).</summary>
    public int Pulled { get; private set; }

    public int Disposes { get; private set; }

    public bool AllWalksReleased => Disposes == Walks;

    public IEnumerator<T> GetEnumerator()
    {
        var items = _itemsOfWalk(Walks);
        Walks++;
        _journal?.Add("walk " + _name);
        return new Walk(this, items);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private sealed class Walk : IEnumerator<T>
    {
        private readonly Probe<T> _probe;
        private readonly T[] _items;
        private int _index = -1;
        private bool _disposed;

        public Walk(Probe<T> probe, T[] items)
        {
            _probe = probe;
            _items = items;
        }

        public T Current => _items[_index];

        object? IEnumerator.Current => Current;

        public bool MoveNext()
        {
            _probe.MoveNexts++;
            if (_index + 1 == _probe._throwAt)
            {
                throw new ProbeFailure();
            }

            if (_index + 1 >= _items.Length)
            {
                _index = _items.Length;
                return false;
            }

            _index++;
            _probe.Pulled++;
            return true;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            // Count each walk's release once, as a well-behaved source would.
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            _probe.Disposes++;
            _probe._journal?.Add("release " + _probe._name);
        }
    }
}

/// <summary>A collection that counts how often it is walked and copied.</summary>
public sealed class ProbeCollection<T> : ICollection<T>
{
    private readonly List<T> _items;

    public ProbeCollection(params T[] items) => _items = [.. items];

    public int Walks { get; private set; }

    public int Copies { get; private set; }

    public int Count => _items.Count;

    public bool IsReadOnly => false;

    public void Add(T item) => _items.Add(item);

    public void Clear() => _items.Clear();

    public bool Contains(T item) => _items.Contains(item);

    public void CopyTo(T[] array, int arrayIndex)
    {
        Copies++;
        _items.CopyTo(array, arrayIndex);
    }

    public bool Remove(T item) => _items.Remove(item);

    public IEnumerator<T> GetEnumerator()
    {
        Walks++;
        return _items.GetEnumerator();
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

internal static class Walks
{
    /// <summary>Walks a sequence to the end without the operators under test.</summary>
    public static List<T> All<T>(IEnumerable<T> sequence) => [.. sequence];

    /// <summary>Advances a fresh walk <paramref name="count"/> times and releases it.</summary>
    public static List<T> FirstOf<T>(IEnumerable<T> sequence, int count)
    {
        var taken = new List<T>();
        using var walk = sequence.GetEnumerator();
        while (taken.Count < count && walk.MoveNext())
        {
            taken.Add(walk.Current);
        }

        return taken;
    }
}
