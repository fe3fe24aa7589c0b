namespace Fenrook.Engine;

/// <summary>A set of root objects that is loaded, activated and unloaded together.</summary>
public sealed class Scene
{
    private readonly WalkList<SceneObject> _roots = new(16);

    internal Scene(string name, GameEngine? engine, bool isHidden = false)
    {
        Name = name;
        Engine = engine;
        IsHidden = isHidden;
    }

    public string Name { get; }

    public GameEngine? Engine { get; }

    /// <summary>True once activated and until unloaded: the objects of a loaded scene run.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>True after the unload destroyed its objects.</summary>
    public bool IsUnloaded { get; private set; }

    /// <summary>Scenes the engine uses for templates and staging; never listed or loaded.</summary>
    internal bool IsHidden { get; }

    public int RootCount => _roots.Count;

    public SceneObject[] GetRootObjects() => _roots.ToArray();

    /// <summary>Every component of type T in the scene, depth first in root order.</summary>
    public T[] FindComponents<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        foreach (var root in _roots.Walk())
        {
            root.CollectInChildren(result, includeInactive);
        }

        return result.ToArray();
    }

    public T? FindComponent<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var root in _roots.Walk())
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public override string ToString() => Name;

    internal void AddRoot(SceneObject root)
    {
        if (IsUnloaded)
        {
            throw new InvalidOperationException($"Scene '{Name}' is unloaded; objects cannot be added to it.");
        }

        _roots.Add(root);
    }

    internal void RemoveRoot(SceneObject root) => _roots.Remove(root);

    internal int RootIndexOf(SceneObject root) => _roots.IndexOf(root);

    internal void SetRootIndex(SceneObject root, int index)
    {
        if (_roots.Remove(root))
        {
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), root);
        }
    }

    /// <summary>Makes the scene run: objects awake and enable in root order.</summary>
    internal void Activate()
    {
        if (IsLoaded || IsUnloaded)
        {
            return;
        }

        IsLoaded = true;
        foreach (var root in _roots.Walk())
        {
            if (!root.IsDestroyed && root.Scene == this)
            {
                root.RefreshLiveness();
            }
        }
    }

    /// <summary>Destroys the roots from the given index on (the objects a failed build made).</summary>
    internal void DestroyRootsFrom(int index)
    {
        foreach (var root in _roots.Walk(backward: true, from: index))
        {
            root.DestroyNow();
        }
    }

    internal void DestroyAll()
    {
        IsUnloaded = true;
        // Roots first, last to first, so that later objects never see earlier ones half torn down.
        foreach (var root in _roots.Walk(backward: true))
        {
            root.DestroyNow();
        }

        _roots.Clear();
        IsLoaded = false;
    }
}
