/*
 * Corrects each joint in turn by moving and turning its two bodies directly, so a joint sees what
 * the ones before it in the list have done. Within a joint the anchor comes first, then swing,
 * then twist, each measured on the pose the previous step left. Apart from that, RefreshGroups
 * numbers the sets of jointed bodies in State.JointGroup, but only after MarkGroupsDirty; until
 * both have run, the numbers describe the earlier joints.
 */
using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// Stage "joint solver": the anchor, swing cone and twist range of every joint, projected on
/// positions in every substep; and the joint groups (bodies joined directly or along a chain),
/// whose members never collide with each other.
/// </summary>
internal sealed class JointSolver
{
    // Joints are cheap next to contacts: three passes keep long chains within their limits.
    private const int JointPasses = 3;

    private readonly PhysicsWorld _world;
    private readonly List<PhysicsBody> _groupStack = [];
    private bool _groupsDirty;

    public JointSolver(PhysicsWorld world) => _world = world;

    public void MarkGroupsDirty() => _groupsDirty = true;

    public void RefreshGroups()
    {
        if (_groupsDirty)
        {
            RebuildJointGroups();
        }
    }

    public void Solve()
    {
        for (int pass = 0; pass < JointPasses; pass++)
        {
            foreach (var j in _world.JointList)
            {
                SolveJoint(j);
            }
        }
    }

    private void SolveJoint(PhysicsJoint joint)
    {
        var a = joint.ConnectedBody;
        var b = joint.Body;
        if (!SolverMath.Movable(a) && !SolverMath.Movable(b))
        {
            return;
        }

        // The centre of mass is subtracted because ToWorld measures from it. Without a connected
        // body, ConnectedAnchor is used directly as a world point.
        var pb = SolverMath.ToWorld(b, joint.Anchor - b.State.LocalCenterOfMass);
        var pa = a is null ? joint.ConnectedAnchor : SolverMath.ToWorld(a, joint.ConnectedAnchor - a.State.LocalCenterOfMass);
        var d = pb - pa;
        float len = d.Length();
        if (len > 1e-7f)
        {
            var n = d / len;
            var ra = SolverMath.Offset(a, pa);
            var rb = SolverMath.Offset(b, pb);
            float w = SolverMath.InverseMass(a, ra, n) + SolverMath.InverseMass(b, rb, n);
            if (w > 0f)
            {
                // Closes the whole gap, shared by inverse mass: for 0.02 m and inverse masses 1
                // and 3 without leverage, the bodies move 0.005 and 0.015.
                var impulse = n * (-len / w);
                SolverMath.ApplyPosition(b, rb, impulse);
                SolverMath.ApplyPosition(a, ra, -impulse);
            }
        }

        // Read after the anchor push, which acts at an offset and can turn the bodies.
        var qa = a?.State.Orientation ?? Quaternion.Identity;
        var axisA = Vector3.Transform(joint.ConnectedAxisLocal, qa);
        var axisB = Vector3.Transform(joint.Axis, b.State.Orientation);
        float swingLimit = joint.SwingLimit * Rotations.Deg2Rad;
        // The angle below lies between 0 and π, so a limit of 180 degrees or more can never be
        // exceeded.
        if (swingLimit < MathF.PI)
        {
            var cross = Vector3.Cross(axisA, axisB);
            float sin = cross.Length();
            float angle = MathF.Atan2(sin, Vector3.Dot(axisA, axisB));
            // Parallel or opposite axes give a cross product too short to name a direction to turn
            // about, so they are left alone.
            if (angle > swingLimit && sin > 1e-6f)
            {
                LimitAngle(a, b, cross / sin, angle - swingLimit);
                // The swing correction turned the bodies, so the twist must be measured from fresh
                // axes.
                qa = a?.State.Orientation ?? Quaternion.Identity;
                axisA = Vector3.Transform(joint.ConnectedAxisLocal, qa);
                axisB = Vector3.Transform(joint.Axis, b.State.Orientation);
            }
        }

        float min = joint.TwistMin * Rotations.Deg2Rad;
        float max = joint.TwistMax * Rotations.Deg2Rad;
        if (min > -MathF.PI || max < MathF.PI)
        {
            var ua = Vector3.Transform(joint.ConnectedPerpLocal, qa);
            var ub = Vector3.Transform(joint.PerpLocal, b.State.Orientation);
            float twist = JointMath.Twist(axisA, axisB, ua, ub, out var axis);
            // A zero axis leaves nothing to turn about, so the twist limits are skipped.
            if (axis != Vector3.Zero)
            {
                if (twist < min)
                {
                    // The excess keeps its sign: a twist of -50 degrees with a minimum of -40
                    // passes -10, and LimitAngle turns b forward by 10.
                    LimitAngle(a, b, axis, twist - min);
                }
                else if (twist > max)
                {
                    LimitAngle(a, b, axis, twist - max);
                }
            }
        }
    }

    // Turns b back about the axis by the excess angle (a the other way), shared by inverse inertia.
    private static void LimitAngle(PhysicsBody? a, PhysicsBody b, Vector3 axis, float excess)
    {
        // A side that cannot move counts as zero, which leaves the whole correction to the other.
        float wa = SolverMath.Movable(a) ? Vector3.Dot(axis, a!.State.WorldInverseInertia.Transform(axis)) : 0f;
        float wb = SolverMath.Movable(b) ? Vector3.Dot(axis, b.State.WorldInverseInertia.Transform(axis)) : 0f;
        float w = wa + wb;
        if (w <= 0f)
        {
            return;
        }

        // With wa 1, wb 3 and an excess of 0.2 rad, b turns back 0.15 about the axis and a turns
        // 0.05 the other way.
        var p = axis * (-excess / w);
        SolverMath.ApplyRotation(b, p);
        SolverMath.ApplyRotation(a, -p);
    }

    private void RebuildJointGroups()
    {
        _groupsDirty = false;
        // All numbers are cleared first, since a nonzero group also serves as the visited mark of
        // the flood.
        foreach (var b in _world.BodyList)
        {
            b.State.JointGroup = 0;
        }

        // Flood the joint graph: every body reachable through joints shares the group of the first.
        int group = 0;
        var stack = _groupStack;
        foreach (var start in _world.BodyList)
        {
            // Bodies without joints keep group 0. A body jointed only to the world still gets a
            // number of its own.
            if (start.State.JointGroup != 0 || !HasJoint(start))
            {
                continue;
            }

            group++;
            stack.Clear();
            stack.Add(start);
            start.State.JointGroup = group;
            while (stack.Count > 0)
            {
                var b = stack[^1];
                stack.RemoveAt(stack.Count - 1);
                foreach (var j in _world.JointList)
                {
                    // The body at the other end, or null if the joint does not involve b or is
                    // anchored to the world.
                    var other = j.Body == b ? j.ConnectedBody : j.ConnectedBody == b ? j.Body : null;
                    if (other is not null && other.State.JointGroup == 0)
                    {
                        // Marked when pushed, not when popped, so a loop of joints cannot push a
                        // body twice.
                        other.State.JointGroup = group;
                        stack.Add(other);
                    }
                }
            }
        }
    }

    private bool HasJoint(PhysicsBody b)
    {
        foreach (var j in _world.JointList)
        {
            if (j.Body == b || j.ConnectedBody == b)
            {
                return true;
            }
        }

        return false;
    }
}
