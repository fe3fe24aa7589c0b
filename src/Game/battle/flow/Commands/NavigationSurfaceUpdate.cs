/*
 * Adapts the engine's navigation surface to the interface, so that the step which awaits the
 * update does not depend on the engine type.
 */
using Fenrook.Engine;

namespace Fenrook.Battle.Commands;

/// <summary>The battle scene's navigation surface behind the settling step's seam.</summary>
public sealed class NavigationSurfaceUpdate : IBattleNavigationSurface
{
    private readonly NavigationSurface _surface;

    public NavigationSurfaceUpdate(NavigationSurface surface)
    {
        _surface = surface ?? throw new ArgumentNullException(nameof(surface));
    }

    /// <summary>
    /// AsTask turns the surface's own awaitable into the Task that the interface promises.
    /// </summary>
    public Task UpdateNavigationAsync(CancellationToken cancellationToken) => _surface.UpdateNavigationAsync(cancellationToken).AsTask();
}
