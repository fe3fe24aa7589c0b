using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// One thing to draw, in draw space (pixels from the top left, y down). A quad uses its corners,
/// texture (white without one), texture rectangle (from the texture's bottom left) and colour. A
/// text line starts at its quad's top left and runs along the quad's top edge: the characters
/// [Start, Start + Length) of Text at FontSize pixels. A clip is the rectangle (Min, Max).
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public UiQuad Quad;
    public Texture2D? Texture;
    public Rect Uv;
    public Color Color;
    public string? Text;
    public int Start;
    public int Length;
    public float FontSize;
    public Font? Font;
    public Vector2 ClipMin;
    public Vector2 ClipMax;
}
