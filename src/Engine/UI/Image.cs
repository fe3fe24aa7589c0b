namespace Fenrook.Engine;

/// <summary>A sprite on a canvas, tinted by <see cref="Color"/> and filled horizontally from its left edge.</summary>
public sealed class Image : Component
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>The part of the width shown, from the left: 0 shows nothing, 1 (the default) all; kept within [0, 1], not-a-number counts as 0.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : EngineMath.Clamp01(value);
    }
}
