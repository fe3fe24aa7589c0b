/*
 * Finds the pairs of colliders that may touch in a step and fills the shared contact set with
 * their points. FindCandidates has to run first, because WakeTouchedSleepers and BuildPairs both
 * read the candidate list it leaves behind. BuildPairs then rebuilds the solver pairs and the
 * trigger list from nothing. From the second substep on, the substep loop calls RefreshFastPairs,
 * which overwrites points inside the slots that BuildPairs reserved.
 */
using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// Stage "broad phase and pairs": fat boxes that cover the step's motion, sort and sweep, the
/// sleepers that moving bodies touch woken, then the contact points of every pair that may touch
/// in the step (speculative: found once with a reach that covers the step's motion, or reused from
/// the cache; fast pairs find them again every substep).
/// </summary>
internal sealed class PairStage
{
    /// <summary>Every pair looks this far beyond its surfaces for points that may close during the step (m).</summary>
    public const float Slop = 0.01f;

    // Pairs that move more than this against each other in a step find their points at every substep.
    private const float FastMotion = 0.04f;

    private readonly PhysicsWorld _world;
    private readonly ContactSet _contacts;
    private readonly ContactCache _cache;
    private readonly ContactEvents _events;
    private readonly List<(PhysicsCollider A, PhysicsCollider B)> _candidates = [];
    private readonly List<(PhysicsCollider A, PhysicsCollider B)> _triggerPairs = [];
    /// <summary>
    /// Scratch shared by BuildPairs and RefreshFastPairs: StorePoints has to copy a result out
    /// before the next pair is collided.
    /// </summary>
    private readonly ManifoldBuilder _manifold = new();
    private readonly Narrowphase _narrowphase = new();
    private readonly Func<PhysicsCollider, PhysicsCollider, bool> _candidateFilter;

    public PairStage(PhysicsWorld world, ContactSet contacts, ContactCache cache, ContactEvents events)
    {
        _world = world;
        _contacts = contacts;
        _cache = cache;
        _events = events;
        // Converted to a delegate once, so that FindCandidates does not allocate a new one every
        // step.
        _candidateFilter = IsCandidate;
    }

    /// <summary>Trigger pairs whose boxes met in this step; their overlaps are tested after the solver.</summary>
    public List<(PhysicsCollider A, PhysicsCollider B)> TriggerPairs => _triggerPairs;

    public void FindCandidates(float dt)
    {
        // The sweep works on the fat boxes, so they must be current before the sort.
        UpdateProxies(dt);
        _world.Broadphase.Sort();
        _candidates.Clear();
        _world.Broadphase.FindPairs(_candidateFilter, _candidates);
    }

    /// <summary>Fast pairs find their points again at the start of every substep but the first.</summary>
    public void RefreshFastPairs()
    {
        for (int p = 0; p < _contacts.PairCount; p++)
        {
            ref var pair = ref _contacts.Pairs[p];
            if (pair.Fast)
            {
                // The last substep moved the bodies, so both colliders need their new pose before
                // they are collided.
                _world.SyncPose(pair.A);
                _world.SyncPose(pair.B);
                // The reach is the pair's substep share, not that of the whole step. A pair that
                // finds no points keeps its slots with a count of zero and can gain points in a
                // later substep.
                _narrowphase.Collide(pair.A, pair.B, pair.SubstepReach, _manifold);
                StorePoints(ref pair);
            }
        }
    }

