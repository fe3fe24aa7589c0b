/*
 * Guards the arithmetic of PushedState: a near-zero impulse direction becomes zero instead of
 * being divided by its tiny length, and braking lands exactly on its target.
 */
using System.Numerics;

namespace Fenrook.Battle.Characters.Physics.States;

internal static class PushMath
{
    public static Vector3 NormalizedOrZero(Vector3 v)
    {
        float length = v.Length();
        return length <= 1e-5f ? Vector3.Zero : v / length;
    }

    public static float MoveTowards(float value, float target, float maxDelta) =>
        MathF.Abs(target - value) <= maxDelta ? target : value + (MathF.Sign(target - value) * maxDelta);
}
