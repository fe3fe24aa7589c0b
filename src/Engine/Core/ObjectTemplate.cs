namespace Fenrook.Engine;

/// <summary>
/// A reusable hierarchy made by a builder. The template keeps one prototype (built once, never run)
/// so that callers can look at its components; every instance runs the builder again.
/// </summary>
public sealed class ObjectTemplate : EngineObject
{
    private readonly Func<SceneObject> _build;
    private SceneObject? _prototype;

    public ObjectTemplate(string name, string guid, Func<SceneObject> build)
        : base(name)
    {
        ArgumentException.ThrowIfNullOrEmpty(guid);
        ArgumentNullException.ThrowIfNull(build);
        Guid = guid;
        _build = build;
    }

    /// <summary>The stable identifier other assets refer to this template by.</summary>
    public string Guid { get; }

    /// <summary>The template's root as built, never live; instantiate it (or one of its components) to use it.</summary>
    public SceneObject Root
    {
        get
        {
            // The prototype dies with the engine that held it; a later engine builds its own.
            if (!_prototype.IsAlive())
            {
                _prototype = BuildPrototype();
            }

            return _prototype;
        }
    }

    public T? GetComponent<T>()
        where T : class => Root.GetComponent<T>();

    /// <summary>Builds a fresh, not yet live hierarchy in the given scene.</summary>
    internal SceneObject Build(Scene target)
    {
        int rootsBefore = target.RootCount;
        SceneManager.PushBuildTarget(target);
        SceneObject root;
        try
        {
            root = _build() ?? throw new InvalidOperationException($"The builder of template '{Name}' returned no object.");
            if (root.Transform.Parent is not null)
            {
                throw new InvalidOperationException($"The builder of template '{Name}' returned a child object; it must return the root.");
            }
        }
        catch
        {
            // What a failed builder made stays in no scene: it would never run and never be freed.
            target.DestroyRootsFrom(rootsBefore);
            throw;
        }
        finally
        {
            SceneManager.PopBuildTarget(target);
        }

        root.Template = this;
        return root;
    }

    private SceneObject BuildPrototype()
    {
        var holder = GameEngine.Current?.Templates ?? TemplateScene.Detached;
        return Build(holder);
    }

    internal override void DestroyNow()
    {
        IsDestroyed = true;
        _prototype?.DestroyNow();
        _prototype = null;
    }
}

/// <summary>Holds template prototypes outside every engine (for templates used before an engine exists).</summary>
internal static class TemplateScene
{
    public static readonly Scene Detached = new("Templates", null, isHidden: true);
}
