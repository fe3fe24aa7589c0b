using System.Numerics;

namespace Fenrook.Engine;

/// <summary>The step: broadphase, narrowphase, the substepped solver, sleeping and events.</summary>
public sealed partial class PhysicsWorld
{
    // Every pair looks this far beyond its surfaces for points that may close during the step (m).
    private const float Slop = 0.01f;

    // Pairs that move more than this against each other in a step find their points at every substep.
    private const float FastMotion = 0.04f;

    // Pairs moving less than this against each other in a step may reuse their points (m).
    private const float CacheMotion = 0.02f;

    // A pair this close at the end of a step still counts as touching (m).
    private const float ContactOffset = 0.002f;

    private const float MaxAngularSpeed = 50f;

    // Points this close after the position pass count as touching in the velocity pass (m).
    private const float TouchTolerance = 1e-4f;

    // Sweeps over the points of one pair in the position and the velocity pass.
    private const int PositionSweeps = 4;
    private const int VelocitySweeps = 2;
    private const int JointPasses = 3;

    // Rolling resistance: the torque against rolling is this times the radius times the normal force.
    private const float RollingResistanceCoefficient = 0.02f;

    private readonly List<(PhysicsCollider A, PhysicsCollider B)> _candidates = [];
    private readonly List<(PhysicsCollider A, PhysicsCollider B)> _triggerPairs = [];
    private readonly List<PhysicsBody> _solverBodies = [];
    private readonly ManifoldBuilder _manifold = new();
    private readonly Narrowphase _narrowphase = new();
    private SolverPair[] _pairs = new SolverPair[64];
    private ContactConstraint[] _points = new ContactConstraint[256];
    private ContactPoint[] _reports = new ContactPoint[256];
    private int _pairCount;
    private int _pointCount;
    private Func<PhysicsCollider, PhysicsCollider, bool>? _candidateFilter;

    /// <summary>Advances the world by dt seconds (the game steps 0.02 s).</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt))
        {
            return;
        }

        StepCount++;
        RecycleExited();
        if (_jointGroupsDirty)
        {
            RebuildJointGroups();
        }

