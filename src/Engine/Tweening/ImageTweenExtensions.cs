namespace Fenrook.Engine;

/// <summary>Colour and alpha fades of an image's tint; the image is the tween's target.</summary>
public static class ImageTweenExtensions
{
    public static Tween TweenColor(this Image image, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        return Tweens.To(() => image.Color, c => image.Color = c, endValue, duration).SetTarget(image);
    }

    /// <summary>Fades the alpha; the other channels are left as they are.</summary>
    public static Tween TweenAlpha(this Image image, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        return Tweens.ToAlpha(() => image.Color, c => image.Color = c, endAlpha, duration).SetTarget(image);
    }
}
