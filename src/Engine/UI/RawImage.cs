namespace Fenrook.Engine;

/// <summary>A whole texture on a canvas through a texture-coordinate rectangle (which may leave [0, 1] to repeat or scroll).</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }

    /// <summary>The part of the texture shown, in texture widths and heights from its bottom left.</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    internal override void Draw(UiDrawList list, in UiQuad quad, float alpha) =>
        list.AddQuad(quad, Texture.IsAlive() ? Texture : null, UvRect, Color * StateTint * new Color(1f, 1f, 1f, alpha));
}
