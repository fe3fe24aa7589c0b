using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// A shake: the value leaves its start value along a path of random offsets that turn back and
/// forth, and returns to the start at the end. The path is drawn from the engine's seeded random
/// when the shake is made; the ease runs over the whole path.
/// </summary>
internal abstract class ShakeTween : Tween
{
    private readonly Vector3[] _points;

    private protected ShakeTween(float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, RandomGenerator random)
        : base(duration, Tweens.DefaultEase)
    {
        ArgumentNullException.ThrowIfNull(random);
        _points = BuildPath(duration, strength, vibrato, randomness, fadeOut, random);
    }

    /// <summary>The offsets the shake passes through, in order; the last is zero.</summary>
    internal ReadOnlySpan<Vector3> Points => _points;

    private protected sealed override bool Apply(float eased, int loop)
    {
        float p = EngineMath.Clamp01(eased) * _points.Length;
        int i = Math.Min((int)p, _points.Length - 1);
        var from = i == 0 ? Vector3.Zero : _points[i - 1];
        ApplyOffset(Vector3.Lerp(from, _points[i], EngineMath.Clamp01(p - i)));
        return true;
    }

    private protected abstract void ApplyOffset(Vector3 offset);

    private static Vector3[] BuildPath(float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, RandomGenerator random)
    {
        int count = Math.Max(2, (int)MathF.Round(Math.Max(vibrato, 0) * duration));
        var points = new Vector3[count];
        var mask = new Vector3(strength.X != 0f ? 1f : 0f, strength.Y != 0f ? 1f : 0f, strength.Z != 0f ? 1f : 0f);
        if (mask == Vector3.Zero)
        {
            return points;
        }

        float maxTurn = Math.Clamp(randomness, 0f, 180f) * Rotations.Deg2Rad;
        var direction = Masked(random.OnUnitSphere(), mask, Vector3.Normalize(mask));
        for (int i = 0; i < count - 1; i++)
        {
            float amplitude = fadeOut ? 1f - (i / (float)(count - 1)) : 1f;
            points[i] = direction * strength * amplitude;

            // Back the other way, turned away from the straight line by up to the randomness.
            var back = -direction;
            var axis = Vector3.Cross(back, random.OnUnitSphere());
            if (axis.LengthSquared() < 1e-8f)
            {
                axis = Vector3.Cross(back, MathF.Abs(back.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
            }

            float angle = random.Range(-maxTurn, maxTurn);
            var turned = Vector3.Transform(back, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle));
            direction = Masked(turned, mask, back);
        }

        points[count - 1] = Vector3.Zero;
        return points;
    }

    /// <summary>The direction on the shaken axes only, as a unit vector; the fallback when nothing is left.</summary>
    private static Vector3 Masked(Vector3 direction, Vector3 mask, Vector3 fallback)
    {
        var d = direction * mask;
        float length = d.Length();
        return length < 1e-4f ? fallback : d / length;
    }
}
