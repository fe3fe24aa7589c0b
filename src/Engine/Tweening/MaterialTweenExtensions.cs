namespace Fenrook.Engine;

/// <summary>Colour and alpha fades of a material's colour properties; the material is the tween's target.</summary>
public static class MaterialTweenExtensions
{
    /// <summary>Fades the "_BaseColor" property.</summary>
    public static Tween TweenColor(this Material material, Color endValue, float duration) =>
        material.TweenColor(endValue, Shader.BaseColorProperty, duration);

    /// <summary>Fades a named colour property.</summary>
    public static Tween TweenColor(this Material material, Color endValue, string property, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        int id = Shader.PropertyToId(property);
        return Tweens.To(() => material.GetColor(id), c => material.SetColor(id, c), endValue, duration).SetTarget(material);
    }

    /// <summary>Fades the alpha of "_BaseColor"; its other channels are left as they are.</summary>
    public static Tween TweenAlpha(this Material material, float endAlpha, float duration) =>
        material.TweenAlpha(endAlpha, Shader.BaseColorProperty, duration);

    public static Tween TweenAlpha(this Material material, float endAlpha, string property, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        int id = Shader.PropertyToId(property);
        return Tweens.ToAlpha(() => material.GetColor(id), c => material.SetColor(id, c), endAlpha, duration).SetTarget(material);
    }
}
