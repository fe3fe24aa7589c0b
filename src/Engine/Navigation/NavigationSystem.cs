namespace Fenrook.Engine;

/// <summary>The navigation surfaces of one engine that are enabled in a loaded scene, in the order they were enabled.</summary>
public sealed class NavigationSystem
{
    private readonly List<NavigationSurface> _surfaces = [];

    private NavigationSystem()
    {
    }

    public static NavigationSystem For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSubsystem(static _ => new NavigationSystem());
    }

    public static NavigationSystem Current =>
        For(GameEngine.Current ?? throw new InvalidOperationException("No engine is running."));

    public IReadOnlyList<NavigationSurface> Surfaces => _surfaces;

    internal void Add(NavigationSurface surface)
    {
        if (!_surfaces.Contains(surface))
        {
            _surfaces.Add(surface);
        }
    }

    internal void Remove(NavigationSurface surface) => _surfaces.Remove(surface);
}
