namespace Fenrook.Engine;

/// <summary>
/// While held, every lifetime scope built makes <see cref="Parent"/> its parent. A plain stack entry,
/// so it stays in force across awaits until disposed; disposing it again does nothing.
/// </summary>
public sealed class ParentOverride : IDisposable
{
    private readonly LifetimeScopeRegistry _registry;

    internal ParentOverride(LifetimeScopeRegistry registry, LifetimeScope parent)
    {
        _registry = registry;
        Parent = parent;
    }

    public LifetimeScope Parent { get; }

    public bool IsReleased { get; private set; }

    public void Dispose()
    {
        if (IsReleased)
        {
            return;
        }

        IsReleased = true;
        _registry.Release(this);
    }
}
