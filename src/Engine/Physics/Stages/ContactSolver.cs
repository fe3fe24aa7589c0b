using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// Stage "contact solver", run in every substep: the position pass (a few sweeps over the points of
/// each pair, static friction as positional slip), then, after the velocities are derived, the
/// velocity pass (restitution, dynamic friction, rolling resistance).
/// </summary>
internal sealed class ContactSolver
{
    // Points this close after the position pass count as touching in the velocity pass (m).
    private const float TouchTolerance = 1e-4f;

    // Sweeps over the points of one pair in the position and the velocity pass.
    private const int PositionSweeps = 4;
    private const int VelocitySweeps = 2;

    // An overlap found already deep (a body placed into another, ground raised under it) is pushed
    // apart at no more than this speed (m/s): resolved in one substep it would fling the bodies and
    // carry them through thin ground.
    private const float MaxDepenetrationSpeed = 10f;

    // Rolling resistance: the torque against rolling is this times the radius times the normal force.
    private const float RollingResistanceCoefficient = 0.02f;

    private readonly ContactSet _contacts;

    public ContactSolver(ContactSet contacts) => _contacts = contacts;

    /// <summary>After the prediction: offsets, inverse masses and separations of every point.</summary>
    public void BeginSubstep(float h)
    {
        for (int p = 0; p < _contacts.PairCount; p++)
        {
            BeginSubstep(ref _contacts.Pairs[p], h);
        }
    }

    public void SolvePositions(float h, bool reverse)
    {
        for (int p = 0; p < _contacts.PairCount; p++)
        {
            SolvePositions(ref _contacts.Pairs[p], h, reverse);
        }
    }

    public void SolveVelocities(float h, float restitutionThreshold)
    {
        for (int p = 0; p < _contacts.PairCount; p++)
        {
            SolveVelocities(ref _contacts.Pairs[p], h, restitutionThreshold);
            CountHeldAcceleration(ref _contacts.Pairs[p], h);
        }
    }

    // After the prediction: offsets, inverse masses and separations for the substep's sweeps.
    private void BeginSubstep(ref SolverPair pair, float h)
    {
        var ba = pair.A.Body;
        var bb = pair.B.Body;
        for (int i = pair.First; i < pair.First + pair.Count; i++)
        {
            ref var c = ref _contacts.Points[i];
            var n = c.Normal;
            var pa = SolverMath.ToWorld(ba, c.LocalA) + (n * pair.RadiusA);
            var pb = SolverMath.ToWorld(bb, c.LocalB) - (n * pair.RadiusB);
            c.OffsetA = SolverMath.Offset(ba, pa);
            c.OffsetB = SolverMath.Offset(bb, pb);
            c.InverseMassN = SolverMath.InverseMass(ba, c.OffsetA, n) + SolverMath.InverseMass(bb, c.OffsetB, n);
            c.PredictedSeparation = Vector3.Dot(pb - pa, n);
            c.LambdaN = 0f;
            c.LambdaT = 0f;
            c.Active = false;
            c.NormalVelocityBefore = Vector3.Dot(SolverMath.VelocityBefore(bb, c.OffsetB) - SolverMath.VelocityBefore(ba, c.OffsetA), n);
            c.Separation = c.PredictedSeparation;

            // The depth beyond what the substep's own motion made is worked off at a bounded speed.
            float startSeparation = c.PredictedSeparation - (c.NormalVelocityBefore * h);
            c.DepthAllowance = MathF.Max(0f, -(startSeparation + (MaxDepenetrationSpeed * h)));
            if (c.PredictedSeparation < pair.MinSeparation)
            {
                pair.MinSeparation = c.PredictedSeparation;
            }
        }
    }

