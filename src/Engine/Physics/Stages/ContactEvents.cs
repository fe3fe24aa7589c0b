using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// Stage "events": which pairs touch (a record per pair, kept sorted by key), trigger overlaps at
/// the end of the step, and the enter, stay and exit events of the step in a fixed order.
/// </summary>
internal sealed class ContactEvents
{
    /// <summary>A pair this close at the end of a step still counts as touching (m).</summary>
    public const float ContactOffset = 0.002f;

    private readonly PhysicsWorld _world;
    private readonly ContactSet _contacts;
    private readonly Dictionary<ulong, ContactPairRecord> _recordMap = [];
    private readonly List<ContactPairRecord> _records = [];
    private readonly List<ContactPairRecord> _exited = [];
    private readonly Stack<ContactPairRecord> _recordPool = new();
    private readonly List<PhysicsContactEvent> _events = [];
    private readonly ManifoldBuilder _manifold = new();
    private readonly Narrowphase _narrowphase = new();

    public ContactEvents(PhysicsWorld world, ContactSet contacts)
    {
        _world = world;
        _contacts = contacts;
    }

    public IReadOnlyList<PhysicsContactEvent> Events => _events;

    public bool AreTouching(PhysicsCollider a, PhysicsCollider b) =>
        _recordMap.TryGetValue(PhysicsWorld.PairKey(a, b), out var r) && r.Touching;

    /// <summary>The record of a pair that touched lately, if any (the contact cache keeps its points there).</summary>
    public ContactPairRecord? RecordOf(ulong key) => _recordMap.TryGetValue(key, out var r) ? r : null;

    public void BeginStep()
    {
        foreach (var r in _exited)
        {
            // A pooled record lets go of its colliders: they may be gone from the world for good.
            r.A = null!;
            r.B = null!;
            _recordPool.Push(r);
        }

        _exited.Clear();
        _events.Clear();
    }

    public void Forget(PhysicsCollider c)
    {
        for (int i = _records.Count - 1; i >= 0; i--)
        {
            var r = _records[i];
            if (r.A == c || r.B == c)
            {
                _records.RemoveAt(i);
                _recordMap.Remove(r.Key);
                r.Touching = false;
                r.WasTouching = false;

                // Back to the pool at the next step: this step's events may still point at it.
                _exited.Add(r);
            }
        }
    }

