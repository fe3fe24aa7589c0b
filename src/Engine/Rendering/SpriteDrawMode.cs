namespace Fenrook.Engine;

/// <summary>How a sprite renderer fills its size.</summary>
public enum SpriteDrawMode
{
    /// <summary>The whole sprite stretched over the size.</summary>
    Simple,

    /// <summary>Nine slices: corners kept at their size, edges and middle stretched (rings, bars, panels).</summary>
    Sliced,
}
