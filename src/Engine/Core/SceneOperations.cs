namespace Fenrook.Engine;

/// <summary>A scene load: the build finishes at once; activation is a separate step.</summary>
public sealed class SceneLoadOperation
{
    private readonly SceneManager _manager;

    internal SceneLoadOperation(SceneManager manager, Scene scene)
    {
        _manager = manager;
        Scene = scene;
    }

    public Scene Scene { get; }

    /// <summary>The scene's objects are built.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The scene is active: its objects run.</summary>
    public bool IsActivated => Scene.IsLoaded;

    public float Progress => IsActivated ? 1f : IsDone ? 0.9f : 0f;

    /// <summary>Makes the built scene run. Activating an unloaded scene is an error.</summary>
    public void Activate()
    {
        if (Scene.IsUnloaded)
        {
            throw new InvalidOperationException($"Scene '{Scene.Name}' was unloaded and cannot be activated.");
        }

        _manager.Activate(Scene);
    }

    internal void MarkBuilt() => IsDone = true;
}

/// <summary>A finished scene unload.</summary>
public sealed class SceneUnloadOperation
{
    internal SceneUnloadOperation(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    public bool IsDone => true;
}
