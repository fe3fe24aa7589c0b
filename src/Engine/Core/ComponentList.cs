/*
 * Stores components in an array while each component remembers its own slot through the two index
 * delegates, so removal needs no search. A walker calls BeginWalk, reads slots below the returned
 * bound, skips nulls and then calls EndWalk. Slots do not shift during a walk; compaction waits
 * until the outermost walk ends.
 */
namespace Fenrook.Engine;

/// <summary>
/// An ordered list of components that tolerates additions and removals while it is walked:
/// removed slots become holes that are compacted after the walk; additions join after the walk.
/// </summary>
internal sealed class ComponentList
{
    private readonly Func<Component, int> _getIndex;
    private readonly Action<Component, int> _setIndex;
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    /// <summary>
    /// A depth rather than a flag, because walks can nest.
    /// </summary>
    private int _walking;

    public ComponentList(Func<Component, int> getIndex, Action<Component, int> setIndex)
    {
        _getIndex = getIndex;
        _setIndex = setIndex;
    }

    public int Count => _count - _holes;

    public void Add(Component component)
    {
        // An index of zero or more means already listed, so adding twice has no effect.
        if (_getIndex(component) >= 0)
        {
            return;
        }

        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _setIndex(component, _count);
        _items[_count++] = component;
    }

    public void Remove(Component component)
    {
        int index = _getIndex(component);
        if (index < 0)
        {
            return;
        }

        _items[index] = null;
        _setIndex(component, -1);
        _holes++;
        if (_walking == 0)
        {
            Compact();
        }
    }

    /// <summary>Snapshot bounds for a walk: items added during the walk are not visited.</summary>
    public int BeginWalk()
    {
        _walking++;
        return _count;
    }

    public Component? this[int index] => _items[index];

    /// <summary>
    /// Must match each BeginWalk, otherwise holes are never compacted again.
    /// </summary>
    public void EndWalk()
    {
        _walking--;
        if (_walking == 0 && _holes > 0)
        {
            Compact();
        }
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
        {
            if (_items[i] is { } c)
            {
                _setIndex(c, -1);
            }

            _items[i] = null;
        }

        // The array keeps its size, so a walk under way can still read up to its bound and finds
        // only nulls.
        _count = 0;
        _holes = 0;
    }

    private void Compact()
    {
        if (_holes == 0)
        {
            return;
        }

        // Moves survivors down in order and updates their indexes: [A, null, C] becomes [A, C],
        // with C's index going from 2 to 1.
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var c = _items[read];
            if (c is null)
            {
                continue;
            }

            if (write != read)
            {
                _items[write] = c;
                _setIndex(c, write);
            }

            write++;
        }

        // Clears the leftover tail so the array does not keep removed or moved components
        // reachable.
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
