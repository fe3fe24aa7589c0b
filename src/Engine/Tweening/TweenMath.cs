/*
 * Supplies the arithmetic for each value type that Tweens.To can animate, picked as a type
 * argument of PropertyTween. Floats and vectors move in a straight line, quaternions along an arc.
 * Positions are not clamped, since an eased one may leave [0, 1].
 */
using System.Numerics;

namespace Fenrook.Engine;

internal readonly struct FloatMath : ITweenMath<float>
{
    public static float LerpUnclamped(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>
    /// Moves on by whole start-to-end distances: from 2 to 5, times 2 gives 8 and times 0 gives 2.
    /// </summary>
    public static float Repeat(float start, float end, int times) => start + ((end - start) * times);
}

internal readonly struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => a + ((b - a) * t);

    public static Vector2 Repeat(Vector2 start, Vector2 end, int times) => start + ((end - start) * times);
}

internal readonly struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => a + ((b - a) * t);

    public static Vector3 Repeat(Vector3 start, Vector3 end, int times) => start + ((end - start) * times);
}

internal readonly struct ColorMath : ITweenMath<Color>
{
    public static Color LerpUnclamped(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);

    public static Color Repeat(Color start, Color end, int times) => Color.LerpUnclamped(start, end, times);
}

internal readonly struct QuaternionMath : ITweenMath<Quaternion>
{
    public static Quaternion LerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        // The shorter way round: flip b when it lies in the other hemisphere.
        if (Quaternion.Dot(a, b) < 0f)
        {
            b = -b;
        }

        // Rounding can push the dot just past 1, where Acos returns NaN.
        float dot = Math.Clamp(Quaternion.Dot(a, b), -1f, 1f);
        // Nearly equal rotations make sin approach 0, so blend linearly instead of dividing by it.
        if (dot > 0.9995f)
        {
            return Quaternion.Normalize(a + ((b - a) * t));
        }

        float theta = MathF.Acos(dot);
        float sin = MathF.Sin(theta);
        float wa = MathF.Sin((1f - t) * theta) / sin;
        float wb = MathF.Sin(t * theta) / sin;
        return Quaternion.Normalize((a * wa) + (b * wb));
    }

    public static Quaternion Repeat(Quaternion start, Quaternion end, int times)
    {
        // The turn that takes start to end; it multiplies from the left, so step * start is end.
        var step = end * Quaternion.Inverse(start);
        var q = start;
        for (int i = 0; i < times; i++)
        {
            // Normalizing each time stops rounding errors from building up over many loops.
            q = Quaternion.Normalize(step * q);
        }

        return q;
    }
}