    private ContactPairRecord Record(ulong key, PhysicsCollider a, PhysicsCollider b, bool trigger)
    {
        if (_recordMap.TryGetValue(key, out var r))
        {
            return r;
        }

        r = _recordPool.Count > 0 ? _recordPool.Pop() : new ContactPairRecord();
        r.Reset(key, a, b, trigger);
        _recordMap.Add(key, r);

        // Keep the list sorted by key so that events come in an order that does not depend on history.
        int lo = 0, hi = _records.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_records[mid].Key < key)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        _records.Insert(lo, r);
        return r;
    }

    public void UpdateTriggers(List<(PhysicsCollider A, PhysicsCollider B)> triggerPairs)
    {
        foreach (var (a, b) in triggerPairs)
        {
            _world.SyncPose(a);
            _world.SyncPose(b);
            if (a.AabbMin.X > b.AabbMax.X || a.AabbMax.X < b.AabbMin.X || a.AabbMin.Y > b.AabbMax.Y || a.AabbMax.Y < b.AabbMin.Y || a.AabbMin.Z > b.AabbMax.Z || a.AabbMax.Z < b.AabbMin.Z)
            {
                continue;
            }

            _narrowphase.Collide(a, b, 0f, _manifold);
            if (_manifold.Count == 0)
            {
                continue;
            }

            var r = Record(PhysicsWorld.PairKey(a, b), a, b, trigger: true);
            r.Touching = true;
            r.SeenStep = _world.StepCount;
            r.PointCount = 0;
            r.ImpulseOnA = Vector3.Zero;
            r.RelativeVelocity = (b.Body?.State.StepStartLinearVelocity ?? Vector3.Zero) - (a.Body?.State.StepStartLinearVelocity ?? Vector3.Zero);
        }
    }

    public void Build()
    {
        for (int p = 0; p < _contacts.PairCount; p++)
        {
            ref var pair = ref _contacts.Pairs[p];
            if (!pair.Touched && pair.MinSeparation > ContactOffset)
            {
                continue;
            }

            if (pair.ReportCount == 0)
            {
                ReportClosePoints(ref pair);
            }

            var r = Record(pair.Key, pair.A, pair.B, trigger: false);
            r.Touching = true;
            r.SeenStep = _world.StepCount;
            r.PointCount = pair.ReportCount;
            Array.Copy(_contacts.Reports, pair.First, r.Points, 0, pair.ReportCount);
            r.ImpulseOnA = -pair.ImpulseOnB;
            r.RelativeVelocity = pair.RelativeVelocity;
        }

        for (int i = 0; i < _records.Count; i++)
        {
            var r = _records[i];
            if (r.SeenStep != _world.StepCount)
            {
                if (r.Touching && IsFrozen(r))
                {
                    // Both sides rest (asleep or static): the contact holds without being solved.
                    r.ImpulseOnA = Vector3.Zero;
                    r.RelativeVelocity = Vector3.Zero;
                }
                else
                {
                    r.Touching = false;
                }
            }

            var type = r.IsTrigger ? ContactEventType.TriggerEnter : ContactEventType.CollisionEnter;
            if (r.Touching)
            {
                _events.Add(new PhysicsContactEvent(r.WasTouching ? type + 1 : type, r));
                r.WasTouching = true;
            }
            else
            {
                if (r.WasTouching)
                {
                    _events.Add(new PhysicsContactEvent(type + 2, r));
                }

                _records.RemoveAt(i);
                _recordMap.Remove(r.Key);
                _exited.Add(r);
                i--;
            }
        }
    }

    private bool IsFrozen(ContactPairRecord r)
    {
        if (!r.A.IsActive || !r.B.IsActive || (r.IsTrigger && !(r.A.IsTrigger || r.B.IsTrigger)) || (!r.IsTrigger && (r.A.IsTrigger || r.B.IsTrigger)))
        {
            return false;
        }

        if (!_world.PairMayTouch(r.A, r.B))
        {
            return false;
        }

        return IsResting(r.A.Body) && IsResting(r.B.Body);
    }

    private static bool IsResting(PhysicsBody? b) =>
        b is null || (b.IsDynamic && b.IsSleeping) || (b.IsKinematic && !b.State.MovingKinematic);

    // A pair that ends the step close without having pushed: report the points within reach.
    // A touching pair always reports at least one point (the nearest), since handlers read the first.
    private void ReportClosePoints(ref SolverPair pair)
    {
        var ba = pair.A.Body;
        var bb = pair.B.Body;
        int reported = 0;
        float nearest = float.PositiveInfinity;
        ContactPoint fallback = default;
        for (int i = pair.First; i < pair.First + pair.Count; i++)
        {
            ref var c = ref _contacts.Points[i];
            var pa = SolverMath.ToWorld(ba, c.LocalA) + (c.Normal * pair.RadiusA);
            var pb = SolverMath.ToWorld(bb, c.LocalB) - (c.Normal * pair.RadiusB);
            float s = Vector3.Dot(pb - pa, c.Normal);
            var point = new ContactPoint((pa + pb) * 0.5f, -c.Normal, s);
            if (s <= ContactOffset)
            {
                _contacts.Reports[pair.First + reported++] = point;
            }
            else if (s < nearest)
            {
                nearest = s;
                fallback = point;
            }
        }

        if (reported == 0 && pair.Count > 0)
        {
            _contacts.Reports[pair.First + reported++] = fallback;
        }

        pair.ReportCount = reported;
    }
}