    private void UpdateProxies(float dt)
    {
        foreach (var c in _world.ColliderList)
        {
            _world.SyncPose(c);
            float grow = Slop;
            var body = c.Body;
            if (body is not null)
            {
                // Angular speed times bounding radius bounds how fast spin can carry a surface
                // point. A dynamic body at 6 m/s without spin, accelerating at 9.81 m/s² with dt
                // 0.02, grows its box by 0.01 + 0.12 + 0.002 = 0.132 m. Static and sleeping
                // colliders grow by the slop alone.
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
        // Also true when both are null, which drops pairs of two static colliders along with
        // colliders of one body.
        if (ba == bb)
        {
            return false;
        }

        return IsAwake(ba) || IsAwake(bb);
    }

    private static bool IsAwake(PhysicsBody? b) => b is not null && (b.IsKinematic || !b.IsSleeping);

    /// <summary>
    /// Stricter than IsAwake: a dynamic body whose sleep timer has left zero, or a kinematic one
    /// that is not moving, does not wake what it touches. Otherwise a body coming to rest would
    /// keep waking its sleeping neighbours.
    /// </summary>
    private static bool IsMover(PhysicsBody? b) =>
        b is not null && ((b.IsDynamic && !b.IsSleeping && b.State.SleepTimer == 0f) || (b.IsKinematic && b.State.MovingKinematic));

    private bool ContactsIgnored(PhysicsCollider a, PhysicsCollider b)
    {
        if (!_world.PairMayTouch(a, b))
        {
            return true;
        }

        var ba = a.Body;
        var bb = b.Body;
        // Group 0 means no group: bodies in groups 3 and 3 ignore each other, those in 0 and 0
        // still collide.
        return ba is not null && bb is not null && ba.State.JointGroup != 0 && ba.State.JointGroup == bb.State.JointGroup;
    }

    public void WakeTouchedSleepers()
    {
        foreach (var (a, b) in _candidates)
        {
            // Touching here means overlapping fat boxes; no contact points exist yet.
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

        // Joints come after contacts, so a dynamic body just woken by a touch can wake its joint
        // partner in the same step. A joint without a connected body matches neither case.
        foreach (var j in _world.JointList)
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

    public void BuildPairs(float dt)
    {
        _contacts.Clear();
        _triggerPairs.Clear();
        foreach (var (a, b) in _candidates)
        {
            if (a.IsTrigger || b.IsTrigger)
            {
                if (_world.PairMayTouch(a, b))
                {
                    _triggerPairs.Add((a, b));
                }

                continue;
            }

            var ba = a.Body;
            var bb = b.Body;
            bool da = ba is { IsDynamic: true, State.InSolver: true };
            bool db = bb is { IsDynamic: true, State.InSolver: true };
            // Without a dynamic body in the solver there is nothing a contact could push.
            if ((!da && !db) || ContactsIgnored(a, b))
            {
                continue;
            }

            // A mesh collides as static geometry only.
            if ((a.Shape == ShapeType.TriangleMesh && ba is { IsDynamic: true }) || (b.Shape == ShapeType.TriangleMesh && bb is { IsDynamic: true }))
            {
                continue;
            }

            // An upper bound on the approach in this step. Closing at 3 m/s with 9.81 m/s² and dt
            // 0.02 gives 0.06 + 0.002 = 0.062 m: above FastMotion, so the pair is fast, its reach
            // is 0.072 m, and with 4 substeps its substep reach is 0.01 + 1.5 × 0.062 / 4 = 0.033
            // m.
            float motion = (RelativeSpeedBound(ba, bb) * dt) + (0.5f * (Accel(ba) + Accel(bb)) * dt * dt);
            float reach = Slop + motion;
            ulong key = PhysicsWorld.PairKey(a, b);
            var record = _events.RecordOf(key);
            bool cached = motion <= ContactCache.CacheMotion && record is not null && _cache.TryCachedPoints(record, a, b);
            if (!cached)
            {
                _narrowphase.Collide(a, b, reach, _manifold);
                // The reach covers the whole step, so a pair without points now is left out of
                // every substep, fast or not.
                if (_manifold.Count == 0)
                {
                    continue;
                }
            }

            // Against a mesh the points of the step serve all substeps: the surface's normals agree
            // from one triangle to the next, and finding them again would cost the most.
            bool fast = motion > FastMotion && a.Shape != ShapeType.TriangleMesh && b.Shape != ShapeType.TriangleMesh;
            // A fast pair may find more points later than it has now, so it reserves the builder's
            // full capacity; other pairs keep their exact count.
            int capacity = fast ? ManifoldBuilder.Capacity : cached ? record!.CachedCount : _manifold.Count;
            // Must precede the ref below, which would point into the old array if the storage were
            // replaced.
            _contacts.EnsurePairCapacity(capacity);
            ref var pair = ref _contacts.Pairs[_contacts.PairCount++];
            // Friction is the geometric mean (0.4 and 0.9 give 0.6), restitution the larger of the
            // two. MinSeparation starts at the maximum so that any real separation is lower.
            pair = new SolverPair
            {
                A = a,
                B = b,
                Key = key,
                First = _contacts.PointCount,
                Capacity = capacity,
                Count = 0,
                Friction = MathF.Sqrt(MathF.Max(0f, a.Friction) * MathF.Max(0f, b.Friction)),
                Restitution = Math.Clamp(MathF.Max(a.Restitution, b.Restitution), 0f, 1f),
                Fast = fast,
                SubstepReach = Slop + (1.5f * motion / _world.Substeps),
                MinSeparation = float.MaxValue,
                RelativeVelocity = (bb?.State.StepStartLinearVelocity ?? Vector3.Zero) - (ba?.State.StepStartLinearVelocity ?? Vector3.Zero),
            };
            // Advances by capacity, not by count, so that a later refresh cannot run into the next
            // pair's points.
            _contacts.PointCount += capacity;
            if (cached)
            {
                _cache.LoadCachedPoints(ref pair, record!);
            }
            else
            {
                StorePoints(ref pair);
                // A fast pair's points are replaced during the step, so they are not kept for
                // reuse.
                if (record is not null && !fast)
                {
                    _cache.CachePoints(ref pair, record);
                }
            }
        }
    }

    private static float Accel(PhysicsBody? b) => b is { IsDynamic: true, State.InSolver: true } ? b.State.LinearAcceleration.Length() : 0f;

    private static float RelativeSpeedBound(PhysicsBody? a, PhysicsBody? b)
    {
        var va = a is { State.InSolver: true } ? a.State.LinearVelocity : Vector3.Zero;
        var vb = b is { State.InSolver: true } ? b.State.LinearVelocity : Vector3.Zero;
        float spin = (a is { State.InSolver: true } ? a.State.AngularVelocity.Length() * a.State.BoundingRadius : 0f) + (b is { State.InSolver: true } ? b.State.AngularVelocity.Length() * b.State.BoundingRadius : 0f);
        // Linear velocities are subtracted, so bodies travelling together add no motion; spins are
        // summed, because their directions may add up at the surfaces.
        return (vb - va).Length() + spin;
    }

    // Copies the builder's points into the pair's slots as anchors in the bodies' frames.
    private void StorePoints(ref SolverPair pair)
    {
        var m = _manifold;
        var ba = pair.A.Body;
        var bb = pair.B.Body;
        pair.RadiusA = m.RadiusA;
        pair.RadiusB = m.RadiusB;
        // Points beyond the reserved slots are dropped.
        int count = Math.Min(m.Count, pair.Capacity);
        for (int i = 0; i < count; i++)
        {
            ref var c = ref _contacts.Points[pair.First + i];
            // Slots are reused between substeps and steps, so whatever the solver left in them is
            // cleared first.
            c = default;
            c.LocalA = SolverMath.ToLocal(ba, m.PointA[i]);
            c.LocalB = SolverMath.ToLocal(bb, m.PointB[i]);
            c.Normal = m.Normal[i];
            c.Separation = m.Separation[i];
        }

        pair.Count = count;
    }
}
