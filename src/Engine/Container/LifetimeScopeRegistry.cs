namespace Fenrook.Engine;

/// <summary>Per engine: the parent overrides in force and the project's root scope.</summary>
internal sealed class LifetimeScopeRegistry
{
    private readonly List<ParentOverride> _overrides = [];

    /// <summary>The live scope marked as the project's root, if any.</summary>
    public LifetimeScope? Root { get; private set; }

    public static LifetimeScopeRegistry For(GameEngine engine) =>
        engine.GetSubsystem(static _ => new LifetimeScopeRegistry());

    public ParentOverride Push(LifetimeScope parent)
    {
        var entry = new ParentOverride(this, parent);
        _overrides.Add(entry);
        return entry;
    }

    /// <summary>Handles may be released out of order: each removes only its own entry.</summary>
    public void Release(ParentOverride entry) => _overrides.Remove(entry);

    /// <summary>The newest override, else the project's root; never the scope itself.</summary>
    public LifetimeScope? ParentFor(LifetimeScope scope)
    {
        for (int i = _overrides.Count - 1; i >= 0; i--)
        {
            var parent = _overrides[i].Parent;
            if (!ReferenceEquals(parent, scope))
            {
                return parent;
            }
        }

        return Root is { } root && !ReferenceEquals(root, scope) ? root : null;
    }

    public void SetRoot(LifetimeScope scope)
    {
        if (Root is { } existing && !ReferenceEquals(existing, scope))
        {
            throw new ContainerException($"Scope '{scope.GetType().Name}' is marked as the project's root, but '{existing.GetType().Name}' already is.");
        }

        Root = scope;
    }

    public void Forget(LifetimeScope scope)
    {
        if (ReferenceEquals(Root, scope))
        {
            Root = null;
        }
    }
}
