using System.Numerics;

namespace Fenrook.Engine;

/// <summary>The small formulas every solver stage uses: masses at a point, corrections, velocities.</summary>
internal static class SolverMath
{
    public static bool Movable(PhysicsBody? b) => b is { State.InSolver: true, IsDynamic: true };

    public static Vector3 Offset(PhysicsBody? b, Vector3 p) => b is null ? Vector3.Zero : p - b.State.CenterOfMass;

    public static float InverseMass(PhysicsBody? b, Vector3 r, Vector3 n)
    {
        if (!Movable(b))
        {
            return 0f;
        }

        var rn = Vector3.Cross(r, n);
        return b!.State.InverseMass + Vector3.Dot(rn, b.State.WorldInverseInertia.Transform(rn));
    }

    public static void ApplyPosition(PhysicsBody? b, Vector3 r, Vector3 impulse)
    {
        if (!Movable(b))
        {
            return;
        }

        var dx = impulse * b!.State.InverseMass;
        b.State.ConstrainedThisSubstep = true;
        b.State.CenterOfMass += dx;
        b.State.SubstepPositionCorrection += dx;
        ApplyRotation(b, Vector3.Cross(r, impulse));
    }

    public static void ApplyRotation(PhysicsBody? b, Vector3 angularImpulse)
    {
        if (!Movable(b))
        {
            return;
        }

        var dw = b!.State.WorldInverseInertia.Transform(angularImpulse);
        b.State.SubstepRotationCorrection += dw;
        var q = b.State.Orientation;
        var spin = new Quaternion(dw.X, dw.Y, dw.Z, 0f) * q;

        // Kept a unit quaternion at every correction: a long chain takes many in one substep, and
        // a turn read from a stretched one stretches every anchor and axis it rotates, so the next
        // correction grows with it until the chain flies apart.
        b.State.Orientation = Quaternion.Normalize(new Quaternion(q.X + (0.5f * spin.X), q.Y + (0.5f * spin.Y), q.Z + (0.5f * spin.Z), q.W + (0.5f * spin.W)));
    }

    public static void ApplyVelocity(PhysicsBody? b, Vector3 r, Vector3 impulse)
    {
        if (!Movable(b))
        {
            return;
        }

        b!.State.LinearVelocity += impulse * b.State.InverseMass;
        b.State.AngularVelocity += b.State.WorldInverseInertia.Transform(Vector3.Cross(r, impulse));
    }

    public static Vector3 PointVelocity(PhysicsBody? b, Vector3 offset) =>
        b is { State.InSolver: true } ? b.State.LinearVelocity + Vector3.Cross(b.State.AngularVelocity, offset) : Vector3.Zero;

    public static Vector3 VelocityBefore(PhysicsBody? b, Vector3 offset) =>
        b is { State.InSolver: true } ? b.State.SubstepStartLinearVelocity + Vector3.Cross(b.State.SubstepStartAngularVelocity, offset) : Vector3.Zero;

    // How far the constraints moved the body's material at the offset in this substep (to first order).
    public static Vector3 Moved(PhysicsBody? b, Vector3 offset) =>
        b is { State.InSolver: true } ? b.State.SubstepPositionCorrection + Vector3.Cross(b.State.SubstepRotationCorrection, offset) : Vector3.Zero;

    // How far the body's material at the offset moved in this substep, prediction included.
    public static Vector3 Slip(PhysicsBody? b, Vector3 offset, float h)
    {
        if (b is not { State.InSolver: true })
        {
            return Vector3.Zero;
        }

        var turn = b.IsDynamic ? (b.State.AngularVelocity * h) + b.State.SubstepRotationCorrection : b.State.AngularVelocity * h;
        return b.State.CenterOfMass - b.State.SubstepStartCenter + Vector3.Cross(turn, offset);
    }

    public static Quaternion Integrate(Quaternion q, Vector3 w, float h)
    {
        var spin = new Quaternion(w.X, w.Y, w.Z, 0f) * q;
        float k = 0.5f * h;
        return Quaternion.Normalize(new Quaternion(q.X + (k * spin.X), q.Y + (k * spin.Y), q.Z + (k * spin.Z), q.W + (k * spin.W)));
    }

    /// <summary>The rotation vector (axis × angle, radians) that turns from into to.</summary>
    public static Vector3 AngularDelta(Quaternion from, Quaternion to)
    {
        var d = to * Quaternion.Conjugate(from);
        if (d.W < 0f)
        {
            d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        }

        var v = new Vector3(d.X, d.Y, d.Z);
        float s = v.Length();
        if (s < 1e-9f)
        {
            return v * 2f;
        }

        float angle = 2f * MathF.Atan2(s, d.W);
        return v * (angle / s);
    }

    public static Vector3 ToLocal(PhysicsBody? body, Vector3 p) =>
        body is null ? p : Vector3.Transform(p - body.State.CenterOfMass, Quaternion.Conjugate(body.State.Orientation));

    public static Vector3 ToWorld(PhysicsBody? body, Vector3 local) =>
        body is null ? local : body.State.CenterOfMass + Vector3.Transform(local, body.State.Orientation);
}
