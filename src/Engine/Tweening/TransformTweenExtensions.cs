using System.Numerics;

namespace Fenrook.Engine;

/// <summary>Tweens and shakes of a transform's pose; the transform is the tween's target.</summary>
public static class TransformTweenExtensions
{
    /// <summary>Moves the world position.</summary>
    public static Tween TweenPosition(this Transform transform, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.To(() => transform.Position, v => transform.Position = v, endValue, duration).SetTarget(transform);
    }

    public static Tween TweenPositionX(this Transform transform, float endValue, float duration) => Axis(transform, 0, endValue, duration, world: true);

    public static Tween TweenPositionY(this Transform transform, float endValue, float duration) => Axis(transform, 1, endValue, duration, world: true);

    public static Tween TweenPositionZ(this Transform transform, float endValue, float duration) => Axis(transform, 2, endValue, duration, world: true);

    /// <summary>Moves the position relative to the parent.</summary>
    public static Tween TweenLocalPosition(this Transform transform, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.To(() => transform.LocalPosition, v => transform.LocalPosition = v, endValue, duration).SetTarget(transform);
    }

    public static Tween TweenLocalPositionX(this Transform transform, float endValue, float duration) => Axis(transform, 0, endValue, duration, world: false);

    public static Tween TweenLocalPositionY(this Transform transform, float endValue, float duration) => Axis(transform, 1, endValue, duration, world: false);

    public static Tween TweenLocalPositionZ(this Transform transform, float endValue, float duration) => Axis(transform, 2, endValue, duration, world: false);

    /// <summary>Turns the world rotation the shorter way round.</summary>
    public static Tween TweenRotation(this Transform transform, Quaternion endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.To(() => transform.Rotation, q => transform.Rotation = q, Quaternion.Normalize(endValue), duration).SetTarget(transform);
    }

    /// <summary>Turns the world rotation to Euler angles in degrees, the shorter way round.</summary>
    public static Tween TweenRotation(this Transform transform, Vector3 endEulerDegrees, float duration) =>
        transform.TweenRotation(Rotations.Euler(endEulerDegrees), duration);

    public static Tween TweenLocalRotation(this Transform transform, Quaternion endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.To(() => transform.LocalRotation, q => transform.LocalRotation = q, Quaternion.Normalize(endValue), duration).SetTarget(transform);
    }

    public static Tween TweenLocalRotation(this Transform transform, Vector3 endEulerDegrees, float duration) =>
        transform.TweenLocalRotation(Rotations.Euler(endEulerDegrees), duration);

    /// <summary>Scales the local scale.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.To(() => transform.LocalScale, v => transform.LocalScale = v, endValue, duration).SetTarget(transform);
    }

    public static Tween TweenScale(this Transform transform, float endValue, float duration) =>
        transform.TweenScale(new Vector3(endValue), duration);

    /// <summary>
    /// Shakes the local position: strength is the largest offset per axis, vibrato the shakes per
    /// second, randomness how far (0 to 180 degrees) each turn may stray from straight back, and
    /// fadeOut lets the shake die down. It ends where it started.
    /// </summary>
    public static Tween ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = Tweens.DefaultVibrato, float randomness = Tweens.DefaultRandomness, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.Start(new PositionShakeTween(transform, duration, strength, vibrato, randomness, fadeOut, Tweens.Random));
    }

    public static Tween ShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = Tweens.DefaultVibrato, float randomness = Tweens.DefaultRandomness, bool fadeOut = true) =>
        transform.ShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation by Euler offsets up to strength degrees per axis; see <see cref="ShakePosition(Transform, float, Vector3, int, float, bool)"/>.</summary>
    public static Tween ShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = Tweens.DefaultVibrato, float randomness = Tweens.DefaultRandomness, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweens.Start(new RotationShakeTween(transform, duration, strength, vibrato, randomness, fadeOut, Tweens.Random));
    }

    public static Tween ShakeRotation(this Transform transform, float duration, float strength = 90f, int vibrato = Tweens.DefaultVibrato, float randomness = Tweens.DefaultRandomness, bool fadeOut = true) =>
        transform.ShakeRotation(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Kills the running tweens whose target is this object; the values stay where they are unless complete.</summary>
    public static int KillTweens(this EngineObject target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tweens.Kill(target, complete);
    }

    private static Tween Axis(Transform transform, int axis, float endValue, float duration, bool world)
    {
        ArgumentNullException.ThrowIfNull(transform);
        Func<float> getter = world
            ? () => Component(transform.Position, axis)
            : () => Component(transform.LocalPosition, axis);
        Action<float> setter = world
            ? v => transform.Position = With(transform.Position, axis, v)
            : v => transform.LocalPosition = With(transform.LocalPosition, axis, v);
        return Tweens.To(getter, setter, endValue, duration).SetTarget(transform);
    }

    private static float Component(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    private static Vector3 With(Vector3 v, int axis, float value)
    {
        switch (axis)
        {
            case 0:
                v.X = value;
                break;
            case 1:
                v.Y = value;
                break;
            default:
                v.Z = value;
                break;
        }

        return v;
    }
}
