using System.Diagnostics.CodeAnalysis;

namespace Fenrook.Engine;

/// <summary>
/// A node of a scene: a name, a layer, an active flag and a list of components, the first of
/// which is always its <see cref="Transform"/>.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly WalkList<Component> _components = new(4);
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private bool _live;
    private bool _destroying;
    private int _layer;

    /// <summary>Creates an object in the scene being built, else the active scene.</summary>
    public SceneObject(string name = "SceneObject")
        : base(name)
    {
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        var target = SceneManager.CurrentBuildTarget();
        target?.AddRoot(this);
        Scene = target;
        if (target is not null && target.IsLoaded)
        {
            RefreshLiveness();
        }
    }

    /// <summary>Creates an object with components of the given types added in order.</summary>
    public SceneObject(string name, params Type[] components)
        : this(name)
    {
        foreach (var type in components)
        {
            AddComponent(type);
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene the object's root belongs to; null for an object outside every scene.</summary>
    public Scene? Scene { get; internal set; }

    public GameEngine? Engine => Scene?.Engine;

    /// <summary>Layer 0..31, used by physics masks and cameras.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is between 0 and 31.");
            }

            _layer = value;
        }
    }

    public string Tag { get; set; } = "Untagged";

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>The template this object was built from, when it is the root of an instance or a template.</summary>
    public ObjectTemplate? Template { get; internal set; }

    /// <summary>Active in its hierarchy, in a loaded scene and not destroyed: its components run.</summary>
    internal bool IsLive => _live;

    internal IReadOnlyList<Component> Components => _components;

    /// <summary>From the start of its destruction (callbacks still running) until destroyed.</summary>
    internal bool IsBeingDestroyed => _destroying;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed || _destroying)
        {
            return;
        }

        _activeSelf = active;
        RefreshLiveness();
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        }

        if (type == typeof(Transform))
        {
            throw new ArgumentException("Every scene object already has its transform.", nameof(type));
        }

        return AddComponentInstance((Component)Activator.CreateInstance(type, nonPublic: true)!);
    }

    /// <summary>Adds a component made by the caller (for components that take constructor arguments).</summary>
    public T AddComponent<T>(T component)
        where T : Component => (T)AddComponentInstance(component);

    private Component AddComponentInstance(Component component)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        ThrowIfBeingDestroyed("no component can be added to it");
        component.Attach(this);
        _components.Add(component);
        if (_live)
        {
            ComponentRunner.Activate(component);
        }

        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var result = new List<T>();
        CollectOwn(result);
        return result.ToArray();
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        results.Clear();
        CollectOwn(results);
    }

    /// <summary>The first match on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result.ToArray();
    }

    /// <summary>The first match on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o._activeInHierarchy)
            {
                continue;
            }

            var found = o.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal void CollectInChildren<T>(List<T> result, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }

        CollectOwn(result);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).SceneObject.CollectInChildren(result, includeInactive);
        }
    }

    private void CollectOwn<T>(List<T> result)
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is T t && !c.IsDestroyed)
            {
                result.Add(t);
            }
        }
    }

    internal void RemoveComponent(Component component)
    {
        component.TearDown();
        _components.Remove(component);
    }

    /// <summary>Recomputes active-in-hierarchy and liveness for this subtree and runs the callbacks it implies.</summary>
    internal void RefreshLiveness()
    {
        var parent = Transform.Parent;
        bool parentActive = parent is null || parent.SceneObject._activeInHierarchy;
        bool sceneLoaded = Scene is { IsLoaded: true };
        UpdateFlags(parentActive, sceneLoaded);
    }

    private void UpdateFlags(bool parentActive, bool sceneLoaded)
    {
        if (IsDestroyed || _destroying)
        {
            return;
        }

        bool active = _activeSelf && parentActive;
        bool live = active && sceneLoaded;
        _activeInHierarchy = active;
        bool wasLive = _live;
        _live = live;
        if (live && !wasLive)
        {
            // Awake may add components: AddComponent activates those itself.
            foreach (var c in _components.Walk())
            {
                if (!_live)
                {
                    break;
                }

                ComponentRunner.Activate(c);
            }
        }
        else if (!live && wasLive)
        {
            foreach (var c in _components.Walk())
            {
                ComponentRunner.Deactivate(c);
            }
        }

        foreach (var child in Transform.Children.Walk())
        {
            child.SceneObject.UpdateFlags(_activeInHierarchy, sceneLoaded);
        }
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed || _destroying)
        {
            return;
        }

        // The whole subtree is claimed before any callback runs, so that a DestroyImmediate from
        // OnDisable or OnDestroy of something in it neither recurses nor reshapes the walk.
        MarkDestroying();

        // Disable first so that OnDisable runs before any OnDestroy of the subtree.
        SetLiveFalse();
        TearDownTree();
        Transform.DetachForDestroy();
        Scene?.RemoveRoot(this);
        Scene = null;
    }

    private void MarkDestroying()
    {
        _destroying = true;
        foreach (var child in Transform.Children.Walk())
        {
            child.SceneObject.MarkDestroying();
        }
    }

    private void SetLiveFalse()
    {
        if (_live)
        {
            _live = false;
            foreach (var c in _components.Walk())
            {
                ComponentRunner.Deactivate(c);
            }
        }

        foreach (var child in Transform.Children.Walk())
        {
            child.SceneObject.SetLiveFalse();
        }
    }

    private void TearDownTree()
    {
        foreach (var c in _components.Walk(backward: true))
        {
            c.TearDown();
        }

        foreach (var child in Transform.Children.Walk())
        {
            child.SceneObject.TearDownTree();
        }

        IsDestroyed = true;
        IsDestroyPending = false;
    }

    // Moves in or out of a subtree being destroyed would leave objects half torn down and
    // impossible to destroy, so they are refused with an error.
    internal void ThrowIfBeingDestroyed(string refusal)
    {
        if (_destroying && !IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' is being destroyed; {refusal}.");
        }
    }

    /// <summary>Refuses a move under this object while it is being destroyed; the message is made only then.</summary>
    internal void ThrowIfBeingDestroyedFor(Transform mover)
    {
        if (_destroying && !IsDestroyed)
        {
            ThrowIfBeingDestroyed($"'{mover.Name}' cannot move under it");
        }
    }

    /// <summary>Moves a root object into another scene.</summary>
    internal void MoveToScene(Scene scene)
    {
        ThrowIfBeingDestroyed("it cannot move to another scene");
        if (Transform.Parent is not null)
        {
            throw new InvalidOperationException($"Only a root object can move to another scene; '{Name}' has a parent.");
        }

        // Checked before the object leaves its scene, so that a refusal leaves it where it was.
        if (scene.IsUnloaded)
        {
            throw new InvalidOperationException($"Scene '{scene.Name}' is unloaded; '{Name}' cannot move into it.");
        }

        Scene?.RemoveRoot(this);
        scene.AddRoot(this);
        SetSceneRecursive(scene);
        RefreshLiveness();
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.SetSceneRecursive(scene);
        }
    }

    /// <summary>Finds a descendant by a slash-separated path of names.</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.SceneObject;
}
