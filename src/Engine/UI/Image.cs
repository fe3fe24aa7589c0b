namespace Fenrook.Engine;

/// <summary>A sprite (or a plain colour without one) on a canvas, tinted by its colour and filled horizontally from an edge.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>The part of the width shown from <see cref="FillOrigin"/>: 0 shows nothing, 1 (the default) all; kept within [0, 1], not-a-number counts as 0.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : EngineMath.Clamp01(value);
    }

    public ImageFillOrigin FillOrigin { get; set; } = ImageFillOrigin.Left;

    internal override void Draw(UiDrawList list, in UiQuad quad, float alpha)
    {
        if (_fillAmount <= 0f)
        {
            return;
        }

        var sprite = Sprite.IsAlive() ? Sprite : null;
        Rect uv = new(0f, 0f, 1f, 1f);
        if (sprite is not null)
        {
            var r = sprite.Rect;
            float w = sprite.Texture.Width;
            float h = sprite.Texture.Height;
            uv = new Rect(r.X / w, r.Y / h, r.Width / w, r.Height / h);
        }

        var shown = quad;
        if (_fillAmount < 1f)
        {
            float from = FillOrigin == ImageFillOrigin.Left ? 0f : 1f - _fillAmount;
            float to = FillOrigin == ImageFillOrigin.Left ? _fillAmount : 1f;
            shown = quad.SliceX(from, to);
            uv = new Rect(uv.X + (uv.Width * from), uv.Y, uv.Width * (to - from), uv.Height);
        }

        list.AddQuad(shown, sprite?.Texture, uv, Color * StateTint * new Color(1f, 1f, 1f, alpha));
    }
}
