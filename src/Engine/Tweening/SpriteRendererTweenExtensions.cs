namespace Fenrook.Engine;

/// <summary>Colour and alpha fades of a sprite renderer's tint; the renderer is the tween's target.</summary>
public static class SpriteRendererTweenExtensions
{
    public static Tween TweenColor(this SpriteRenderer renderer, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return Tweens.To(() => renderer.Color, c => renderer.Color = c, endValue, duration).SetTarget(renderer);
    }

    /// <summary>Fades the alpha; the other channels are left as they are.</summary>
    public static Tween TweenAlpha(this SpriteRenderer renderer, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return Tweens.ToAlpha(() => renderer.Color, c => renderer.Color = c, endAlpha, duration).SetTarget(renderer);
    }
}
