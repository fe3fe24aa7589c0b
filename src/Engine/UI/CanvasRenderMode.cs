namespace Fenrook.Engine;

/// <summary>Where a canvas draws.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over the whole screen, scaled from the reference resolution; world units are screen pixels.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>A rectangle in the world, seen through its camera.</summary>
    WorldSpace = 1,
}
