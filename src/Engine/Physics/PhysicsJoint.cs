using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// A ball-and-socket joint with a swing cone and a twist range, enough for the bones of a ragdoll.
/// Body's anchor is held on the connected body's anchor (or a world point when there is none); the
/// twist axis may swing away from its rest direction by at most <see cref="SwingLimit"/> degrees and
/// twist about itself between <see cref="TwistMin"/> and <see cref="TwistMax"/> degrees. Bodies
/// joined, directly or through other joints, never collide with each other.
/// </summary>
public sealed class PhysicsJoint
{
    private float _swingLimit = 180f;
    private float _twistMin = -180f;
    private float _twistMax = 180f;

    internal PhysicsJoint(PhysicsWorld world, PhysicsBody body, PhysicsBody? connected, Vector3 anchor, Vector3 axis)
    {
        World = world;
        Body = body;
        ConnectedBody = connected;
        Anchor = anchor;
        var ax = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitX;
        Axis = ax;
        var perp = RoundContacts.Perpendicular(ax);

        // The rest pose is the pose at creation: the connected side sees the same axes there.
        var worldAnchor = body.Position + Vector3.Transform(anchor, body.Rotation);
        var worldAxis = Vector3.Transform(ax, body.Rotation);
        var worldPerp = Vector3.Transform(perp, body.Rotation);
        if (connected is null)
        {
            ConnectedAnchor = worldAnchor;
            ConnectedAxisLocal = worldAxis;
            ConnectedPerpLocal = worldPerp;
        }
        else
        {
            var inv = Quaternion.Conjugate(connected.Rotation);
            ConnectedAnchor = Vector3.Transform(worldAnchor - connected.Position, inv);
            ConnectedAxisLocal = Vector3.Transform(worldAxis, inv);
            ConnectedPerpLocal = Vector3.Transform(worldPerp, inv);
        }

        PerpLocal = perp;
    }

    public PhysicsWorld World { get; }

    public PhysicsBody Body { get; }

    public PhysicsBody? ConnectedBody { get; }

    /// <summary>The anchor in the body's frame.</summary>
    public Vector3 Anchor { get; }

    /// <summary>The anchor in the connected body's frame, or in the world without a connected body.</summary>
    public Vector3 ConnectedAnchor { get; }

    /// <summary>The twist axis in the body's frame.</summary>
    public Vector3 Axis { get; }

    /// <summary>Half-angle of the cone the twist axis may swing in, degrees (0 to 180).</summary>
    public float SwingLimit
    {
        get => _swingLimit;
        set => _swingLimit = Math.Clamp(value, 0f, 180f);
    }

    /// <summary>Least twist about the axis, degrees (−180 to 0).</summary>
    public float TwistMin
    {
        get => _twistMin;
        set => _twistMin = Math.Clamp(value, -180f, 0f);
    }

    /// <summary>Greatest twist about the axis, degrees (0 to 180).</summary>
    public float TwistMax
    {
        get => _twistMax;
        set => _twistMax = Math.Clamp(value, 0f, 180f);
    }

    public object? Owner { get; set; }

    public bool IsRemoved { get; internal set; }

    internal Vector3 PerpLocal { get; }

    internal Vector3 ConnectedAxisLocal { get; }

    internal Vector3 ConnectedPerpLocal { get; }

    internal int Index { get; set; } = -1;

    /// <summary>The swing of the twist axis from its rest direction, degrees.</summary>
    public float CurrentSwing()
    {
        GetAxes(out var a, out var b, out _, out _);
        return MathF.Atan2(Vector3.Cross(a, b).Length(), Vector3.Dot(a, b)) * Rotations.Rad2Deg;
    }

    /// <summary>The twist about the axis, degrees, measured as the solver limits it.</summary>
    public float CurrentTwist()
    {
        GetAxes(out var a, out var b, out var ua, out var ub);
        return JointMath.Twist(a, b, ua, ub) * Rotations.Rad2Deg;
    }

    /// <summary>How far apart the two anchors are, metres.</summary>
    public float CurrentSeparation()
    {
        var pb = Body.Position + Vector3.Transform(Anchor, Body.Rotation);
        var pa = ConnectedBody is null ? ConnectedAnchor : ConnectedBody.Position + Vector3.Transform(ConnectedAnchor, ConnectedBody.Rotation);
        return Vector3.Distance(pa, pb);
    }

    // a: the connected side's twist axis, b: the body's; ua, ub: the matching perpendicular references.
    internal void GetAxes(out Vector3 a, out Vector3 b, out Vector3 ua, out Vector3 ub)
    {
        var qa = ConnectedBody?.Rotation ?? Quaternion.Identity;
        a = Vector3.Transform(ConnectedAxisLocal, qa);
        ua = Vector3.Transform(ConnectedPerpLocal, qa);
        b = Vector3.Transform(Axis, Body.Rotation);
        ub = Vector3.Transform(PerpLocal, Body.Rotation);
    }
}
