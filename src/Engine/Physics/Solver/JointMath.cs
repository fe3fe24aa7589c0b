using System.Numerics;

namespace Fenrook.Engine;

internal static class JointMath
{
    /// <summary>
    /// The twist (radians) of reference ub against ua about the mean of the axes a and b: both
    /// references are projected onto the plane across that mean axis. 0 when the axes oppose.
    /// </summary>
    public static float Twist(Vector3 a, Vector3 b, Vector3 ua, Vector3 ub) => Twist(a, b, ua, ub, out _);

    public static float Twist(Vector3 a, Vector3 b, Vector3 ua, Vector3 ub, out Vector3 axis)
    {
        axis = a + b;
        float len = axis.Length();
        if (len < 1e-6f)
        {
            axis = Vector3.Zero;
            return 0f;
        }

        axis /= len;
        var pa = ua - (axis * Vector3.Dot(ua, axis));
        var pb = ub - (axis * Vector3.Dot(ub, axis));
        if (pa.LengthSquared() < 1e-12f || pb.LengthSquared() < 1e-12f)
        {
            return 0f;
        }

        return MathF.Atan2(Vector3.Dot(Vector3.Cross(pa, pb), axis), Vector3.Dot(pa, pb));
    }
}
