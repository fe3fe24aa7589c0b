using System.Numerics;

namespace Fenrook.Engine;

/// <summary>One generated impulse: its velocity scaled by its shape over its duration from its start (scaled game time).</summary>
internal readonly record struct ImpulseEvent(double StartTime, float Duration, Vector3 Velocity, AnimationCurve Shape)
{
    public bool IsOver(double now) => now - StartTime >= Duration;

    public Vector3 Signal(double now)
    {
        float t = (float)((now - StartTime) / Duration);
        return t is < 0f or >= 1f ? Vector3.Zero : Velocity * Shape.Evaluate(t);
    }
}
