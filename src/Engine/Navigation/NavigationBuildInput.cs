namespace Fenrook.Engine;

/// <summary>
/// Everything one build reads, copied on the main thread so that the build itself can run on
/// another thread: the ground, the settings and the cells that static obstacles stand in.
/// </summary>
internal sealed class NavigationBuildInput(NavigationHeightGrid? heights, NavigationBuildSettings settings, NavigationGridLayout layout, bool[]? obstacleCells)
{
    public NavigationHeightGrid? Heights { get; } = heights;

    public NavigationBuildSettings Settings { get; } = settings;

    public NavigationGridLayout Layout { get; } = layout;

    /// <summary>Per cell, whether an obstacle stands in the agent's column; null when none does.</summary>
    public bool[]? ObstacleCells { get; } = obstacleCells;
}
