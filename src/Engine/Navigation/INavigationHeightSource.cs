namespace Fenrook.Engine;

/// <summary>
/// A component that gives a navigation surface its ground (the terrain). A surface without an
/// explicit source uses the first live one in the loaded scenes.
/// </summary>
public interface INavigationHeightSource
{
    /// <summary>A copy of the ground as it is shown now, taken on the main thread.</summary>
    NavigationHeightGrid CopyNavigationHeights();
}
