namespace Fenrook.Engine;

/// <summary>
/// Components registered with a subsystem while enabled. Removal during a walk leaves a hole
/// that is closed after the walk, so components may enable and disable each other while the
/// subsystem runs; nothing is allocated once the list has grown.
/// </summary>
internal sealed class RegisteredList<T>
    where T : class
{
    private readonly List<T?> _items = new(64);
    private int _walking;
    private bool _hasHoles;

    public int Count => _items.Count;

    public T? this[int index] => _items[index];

    public void Add(T item)
    {
        if (!_items.Contains(item))
        {
            _items.Add(item);
        }
    }

    public void Remove(T item)
    {
        int index = _items.IndexOf(item);
        if (index < 0)
        {
            return;
        }

        if (_walking > 0)
        {
            _items[index] = null;
            _hasHoles = true;
        }
        else
        {
            _items.RemoveAt(index);
        }
    }

    public void BeginWalk() => _walking++;

    public void EndWalk()
    {
        _walking--;
        if (_walking == 0 && _hasHoles)
        {
            _hasHoles = false;
            _items.RemoveAll(static i => i is null);
        }
    }
}
