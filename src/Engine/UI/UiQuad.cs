using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// Four corners in draw space (pixels from the screen's top left, y down), in the element's order:
/// bottom left, top left, top right, bottom right of its rectangle.
/// </summary>
public readonly record struct UiQuad(Vector2 BottomLeft, Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight)
{
    /// <summary>An axis-aligned quad from a draw-space rectangle (x, y the top left).</summary>
    public static UiQuad FromTopLeftRect(float x, float y, float width, float height) =>
        new(new Vector2(x, y + height), new Vector2(x, y), new Vector2(x + width, y), new Vector2(x + width, y + height));

    /// <summary>The part between two fractions of the width.</summary>
    public UiQuad SliceX(float from, float to) => new(
        Vector2.Lerp(BottomLeft, BottomRight, from),
        Vector2.Lerp(TopLeft, TopRight, from),
        Vector2.Lerp(TopLeft, TopRight, to),
        Vector2.Lerp(BottomLeft, BottomRight, to));

    /// <summary>A point given as fractions of the element's width (from the left) and height (from the bottom).</summary>
    public Vector2 At(float u, float v) => Vector2.Lerp(Vector2.Lerp(BottomLeft, BottomRight, u), Vector2.Lerp(TopLeft, TopRight, u), v);

    /// <summary>The axis-aligned box around the corners.</summary>
    public (Vector2 Min, Vector2 Max) Bounds()
    {
        var min = Vector2.Min(Vector2.Min(BottomLeft, TopLeft), Vector2.Min(TopRight, BottomRight));
        var max = Vector2.Max(Vector2.Max(BottomLeft, TopLeft), Vector2.Max(TopRight, BottomRight));
        return (min, max);
    }
}
