using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// Making and stopping tweens on the running engine. Typed shortcuts live beside it
/// (<see cref="TransformTweenExtensions"/>, <see cref="MaterialTweenExtensions"/> and the fades of
/// sprite renderers, images and canvas groups); settings are
/// chained with <see cref="TweenSettingsExtensions"/>.
/// </summary>
public static class Tweens
{
    /// <summary>The ease of a tween whose ease is not set. Sequences are linear unless set.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    /// <summary>Shakes per second when not given.</summary>
    public const int DefaultVibrato = 10;

    /// <summary>Degrees a shake's direction may turn away from straight back, when not given.</summary>
    public const float DefaultRandomness = 90f;

    public static TweenManager Manager => TweenManager.Current;

    /// <summary>Tweens a float from its value at the start to endValue.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Start(new PropertyTween<float, FloatMath>(getter, setter, endValue, duration));

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Start(new PropertyTween<Vector2, Vector2Math>(getter, setter, endValue, duration));

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Start(new PropertyTween<Vector3, Vector3Math>(getter, setter, endValue, duration));

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Start(new PropertyTween<Color, ColorMath>(getter, setter, endValue, duration));

    /// <summary>Tweens a rotation along the shorter way round.</summary>
    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Start(new PropertyTween<Quaternion, QuaternionMath>(getter, setter, endValue, duration));

    /// <summary>Tweens only the alpha of a colour; red, green and blue are read afresh at every step.</summary>
    public static Tween ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return To(() => getter().A, a => setter(getter() with { A = a }), endAlpha, duration);
    }

    /// <summary>Tweens a size (width, height) and calls onStep after every step with the new size.</summary>
    public static Tween ToSize(Func<Vector2> getter, Action<Vector2> setter, Vector2 endSize, float duration, Action<Vector2>? onStep = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return onStep is null
            ? To(getter, setter, endSize, duration)
            : To(getter, v =>
            {
                setter(v);
                onStep(v);
            }, endSize, duration);
    }

    /// <summary>A new, empty sequence; it starts running at once, so fill it in the same frame.</summary>
    public static Sequence Sequence() => Start(new Sequence());

    /// <summary>Kills the running tweens whose target is the object or whose id equals it; the values stay where they are unless complete.</summary>
    public static int Kill(object targetOrId, bool complete = false) => Manager.Kill(targetOrId, complete);

    public static int KillAll(bool complete = false) => Manager.KillAll(complete);

    public static bool IsTweening(object targetOrId) => Manager.IsTweening(targetOrId);

    internal static T Start<T>(T tween)
        where T : Tween
    {
        Manager.Add(tween);
        return tween;
    }

    internal static RandomGenerator Random =>
        RandomGenerator.For(GameEngine.Running);
}