    private void SolvePositions(ref SolverPair pair, float h, bool reverse)
    {
        var ba = pair.A.Body;
        var bb = pair.B.Body;
        int count = pair.Count;

        // The points of one pair push on the same two bodies, so a single sweep leaves the later
        // ones undoing the earlier (a box tips over its first corner). A few sweeps over the pair,
        // with pushes that may shrink again but never pull, settle them together.
        int sweeps = count > 1 ? PositionSweeps : 1;
        for (int sweep = 0; sweep < sweeps; sweep++)
        {
            for (int step = 0; step < count; step++)
            {
                int i = pair.First + (((sweep & 1) == 1) != reverse ? count - 1 - step : step);
                ref var c = ref _contacts.Points[i];
                var n = c.Normal;
                float s = c.PredictedSeparation + c.DepthAllowance + Vector3.Dot(SolverMath.Moved(bb, c.OffsetB) - SolverMath.Moved(ba, c.OffsetA), n);
                if ((s >= 0f && c.LambdaN <= 0f) || c.InverseMassN <= 0f)
                {
                    continue;
                }

                float dl = MathF.Max(-s / c.InverseMassN, -c.LambdaN);
                if (dl == 0f)
                {
                    continue;
                }

                c.LambdaN += dl;
                c.Active = c.LambdaN > 0f;
                if (ba is not null)
                {
                    ba.State.SubstepNormalPush += dl;
                }

                if (bb is not null)
                {
                    bb.State.SubstepNormalPush += dl;
                }

                pair.Touched |= c.Active;
                var impulse = n * dl;
                SolverMath.ApplyPosition(bb, c.OffsetB, impulse);
                SolverMath.ApplyPosition(ba, c.OffsetA, -impulse);
                pair.ImpulseOnB += impulse / h;
            }
        }

        for (int step = 0; step < count; step++)
        {
            int i = pair.First + (reverse ? count - 1 - step : step);
            ref var c = ref _contacts.Points[i];
            if (c.LambdaN <= 0f)
            {
                continue;
            }

            // Static friction: undo the tangential slip of the touching material points this
            // substep, as long as the push along the normal can hold it.
            var n = c.Normal;
            var d = SolverMath.Slip(bb, c.OffsetB, h) - SolverMath.Slip(ba, c.OffsetA, h);
            var slip = d - (n * Vector3.Dot(d, n));
            float len = slip.Length();
            if (len < 1e-9f)
            {
                continue;
            }

            var tangent = slip / len;
            float wt = SolverMath.InverseMass(ba, c.OffsetA, tangent) + SolverMath.InverseMass(bb, c.OffsetB, tangent);
            if (wt <= 0f)
            {
                continue;
            }

            float dlt = len / wt;
            if (c.LambdaT + dlt <= pair.Friction * c.LambdaN)
            {
                c.LambdaT += dlt;
                var friction = -tangent * dlt;
                SolverMath.ApplyPosition(bb, c.OffsetB, friction);
                SolverMath.ApplyPosition(ba, c.OffsetA, -friction);
                pair.ImpulseOnB += friction / h;
            }
        }
    }

    private void SolveVelocities(ref SolverPair pair, float h, float restitutionThreshold)
    {
        int sweeps = pair.Count > 1 ? VelocitySweeps : 1;
        for (int sweep = 0; sweep < sweeps; sweep++)
        {
            SolveVelocitySweep(ref pair, h, restitutionThreshold, sweep == 0);
        }

        if (pair.RadiusA > 0f || pair.RadiusB > 0f)
        {
            RollingResistance(ref pair, h);
        }
    }

    private void SolveVelocitySweep(ref SolverPair pair, float h, float restitutionThreshold, bool first)
    {
        var ba = pair.A.Body;
        var bb = pair.B.Body;
        int reported = 0;
        for (int i = pair.First; i < pair.First + pair.Count; i++)
        {
            ref var c = ref _contacts.Points[i];
            var n = c.Normal;
            var ra = c.OffsetA;
            var rb = c.OffsetB;
            if (first)
            {
                c.VelocityImpulseN = 0f;
                c.FrictionImpulse = Vector3.Zero;

                // Points the position pass left just touching take part too: a box lifted at one
                // corner by the push at another must not keep the spin that push gave it.
                float s = c.PredictedSeparation + Vector3.Dot(SolverMath.Moved(bb, rb) - SolverMath.Moved(ba, ra), n);
                c.Separation = s;
                c.InVelocityPass = c.Active || s <= TouchTolerance;
            }

            if (!c.InVelocityPass || c.InverseMassN <= 0f)
            {
                continue;
            }

            // Restitution: the normal speed becomes the bounce of the speed before the substep (or 0).
            float vn = Vector3.Dot(SolverMath.PointVelocity(bb, rb) - SolverMath.PointVelocity(ba, ra), n);
            float e = -c.NormalVelocityBefore <= restitutionThreshold ? 0f : pair.Restitution;
            float target = MathF.Max(-e * c.NormalVelocityBefore, 0f);
            float positional = c.LambdaN / h;

            // A point the position pass pushed may be pulled back to the target speed: the push
            // made that speed, it is not the bodies'. A point only touching can only push.
            float total = c.VelocityImpulseN + ((target - vn) / c.InverseMassN);
            if (!c.Active)
            {
                total = MathF.Max(total, 0f);
            }

            var impulse = n * (total - c.VelocityImpulseN);
            c.VelocityImpulseN = total;
            SolverMath.ApplyVelocity(bb, rb, impulse);
            SolverMath.ApplyVelocity(ba, ra, -impulse);
            pair.ImpulseOnB += impulse;

            // Dynamic friction, bounded by the substep's whole normal impulse.
            var rel = SolverMath.PointVelocity(bb, rb) - SolverMath.PointVelocity(ba, ra);
            var vt = rel - (n * Vector3.Dot(rel, n));
            float speedT = vt.Length();
            if (speedT > 1e-9f)
            {
                var tangent = vt / speedT;
                float wt = SolverMath.InverseMass(ba, ra, tangent) + SolverMath.InverseMass(bb, rb, tangent);
                if (wt > 0f)
                {
                    var friction = c.FrictionImpulse - (tangent * (speedT / wt));
                    float limit = pair.Friction * MathF.Max(0f, positional + c.VelocityImpulseN);
                    float len = friction.Length();
                    if (len > limit)
                    {
                        friction *= limit / len;
                    }

                    var change = friction - c.FrictionImpulse;
                    c.FrictionImpulse = friction;
                    SolverMath.ApplyVelocity(bb, rb, change);
                    SolverMath.ApplyVelocity(ba, ra, -change);
                    pair.ImpulseOnB += change;
                }
            }

            if (first)
            {
                var pb = SolverMath.ToWorld(bb, c.LocalB) - (n * pair.RadiusB);
                _contacts.Reports[pair.First + reported++] = new ContactPoint(pb - (n * (0.5f * c.Separation)), -n, c.Separation);
            }
        }

        if (reported > 0)
        {
            pair.ReportCount = reported;
        }
    }

