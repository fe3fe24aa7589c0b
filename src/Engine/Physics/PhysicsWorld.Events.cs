/*
 * Remembers touching pairs from step to step and turns the changes into enter, stay and exit
 * events. UpdateTriggers and the first half of BuildEvents stamp the record of each pair found
 * touching with the current StepCount; the second half walks all records, compares Touching with
 * WasTouching and emits the events. UpdateTriggers therefore has to run before BuildEvents in a
 * step, or overlapping triggers would look unseen. Events refer to records rather than copying
 * them, so a dropped record waits in _exited until RecycleExited clears the events too.
 */
using System.Numerics;

namespace Fenrook.Engine;

/// <summary>Contact and trigger bookkeeping: which pairs touch, and the events of each step.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The map and the list hold the same records, one for lookup and one for order, so an entry
    /// must be added to or removed from both together.
    /// </summary>
    private readonly Dictionary<ulong, ContactPairRecord> _recordMap = [];
    private readonly List<ContactPairRecord> _records = [];
    private readonly List<ContactPairRecord> _exited = [];
    private readonly Stack<ContactPairRecord> _recordPool = new();
    private readonly List<PhysicsContactEvent> _events = [];

    /// <summary>The contact and trigger events of the last step, in a fixed order (by collider ids).</summary>
    public IReadOnlyList<PhysicsContactEvent> Events => _events;

    /// <summary>Whether two colliders touched (or overlapped, for triggers) at the end of the last step.</summary>
    public bool AreTouching(PhysicsCollider a, PhysicsCollider b) =>
        _recordMap.TryGetValue(PairKey(a, b), out var r) && r.Touching;

    /// <summary>
    /// Pooled records are reset on reuse, which would change any event still pointing at them. The
    /// events are therefore cleared in the same call, before Record can take one from the pool.
    /// </summary>
    private void RecycleExited()
    {
        foreach (var r in _exited)
        {
            _recordPool.Push(r);
        }

        _exited.Clear();
        _events.Clear();
    }

    private void ForgetRecords(PhysicsCollider c)
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited. Once out of
        // the list, a record gets no exit event from BuildEvents.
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
        // A known pair keeps its record and with it WasTouching, which is what later tells a stay
        // from an enter.
        if (_recordMap.TryGetValue(key, out var r))
        {
            return r;
        }

        r = _recordPool.Count > 0 ? _recordPool.Pop() : new ContactPairRecord();
        r.Reset(key, a, b, trigger);
        _recordMap.Add(key, r);

        // Keep the list sorted by key so that events come in an order that does not depend on history.
        int lo = 0, hi = _records.Count;
        // Finds the first index whose key is not below the new one. With keys 10, 20, 40 and a new
        // key 30, lo moves to 2, then hi drops to 2, and the record goes in before 40.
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

    private void UpdateTriggers()
    {
        foreach (var (a, b) in _triggerPairs)
        {
            SyncPose(a);
            SyncPose(b);
            // Cheap box test before the exact one. The comparisons are strict, so boxes that just
            // meet still go on to the narrow phase.
            if (a.AabbMin.X > b.AabbMax.X || a.AabbMax.X < b.AabbMin.X || a.AabbMin.Y > b.AabbMax.Y || a.AabbMax.Y < b.AabbMin.Y || a.AabbMin.Z > b.AabbMax.Z || a.AabbMax.Z < b.AabbMin.Z)
            {
                continue;
            }

            _narrowphase.Collide(a, b, 0f, _manifold);
            if (_manifold.Count == 0)
            {
                continue;
            }

            var r = Record(PairKey(a, b), a, b, trigger: true);
            r.Touching = true;
            r.SeenStep = StepCount;
            // A trigger reports only that there is an overlap: the manifold's points are not kept
            // and no impulse exists.
            r.PointCount = 0;
            r.ImpulseOnA = Vector3.Zero;
            // Velocity of B minus that of A, with a missing body counted as at rest: A moving at 3
            // along X against a static B gives −3.
            r.RelativeVelocity = (b.Body?.State.StepStartLinearVelocity ?? Vector3.Zero) - (a.Body?.State.StepStartLinearVelocity ?? Vector3.Zero);
        }
    }

    private void BuildEvents()
    {
        for (int p = 0; p < _pairCount; p++)
        {
            ref var pair = ref _pairs[p];
            // A pair counts as touching if it was marked Touched or if it ended within
            // ContactOffset without that.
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
            r.SeenStep = StepCount;
            r.PointCount = pair.ReportCount;
            // All pairs share the _reports array; the points of this one start at pair.First.
            Array.Copy(_reports, pair.First, r.Points, 0, pair.ReportCount);
            // The impulse on A is equal and opposite to the one on B.
            r.ImpulseOnA = -pair.ImpulseOnB;
            r.RelativeVelocity = pair.RelativeVelocity;
        }

        for (int i = 0; i < _records.Count; i++)
        {
            var r = _records[i];
            // An old stamp means that neither pass above found the pair in this step, so it has
            // either parted or gone to rest.
            if (r.SeenStep != StepCount)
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

            // The additions below rely on the enum listing enter, stay and exit consecutively for
            // both collisions and triggers.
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
                // The exit event just added still points at this record, so it cannot go straight
                // back to the pool.
                _exited.Add(r);
                i--;
            }
        }
    }

    private bool IsFrozen(ContactPairRecord r)
    {
        // A resting contact also ends when a collider becomes inactive or when its trigger setting
        // no longer fits the kind of record, as when a solid collider is turned into a trigger.
        if (!r.A.IsActive || !r.B.IsActive || (r.IsTrigger && !(r.A.IsTrigger || r.B.IsTrigger)) || (!r.IsTrigger && (r.A.IsTrigger || r.B.IsTrigger)))
        {
            return false;
        }

        // Ignoring a pair while it rests ends the contact here, and BuildEvents then sends its
        // exit.
        if (_ignoredPairs.Count > 0 && _ignoredPairs.Contains(r.Key))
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
            ref var c = ref _points[i];
            // Moves both anchors by their radius along the normal, which runs from A to B, so s is
            // the gap between surfaces and negative in overlap. With radii of 0.5 and anchors 1.02
            // apart, s is 0.02.
            var pa = ToWorld(ba, c.LocalA) + (c.Normal * pair.RadiusA);
            var pb = ToWorld(bb, c.LocalB) - (c.Normal * pair.RadiusB);
            float s = Vector3.Dot(pb - pa, c.Normal);
            // The point lies midway between the surfaces, and its normal is flipped to point
            // towards A.
            var point = new ContactPoint((pa + pb) * 0.5f, -c.Normal, s);
            if (s <= ContactOffset)
            {
                _reports[pair.First + reported++] = point;
            }
            else if (s < nearest)
            {
                nearest = s;
                fallback = point;
            }
        }

        // Reached when every point lies beyond ContactOffset, which a pair marked Touched can
        // still show after moving apart.
        if (reported == 0 && pair.Count > 0)
        {
            _reports[pair.First + reported++] = fallback;
        }

        pair.ReportCount = reported;
    }
}