        PrepareBodies(dt);
        UpdateProxies(dt);
        _broadphase.Sort();
        _candidates.Clear();
        _candidateFilter ??= IsCandidate;
        _broadphase.FindPairs(_candidateFilter, _candidates);
        WakeTouchedSleepers();
        CollectSolverBodies();
        BuildPairs(dt);
        Solve(dt);
        FinishBodies();
        UpdateSleep(dt);
        UpdateTriggers();
        BuildEvents();
    }

    private void PrepareBodies(float dt)
    {
        foreach (var body in _bodies)
        {
            body.UpdateMass();
            if (body.IsDynamic && body.HasPendingRotation)
            {
                body.Rotation = body.PendingRotation;
            }

            body.State.StepStartCenter = body.State.CenterOfMass;
            body.State.StepStartOrientation = body.State.Orientation;
            if (body.IsKinematic)
            {
                body.State.MovingKinematic = body.HasKinematicTarget;
                if (body.HasKinematicTarget)
                {
                    body.State.KinematicTargetOrientation = body.KinematicTargetRotation;
                    body.State.KinematicTargetCenter = body.KinematicTargetPosition + Vector3.Transform(body.State.LocalCenterOfMass, body.State.KinematicTargetOrientation);
                    body.State.KinematicLinearVelocity = (body.State.KinematicTargetCenter - body.State.CenterOfMass) / dt;
                    body.State.KinematicAngularVelocity = AngularDelta(body.State.Orientation, body.State.KinematicTargetOrientation) / dt;
                }
                else
                {
                    body.State.KinematicTargetCenter = body.State.CenterOfMass;
                    body.State.KinematicTargetOrientation = body.State.Orientation;
                    body.State.KinematicLinearVelocity = Vector3.Zero;
                    body.State.KinematicAngularVelocity = Vector3.Zero;
                }

                body.State.StepStartLinearVelocity = body.State.KinematicLinearVelocity;
            }
            else
            {
                body.State.StepStartLinearVelocity = body.IsSleeping ? Vector3.Zero : body.State.LinearVelocity;
                if (!body.IsSleeping)
                {
                    body.State.LinearAcceleration = (body.UseGravity ? Gravity : Vector3.Zero) + (body.State.AccumulatedForce * body.State.InverseMass);
                    body.State.WorldInverseInertia = body.WorldInverseInertia();
                    body.State.AngularAcceleration = body.State.WorldInverseInertia.Transform(body.State.AccumulatedTorque);
                }
            }

            body.State.AccumulatedForce = Vector3.Zero;
            body.State.AccumulatedTorque = Vector3.Zero;
        }
    }

    private void UpdateProxies(float dt)
    {
        foreach (var c in _colliders)
        {
            SyncPose(c);
            float grow = Slop;
            var body = c.Body;
            if (body is not null)
            {
                if (body.IsKinematic)
                {
                    grow += ((body.State.KinematicLinearVelocity.Length() + (body.State.KinematicAngularVelocity.Length() * body.State.BoundingRadius)) * dt);
                }
                else if (!body.IsSleeping)
                {
                    grow += ((body.State.LinearVelocity.Length() + (body.State.AngularVelocity.Length() * body.State.BoundingRadius)) * dt) + (0.5f * body.State.LinearAcceleration.Length() * dt * dt);
                }
            }

            var g = new Vector3(grow);
            c.FatMin = c.AabbMin - g;
            c.FatMax = c.AabbMax + g;
        }
    }

    private bool IsCandidate(PhysicsCollider a, PhysicsCollider b)
    {
        if (!a.IsActive || !b.IsActive)
        {
            return false;
        }

        var ba = a.Body;
        var bb = b.Body;
        if (ba == bb)
        {
            return false;
        }

        return IsAwake(ba) || IsAwake(bb);
    }

    private static bool IsAwake(PhysicsBody? b) => b is not null && (b.IsKinematic || !b.IsSleeping);

    private static bool IsMover(PhysicsBody? b) =>
        b is not null && ((b.IsDynamic && !b.IsSleeping && b.State.SleepTimer == 0f) || (b.IsKinematic && b.State.MovingKinematic));

    private bool ContactsIgnored(PhysicsCollider a, PhysicsCollider b)
    {
        if (_ignoredPairs.Count > 0 && _ignoredPairs.Contains(PairKey(a, b)))
        {
            return true;
        }

        var ba = a.Body;
        var bb = b.Body;
        return ba is not null && bb is not null && ba.State.JointGroup != 0 && ba.State.JointGroup == bb.State.JointGroup;
    }

    private void WakeTouchedSleepers()
    {
        foreach (var (a, b) in _candidates)
        {
            if (a.IsTrigger || b.IsTrigger || ContactsIgnored(a, b))
            {
                continue;
            }

            var ba = a.Body;
            var bb = b.Body;
            if (ba is { IsSleeping: true } && IsMover(bb))
            {
                ba.WakeUp();
            }
            else if (bb is { IsSleeping: true } && IsMover(ba))
            {
                bb.WakeUp();
            }
        }

        foreach (var j in _joints)
        {
            var a = j.ConnectedBody;
            var b = j.Body;
            if (a is { IsSleeping: true } && b is { IsSleeping: false, IsDynamic: true })
            {
                a.WakeUp();
            }
            else if (b.IsSleeping && a is { IsSleeping: false, IsDynamic: true })
            {
                b.WakeUp();
            }
        }
    }

    private void CollectSolverBodies()
    {
        _solverBodies.Clear();
        foreach (var body in _bodies)
        {
            body.State.InSolver = body.IsKinematic || !body.IsSleeping;
            if (!body.State.InSolver)
            {
                continue;
            }

            _solverBodies.Add(body);
            if (body.IsKinematic)
            {
                body.State.SavedLinearVelocity = body.State.LinearVelocity;
                body.State.SavedAngularVelocity = body.State.AngularVelocity;
                body.State.LinearVelocity = body.State.KinematicLinearVelocity;
                body.State.AngularVelocity = body.State.KinematicAngularVelocity;
                body.State.WorldInverseInertia = Matrix3.Zero;
            }
        }
    }

    private void BuildPairs(float dt)
    {
        _pairCount = 0;
        _pointCount = 0;
        _triggerPairs.Clear();
        foreach (var (a, b) in _candidates)
        {
            if (a.IsTrigger || b.IsTrigger)
            {
                if (_ignoredPairs.Count == 0 || !_ignoredPairs.Contains(PairKey(a, b)))
                {
                    _triggerPairs.Add((a, b));
                }

                continue;
            }

            var ba = a.Body;
            var bb = b.Body;
            bool da = ba is { IsDynamic: true, State.InSolver: true };
            bool db = bb is { IsDynamic: true, State.InSolver: true };
            if ((!da && !db) || ContactsIgnored(a, b))
            {
                continue;
            }

            // A mesh collides as static geometry only.
            if ((a.Shape == ShapeType.TriangleMesh && ba is { IsDynamic: true }) || (b.Shape == ShapeType.TriangleMesh && bb is { IsDynamic: true }))
            {
                continue;
            }

            float motion = (RelativeSpeedBound(ba, bb) * dt) + (0.5f * (Accel(ba) + Accel(bb)) * dt * dt);
            float reach = Slop + motion;
            ulong key = PairKey(a, b);
            _recordMap.TryGetValue(key, out var record);
            bool cached = motion <= CacheMotion && record is not null && TryCachedPoints(record, a, b);
            if (!cached)
            {
                _narrowphase.Collide(a, b, reach, _manifold);
                if (_manifold.Count == 0)
                {
                    continue;
                }
            }

            // Against a mesh the points of the step serve all substeps: the surface's normals agree
            // from one triangle to the next, and finding them again would cost the most.
            bool fast = motion > FastMotion && a.Shape != ShapeType.TriangleMesh && b.Shape != ShapeType.TriangleMesh;
            int capacity = fast ? ManifoldBuilder.Capacity : cached ? record!.CachedCount : _manifold.Count;
            EnsurePairCapacity(capacity);
            ref var pair = ref _pairs[_pairCount++];
            pair = new SolverPair
            {
                A = a,
                B = b,
                Key = key,
                First = _pointCount,
                Capacity = capacity,
                Count = 0,
                Friction = MathF.Sqrt(MathF.Max(0f, a.Friction) * MathF.Max(0f, b.Friction)),
                Restitution = Math.Clamp(MathF.Max(a.Restitution, b.Restitution), 0f, 1f),
                Fast = fast,
                SubstepReach = Slop + (1.5f * motion / _substeps),
                MinSeparation = float.MaxValue,
                RelativeVelocity = (bb?.State.StepStartLinearVelocity ?? Vector3.Zero) - (ba?.State.StepStartLinearVelocity ?? Vector3.Zero),
            };
            _pointCount += capacity;
            if (cached)
            {
                LoadCachedPoints(ref pair, record!);
            }
            else
            {
                StorePoints(ref pair);
                if (record is not null && !fast)
                {
                    CachePoints(ref pair, record);
                }
            }
        }
    }

    // A cached manifold serves while both bodies stay within this distance (m) of where they were
    // and the manifold is at most this many steps old.
    private const float CacheTolerance = 0.004f;
    private const int CacheAge = 3;

    private bool TryCachedPoints(ContactPairRecord r, PhysicsCollider a, PhysicsCollider b)
    {
        if (r.CachedStep < 0 || StepCount - r.CachedStep > CacheAge || r.CachedShapeA != a.ShapeVersion || r.CachedShapeB != b.ShapeVersion)
        {
            return false;
        }

        return Near(a.Body, r.CachedXA, r.CachedQA) && Near(b.Body, r.CachedXB, r.CachedQB);

        static bool Near(PhysicsBody? body, Vector3 x, Quaternion q) =>
            body is null || (Vector3.DistanceSquared(body.State.CenterOfMass, x) <= CacheTolerance * CacheTolerance
                && AngularDelta(q, body.State.Orientation).Length() * body.State.BoundingRadius <= CacheTolerance);
    }

    private void CachePoints(ref SolverPair pair, ContactPairRecord r)
    {
        int count = pair.Count;
        for (int i = 0; i < count; i++)
        {
            ref var c = ref _points[pair.First + i];
            r.CachedLocalA[i] = c.LocalA;
            r.CachedLocalB[i] = c.LocalB;
            r.CachedNormal[i] = c.Normal;
            r.CachedSeparation[i] = c.Separation;
        }

        r.CachedCount = count;
        r.CachedStep = StepCount;
        r.CachedRadiusA = pair.RadiusA;
        r.CachedRadiusB = pair.RadiusB;
        r.CachedShapeA = pair.A.ShapeVersion;
        r.CachedShapeB = pair.B.ShapeVersion;
        var ba = pair.A.Body;
        var bb = pair.B.Body;
        r.CachedXA = ba?.State.CenterOfMass ?? Vector3.Zero;
        r.CachedQA = ba?.State.Orientation ?? Quaternion.Identity;
        r.CachedXB = bb?.State.CenterOfMass ?? Vector3.Zero;
        r.CachedQB = bb?.State.Orientation ?? Quaternion.Identity;
    }

    private void LoadCachedPoints(ref SolverPair pair, ContactPairRecord r)
    {
        int count = r.CachedCount;
        for (int i = 0; i < count; i++)
        {
            ref var c = ref _points[pair.First + i];
            c = default;
            c.LocalA = r.CachedLocalA[i];
            c.LocalB = r.CachedLocalB[i];
            c.Normal = r.CachedNormal[i];
            c.Separation = r.CachedSeparation[i];
        }

        pair.Count = count;
        pair.RadiusA = r.CachedRadiusA;
        pair.RadiusB = r.CachedRadiusB;
    }

    private static float Accel(PhysicsBody? b) => b is { IsDynamic: true, State.InSolver: true } ? b.State.LinearAcceleration.Length() : 0f;

    private static float RelativeSpeedBound(PhysicsBody? a, PhysicsBody? b)
    {
        var va = a is { State.InSolver: true } ? a.State.LinearVelocity : Vector3.Zero;
        var vb = b is { State.InSolver: true } ? b.State.LinearVelocity : Vector3.Zero;
        float spin = (a is { State.InSolver: true } ? a.State.AngularVelocity.Length() * a.State.BoundingRadius : 0f) + (b is { State.InSolver: true } ? b.State.AngularVelocity.Length() * b.State.BoundingRadius : 0f);
        return (vb - va).Length() + spin;
    }

    private void EnsurePairCapacity(int points)
    {
        if (_pairCount == _pairs.Length)
        {
            Array.Resize(ref _pairs, _pairs.Length * 2);
        }

        if (_pointCount + points > _points.Length)
        {
            int size = Math.Max(_points.Length * 2, _pointCount + points);
            Array.Resize(ref _points, size);
            Array.Resize(ref _reports, size);
        }
    }

    // Copies the builder's points into the pair's slots as anchors in the bodies' frames.
    private void StorePoints(ref SolverPair pair)
    {
        var m = _manifold;
        var ba = pair.A.Body;
        var bb = pair.B.Body;
        pair.RadiusA = m.RadiusA;
        pair.RadiusB = m.RadiusB;
        int count = Math.Min(m.Count, pair.Capacity);
        for (int i = 0; i < count; i++)
        {
            ref var c = ref _points[pair.First + i];
            c = default;
            c.LocalA = ToLocal(ba, m.PointA[i]);
            c.LocalB = ToLocal(bb, m.PointB[i]);
            c.Normal = m.Normal[i];
            c.Separation = m.Separation[i];
        }

        pair.Count = count;
    }

    private static Vector3 ToLocal(PhysicsBody? body, Vector3 p) =>
        body is null ? p : Vector3.Transform(p - body.State.CenterOfMass, Quaternion.Conjugate(body.State.Orientation));

    private static Vector3 ToWorld(PhysicsBody? body, Vector3 local) =>
        body is null ? local : body.State.CenterOfMass + Vector3.Transform(local, body.State.Orientation);

    private void Solve(float dt)
    {
        int n = _substeps;
        float h = dt / n;
        float restitutionThreshold = MathF.Max(2f * Gravity.Length() * h, 1e-3f);
        for (int k = 0; k < n; k++)
        {
            foreach (var b in _solverBodies)
            {
                b.State.SubstepStartCenter = b.State.CenterOfMass;
                b.State.SubstepStartOrientation = b.State.Orientation;
                b.State.SubstepStartLinearVelocity = b.State.LinearVelocity;
                b.State.SubstepStartAngularVelocity = b.State.AngularVelocity;
                b.State.SubstepPositionCorrection = Vector3.Zero;
                b.State.SubstepRotationCorrection = Vector3.Zero;
                b.State.ConstrainedThisSubstep = false;
                b.State.SubstepNormalPush = 0f;
            }

            // Fast pairs find their points again at the start of every substep.
            if (k > 0)
            {
                for (int p = 0; p < _pairCount; p++)
                {
                    ref var pair = ref _pairs[p];
                    if (pair.Fast)
                    {
                        SyncPose(pair.A);
                        SyncPose(pair.B);
                        _narrowphase.Collide(pair.A, pair.B, pair.SubstepReach, _manifold);
                        StorePoints(ref pair);
                    }
                }
            }

            float t = (k + 1f) / n;
            foreach (var b in _solverBodies)
            {
                if (b.IsKinematic)
                {
                    if (b.State.MovingKinematic)
                    {
                        b.State.CenterOfMass = Vector3.Lerp(b.State.StepStartCenter, b.State.KinematicTargetCenter, t);
                        b.State.Orientation = Quaternion.Normalize(Quaternion.Slerp(b.State.StepStartOrientation, b.State.KinematicTargetOrientation, t));
                    }

                    continue;
                }

                b.State.LinearVelocity *= 1f / (1f + (h * MathF.Max(0f, b.Drag)));
                b.State.AngularVelocity *= 1f / (1f + (h * MathF.Max(0f, b.AngularDrag)));
                b.State.CenterOfMass += (b.State.LinearVelocity * h) + (b.State.LinearAcceleration * (0.5f * h * h));
                b.State.AngularVelocity = b.FreezeAxes(b.State.AngularVelocity + (b.State.AngularAcceleration * h));
                b.State.Orientation = Integrate(b.State.Orientation, b.State.AngularVelocity, h);
                b.State.WorldInverseInertia = b.WorldInverseInertia();
            }

            for (int p = 0; p < _pairCount; p++)
            {
                BeginSubstep(ref _pairs[p]);
            }

            // Alternate the order of the points so that the sequential corrections do not lean one way.
            bool reverse = (k & 1) == 1;
            for (int p = 0; p < _pairCount; p++)
            {
                SolvePositions(ref _pairs[p], h, reverse);
            }

            // Joints are cheap next to contacts: three passes keep long chains within their limits.
            for (int pass = 0; pass < JointPasses; pass++)
            {
                foreach (var j in _joints)
                {
                    SolveJoint(j);
                }
            }

            foreach (var b in _solverBodies)
            {
                if (b.IsDynamic)
                {
                    // From the corrections rather than from the positions: the difference of two
                    // large positions would lose the velocity's low bits. A free body integrates its
                    // acceleration exactly (a thrown ball flies the parabola); a held one takes half
                    // of it into its velocity, so that resting is a fixed point: the push that holds
                    // it up then cancels its fall to the last bit.
                    b.State.LinearVelocity += (b.State.LinearAcceleration * (b.State.ConstrainedThisSubstep ? 0.5f * h : h)) + (b.State.SubstepPositionCorrection / h);
                    var w = b.FreezeAxes(b.State.AngularVelocity + (b.State.SubstepRotationCorrection / h));
                    float speed = w.Length();
                    b.State.AngularVelocity = speed > MaxAngularSpeed ? w * (MaxAngularSpeed / speed) : w;
                    b.State.Orientation = Quaternion.Normalize(b.State.Orientation);
                }

                b.PoseMoved();
            }

            for (int p = 0; p < _pairCount; p++)
            {
                SolveVelocities(ref _pairs[p], h, restitutionThreshold);
                CountHeldAcceleration(ref _pairs[p], h);
            }
        }
    }

    // After the prediction: offsets, inverse masses and separations for the substep's sweeps.
    private void BeginSubstep(ref SolverPair pair)
    {
        var ba = pair.A.Body;
        var bb = pair.B.Body;
        for (int i = pair.First; i < pair.First + pair.Count; i++)
        {
            ref var c = ref _points[i];
            var n = c.Normal;
            var pa = ToWorld(ba, c.LocalA) + (n * pair.RadiusA);
            var pb = ToWorld(bb, c.LocalB) - (n * pair.RadiusB);
            c.OffsetA = Offset(ba, pa);
            c.OffsetB = Offset(bb, pb);
            c.InverseMassN = InverseMass(ba, c.OffsetA, n) + InverseMass(bb, c.OffsetB, n);
            c.PredictedSeparation = Vector3.Dot(pb - pa, n);
            c.LambdaN = 0f;
            c.LambdaT = 0f;
            c.Active = false;
            c.NormalVelocityBefore = Vector3.Dot(VelocityBefore(bb, c.OffsetB) - VelocityBefore(ba, c.OffsetA), n);
            c.Separation = c.PredictedSeparation;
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
                ref var c = ref _points[i];
                var n = c.Normal;
                float s = c.PredictedSeparation + Vector3.Dot(Moved(bb, c.OffsetB) - Moved(ba, c.OffsetA), n);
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
                ApplyPosition(bb, c.OffsetB, impulse);
                ApplyPosition(ba, c.OffsetA, -impulse);
                pair.ImpulseOnB += impulse / h;
            }
        }

        for (int step = 0; step < count; step++)
        {
            int i = pair.First + (reverse ? count - 1 - step : step);
            ref var c = ref _points[i];
            if (c.LambdaN <= 0f)
            {
                continue;
            }

            // Static friction: undo the tangential slip of the touching material points this
            // substep, as long as the push along the normal can hold it.
            var n = c.Normal;
            var d = Slip(bb, c.OffsetB, h) - Slip(ba, c.OffsetA, h);
            var slip = d - (n * Vector3.Dot(d, n));
            float len = slip.Length();
            if (len < 1e-9f)
            {
                continue;
            }

            var tangent = slip / len;
            float wt = InverseMass(ba, c.OffsetA, tangent) + InverseMass(bb, c.OffsetB, tangent);
            if (wt <= 0f)
            {
                continue;
            }

            float dlt = len / wt;
            if (c.LambdaT + dlt <= pair.Friction * c.LambdaN)
            {
                c.LambdaT += dlt;
                var friction = -tangent * dlt;
                ApplyPosition(bb, c.OffsetB, friction);
                ApplyPosition(ba, c.OffsetA, -friction);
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
            ref var c = ref _points[i];
            var n = c.Normal;
            var ra = c.OffsetA;
            var rb = c.OffsetB;
            if (first)
            {
                c.VelocityImpulseN = 0f;
                c.FrictionImpulse = Vector3.Zero;

                // Points the position pass left just touching take part too: a box lifted at one
                // corner by the push at another must not keep the spin that push gave it.
                float s = c.PredictedSeparation + Vector3.Dot(Moved(bb, rb) - Moved(ba, ra), n);
                c.Separation = s;
                c.InVelocityPass = c.Active || s <= TouchTolerance;
            }

            if (!c.InVelocityPass || c.InverseMassN <= 0f)
            {
                continue;
            }

            // Restitution: the normal speed becomes the bounce of the speed before the substep (or 0).
            float vn = Vector3.Dot(PointVelocity(bb, rb) - PointVelocity(ba, ra), n);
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
            ApplyVelocity(bb, rb, impulse);
            ApplyVelocity(ba, ra, -impulse);
            pair.ImpulseOnB += impulse;

            // Dynamic friction, bounded by the substep's whole normal impulse.
            var rel = PointVelocity(bb, rb) - PointVelocity(ba, ra);
            var vt = rel - (n * Vector3.Dot(rel, n));
            float speedT = vt.Length();
            if (speedT > 1e-9f)
            {
                var tangent = vt / speedT;
                float wt = InverseMass(ba, ra, tangent) + InverseMass(bb, rb, tangent);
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
                    ApplyVelocity(bb, rb, change);
                    ApplyVelocity(ba, ra, -change);
                    pair.ImpulseOnB += change;
                }
            }

            if (first)
            {
                var pb = ToWorld(bb, c.LocalB) - (n * pair.RadiusB);
                _reports[pair.First + reported++] = new ContactPoint(pb - (n * (0.5f * c.Separation)), -n, c.Separation);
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
            push += _points[i].LambdaN;
        }

        if (push <= 0f)
        {
            return;
        }

        var ba = pair.A.Body;
        var bb = pair.B.Body;
        if (Movable(bb) && bb!.State.ConstrainedThisSubstep && bb.State.SubstepNormalPush > 0f)
        {
            pair.ImpulseOnB -= bb.State.LinearAcceleration * (0.5f * h * bb.Mass * push / bb.State.SubstepNormalPush);
        }

        if (Movable(ba) && ba!.State.ConstrainedThisSubstep && ba.State.SubstepNormalPush > 0f)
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
            ref var c = ref _points[i];
            if (c.InVelocityPass)
            {
                push += (c.LambdaN / h) + c.VelocityImpulseN;
            }
        }

        if (push <= 0f)
        {
            return;
        }

        var wa = Movable(ba) ? ba!.State.AngularVelocity : Vector3.Zero;
        var wb = Movable(bb) ? bb!.State.AngularVelocity : Vector3.Zero;
        var relative = wb - wa;
        float spin = relative.Length();
        if (spin < 1e-9f)
        {
            return;
        }

        var axis = relative / spin;
        float w = (Movable(ba) ? Vector3.Dot(axis, ba!.State.WorldInverseInertia.Transform(axis)) : 0f) + (Movable(bb) ? Vector3.Dot(axis, bb!.State.WorldInverseInertia.Transform(axis)) : 0f);
        if (w <= 0f)
        {
            return;
        }

        float limit = RollingResistanceCoefficient * MathF.Max(pair.RadiusA, pair.RadiusB) * push;
        var impulse = axis * -MathF.Min(spin / w, limit);
        if (Movable(bb))
        {
            bb!.State.AngularVelocity += bb.State.WorldInverseInertia.Transform(impulse);
        }

        if (Movable(ba))
        {
            ba!.State.AngularVelocity -= ba.State.WorldInverseInertia.Transform(impulse);
        }
    }

    private void SolveJoint(PhysicsJoint joint)
    {
        var a = joint.ConnectedBody;
        var b = joint.Body;
        if (!Movable(a) && !Movable(b))
        {
            return;
        }

        var pb = ToWorld(b, joint.Anchor - b.State.LocalCenterOfMass);
        var pa = a is null ? joint.ConnectedAnchor : ToWorld(a, joint.ConnectedAnchor - a.State.LocalCenterOfMass);
        var d = pb - pa;
        float len = d.Length();
        if (len > 1e-7f)
        {
            var n = d / len;
            var ra = Offset(a, pa);
            var rb = Offset(b, pb);
            float w = InverseMass(a, ra, n) + InverseMass(b, rb, n);
            if (w > 0f)
            {
                var impulse = n * (-len / w);
                ApplyPosition(b, rb, impulse);
                ApplyPosition(a, ra, -impulse);
            }
        }

        var qa = a?.State.Orientation ?? Quaternion.Identity;
        var axisA = Vector3.Transform(joint.ConnectedAxisLocal, qa);
        var axisB = Vector3.Transform(joint.Axis, b.State.Orientation);
        float swingLimit = joint.SwingLimit * Rotations.Deg2Rad;
        if (swingLimit < MathF.PI)
        {
            var cross = Vector3.Cross(axisA, axisB);
            float sin = cross.Length();
            float angle = MathF.Atan2(sin, Vector3.Dot(axisA, axisB));
            if (angle > swingLimit && sin > 1e-6f)
            {
                LimitAngle(a, b, cross / sin, angle - swingLimit);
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
            if (axis != Vector3.Zero)
            {
                if (twist < min)
                {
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
        float wa = Movable(a) ? Vector3.Dot(axis, a!.State.WorldInverseInertia.Transform(axis)) : 0f;
        float wb = Movable(b) ? Vector3.Dot(axis, b.State.WorldInverseInertia.Transform(axis)) : 0f;
        float w = wa + wb;
        if (w <= 0f)
        {
            return;
        }

        var p = axis * (-excess / w);
        ApplyRotation(b, p);
        ApplyRotation(a, -p);
    }

    private static bool Movable(PhysicsBody? b) => b is { State.InSolver: true, IsDynamic: true };

    private static Vector3 Offset(PhysicsBody? b, Vector3 p) => b is null ? Vector3.Zero : p - b.State.CenterOfMass;

    private static float InverseMass(PhysicsBody? b, Vector3 r, Vector3 n)
    {
        if (!Movable(b))
        {
            return 0f;
        }

        var rn = Vector3.Cross(r, n);
        return b!.State.InverseMass + Vector3.Dot(rn, b.State.WorldInverseInertia.Transform(rn));
    }

    private static void ApplyPosition(PhysicsBody? b, Vector3 r, Vector3 impulse)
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

    private static void ApplyRotation(PhysicsBody? b, Vector3 angularImpulse)
    {
        if (!Movable(b))
        {
            return;
        }

        var dw = b!.State.WorldInverseInertia.Transform(angularImpulse);
        b.State.SubstepRotationCorrection += dw;
        var q = b.State.Orientation;
        var spin = new Quaternion(dw.X, dw.Y, dw.Z, 0f) * q;

        // Normalised once per substep: a small turn changes the length only to second order.
        b.State.Orientation = new Quaternion(q.X + (0.5f * spin.X), q.Y + (0.5f * spin.Y), q.Z + (0.5f * spin.Z), q.W + (0.5f * spin.W));
    }

    private static void ApplyVelocity(PhysicsBody? b, Vector3 r, Vector3 impulse)
    {
        if (!Movable(b))
        {
            return;
        }

        b!.State.LinearVelocity += impulse * b.State.InverseMass;
        b.State.AngularVelocity += b.State.WorldInverseInertia.Transform(Vector3.Cross(r, impulse));
    }

    private static Vector3 PointVelocity(PhysicsBody? b, Vector3 offset) =>
        b is { State.InSolver: true } ? b.State.LinearVelocity + Vector3.Cross(b.State.AngularVelocity, offset) : Vector3.Zero;

    private static Vector3 VelocityBefore(PhysicsBody? b, Vector3 offset) =>
        b is { State.InSolver: true } ? b.State.SubstepStartLinearVelocity + Vector3.Cross(b.State.SubstepStartAngularVelocity, offset) : Vector3.Zero;

    // How far the constraints moved the body's material at the offset in this substep (to first order).
    private static Vector3 Moved(PhysicsBody? b, Vector3 offset) =>
        b is { State.InSolver: true } ? b.State.SubstepPositionCorrection + Vector3.Cross(b.State.SubstepRotationCorrection, offset) : Vector3.Zero;

    // How far the body's material at the offset moved in this substep, prediction included.
    private static Vector3 Slip(PhysicsBody? b, Vector3 offset, float h)
    {
        if (b is not { State.InSolver: true })
        {
            return Vector3.Zero;
        }

        var turn = b.IsDynamic ? (b.State.AngularVelocity * h) + b.State.SubstepRotationCorrection : b.State.AngularVelocity * h;
        return b.State.CenterOfMass - b.State.SubstepStartCenter + Vector3.Cross(turn, offset);
    }

    private static Quaternion Integrate(Quaternion q, Vector3 w, float h)
    {
        var spin = new Quaternion(w.X, w.Y, w.Z, 0f) * q;
        float k = 0.5f * h;
        return Quaternion.Normalize(new Quaternion(q.X + (k * spin.X), q.Y + (k * spin.Y), q.Z + (k * spin.Z), q.W + (k * spin.W)));
    }

    /// <summary>The rotation vector (axis × angle, radians) that turns from into to.</summary>
    internal static Vector3 AngularDelta(Quaternion from, Quaternion to)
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

    private void FinishBodies()
    {
        foreach (var b in _solverBodies)
        {
            if (b.IsKinematic)
            {
                if (b.State.MovingKinematic)
                {
                    b.State.CenterOfMass = b.State.KinematicTargetCenter;
                    b.State.Orientation = b.State.KinematicTargetOrientation;
                    b.State.SweptStep = StepCount;
                }

                b.State.LinearVelocity = b.State.SavedLinearVelocity;
                b.State.AngularVelocity = b.State.SavedAngularVelocity;
                b.HasKinematicTarget = false;
            }

            b.PoseMoved();
        }
    }
}
