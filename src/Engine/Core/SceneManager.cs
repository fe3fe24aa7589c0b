namespace Fenrook.Engine;

/// <summary>
/// Loads scenes from registered builders. A load builds the scene's objects without running them;
/// activation makes them run. Unloading destroys the scene's objects.
/// </summary>
public sealed class SceneManager
{
    /// <summary>The scene that keeps objects across loads.</summary>
    public const string KeptSceneName = "Kept";

    [ThreadStatic]
    private static List<Scene>? _buildTargets;

    private readonly GameEngine _engine;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly WalkList<Scene> _loaded = new(4);
    private Scene? _active;

    internal SceneManager(GameEngine engine)
    {
        _engine = engine;
        KeptScene = new Scene(KeptSceneName, engine);
        KeptScene.Activate();
        Staging = new Scene("Staging", engine, isHidden: true);
    }

    /// <summary>The scene whose objects survive every load and unload.</summary>
    public Scene KeptScene { get; }

    /// <summary>A never-loaded scene in which instances are built before they go live.</summary>
    internal Scene Staging { get; }

    /// <summary>The scene that receives new objects; the first scene loaded unless changed.</summary>
    public Scene ActiveScene => _active ?? KeptScene;

    /// <summary>Scenes loaded or loading, in load order, not counting the kept scene.</summary>
    public IReadOnlyList<Scene> Scenes => _loaded;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Registers the builder of a scene under its name; the builder creates the scene's root objects.</summary>
    public void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        _builders[name] = builder;
    }

    /// <summary>Builds a registered scene. Additive keeps the loaded scenes; otherwise they are unloaded first.</summary>
    public SceneLoadOperation LoadScene(string name, bool additive = true, bool activateOnLoad = true)
    {
        if (!_builders.TryGetValue(name, out var builder))
        {
            throw new KeyNotFoundException($"No scene is registered under the name '{name}'.");
        }

        if (!additive)
        {
            foreach (var s in _loaded.Walk())
            {
                Unload(s);
            }
        }

        var scene = new Scene(name, _engine);
        _loaded.Add(scene);
        var operation = new SceneLoadOperation(this, scene);
        PushBuildTarget(scene);
        try
        {
            builder(scene);
        }
        catch
        {
            PopBuildTarget(scene);
            Unload(scene);
            throw;
        }

        PopBuildTarget(scene);
        operation.MarkBuilt();
        if (activateOnLoad)
        {
            operation.Activate();
        }

        return operation;
    }

    public Scene? GetScene(string name)
    {
        for (int i = 0; i < _loaded.Count; i++)
        {
            var s = _loaded[i];
            if (s.Name == name)
            {
                return s;
            }
        }

        return null;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!_loaded.Contains(scene))
        {
            throw new InvalidOperationException($"Scene '{scene.Name}' is not loaded and cannot become the active scene.");
        }

        _active = scene;
    }

    /// <summary>Destroys the scene's objects now and forgets it.</summary>
    public SceneUnloadOperation Unload(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene == KeptScene || scene.IsHidden)
        {
            throw new InvalidOperationException($"Scene '{scene.Name}' cannot be unloaded.");
        }

        if (scene.IsUnloaded || !_loaded.Remove(scene))
        {
            throw new InvalidOperationException($"Scene '{scene.Name}' is not loaded.");
        }

        scene.DestroyAll();
        if (_active == scene)
        {
            _active = _loaded.Count > 0 ? _loaded[0] : null;
        }

        return new SceneUnloadOperation(scene);
    }

    /// <summary>Moves a root object into the scene that survives loads.</summary>
    public void KeepAcrossLoads(SceneObject target)
    {
        var root = target.Transform.Root.SceneObject;
        if (root.Scene != KeptScene)
        {
            root.MoveToScene(KeptScene);
        }
    }

    public void MoveToScene(SceneObject root, Scene scene) => root.MoveToScene(scene);

    /// <summary>Every component of type T in every loaded scene, the kept scene last.</summary>
    public T[] FindComponents<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        foreach (var s in _loaded.Walk())
        {
            result.AddRange(s.FindComponents<T>(includeInactive));
        }

        result.AddRange(KeptScene.FindComponents<T>(includeInactive));
        return result.ToArray();
    }

    public T? FindComponent<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var s in _loaded.Walk())
        {
            if (s.FindComponent<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return KeptScene.FindComponent<T>(includeInactive);
    }

    internal void Activate(Scene scene)
    {
        _active ??= scene;
        scene.Activate();
    }

    internal void UnloadAll()
    {
        foreach (var s in _loaded.Walk())
        {
            Unload(s);
        }

        KeptScene.DestroyAll();
        Staging.DestroyAll();
    }

    /// <summary>The scene new objects go into: a scene or template being built, else the active scene.</summary>
    internal static Scene? CurrentBuildTarget()
    {
        if (_buildTargets is { Count: > 0 } targets)
        {
            return targets[^1];
        }

        return GameEngine.Current?.Scenes.ActiveScene;
    }

    internal static void PushBuildTarget(Scene scene) => (_buildTargets ??= []).Add(scene);

    internal static void PopBuildTarget(Scene scene)
    {
        var targets = _buildTargets;
        if (targets is null || targets.Count == 0 || targets[^1] != scene)
        {
            throw new InvalidOperationException("Scene build targets were pushed and popped out of order.");
        }

        targets.RemoveAt(targets.Count - 1);
    }
}