    // A held body took only half its acceleration into its velocity: the other half is part of
    // what its contacts gave it. Shared by their pushes, it goes into the impulses they report.
    private void CountHeldAcceleration(ref SolverPair pair, float h)
    {
        float push = 0f;
        for (int i = pair.First; i < pair.First + pair.Count; i++)
        {
            push += _contacts.Points[i].LambdaN;
        }

        if (push <= 0f)
        {
            return;
        }

        var ba = pair.A.Body;
        var bb = pair.B.Body;
        if (SolverMath.Movable(bb) && bb!.State.ConstrainedThisSubstep && bb.State.SubstepNormalPush > 0f)
        {
            pair.ImpulseOnB -= bb.State.LinearAcceleration * (0.5f * h * bb.Mass * push / bb.State.SubstepNormalPush);
        }

        if (SolverMath.Movable(ba) && ba!.State.ConstrainedThisSubstep && ba.State.SubstepNormalPush > 0f)
        {
            pair.ImpulseOnB += ba.State.LinearAcceleration * (0.5f * h * ba.Mass * push / ba.State.SubstepNormalPush);
        }
    }

    // Round shapes roll without loss in an ideal world, so a ball (or a ragdoll's limb) rocks on a
    // bumpy surface for ever. A small torque against the relative spin, bounded by the normal
    // push times the radius, lets them come to rest the way real ones do.
    private void RollingResistance(ref SolverPair pair, float h)
    {
        var ba = pair.A.Body;
        var bb = pair.B.Body;
        float push = 0f;
        for (int i = pair.First; i < pair.First + pair.Count; i++)
        {
            ref var c = ref _contacts.Points[i];
            if (c.InVelocityPass)
            {
                push += (c.LambdaN / h) + c.VelocityImpulseN;
            }
        }

        if (push <= 0f)
        {
            return;
        }

        var wa = SolverMath.Movable(ba) ? ba!.State.AngularVelocity : Vector3.Zero;
        var wb = SolverMath.Movable(bb) ? bb!.State.AngularVelocity : Vector3.Zero;
        var relative = wb - wa;
        float spin = relative.Length();
        if (spin < 1e-9f)
        {
            return;
        }

        var axis = relative / spin;
        float w = (SolverMath.Movable(ba) ? Vector3.Dot(axis, ba!.State.WorldInverseInertia.Transform(axis)) : 0f) + (SolverMath.Movable(bb) ? Vector3.Dot(axis, bb!.State.WorldInverseInertia.Transform(axis)) : 0f);
        if (w <= 0f)
        {
            return;
        }

        float limit = RollingResistanceCoefficient * MathF.Max(pair.RadiusA, pair.RadiusB) * push;
        var impulse = axis * -MathF.Min(spin / w, limit);
        if (SolverMath.Movable(bb))
        {
            bb!.State.AngularVelocity += bb.State.WorldInverseInertia.Transform(impulse);
        }

        if (SolverMath.Movable(ba))
        {
            ba!.State.AngularVelocity -= ba.State.WorldInverseInertia.Transform(impulse);
        }
    }
}
