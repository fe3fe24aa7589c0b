namespace Fenrook.Engine;

public enum NavigationPathStatus
{
    /// <summary>No path: the start is not on the surface, or the area mask allows nothing.</summary>
    None,

    /// <summary>The path ends at the reachable point nearest to a target it cannot reach.</summary>
    Partial,

    /// <summary>The path reaches the target.</summary>
    Complete,
}
