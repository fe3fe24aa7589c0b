/*
 * Finds groups of bodies that must rest or wake as one. UpdateSleep advances rest timers, merges
 * solver bodies linked by close pairs or joints with a union-find, and passes the islands that
 * have rested long enough to PutToSleep. The island number stored there is what WakeIsland later
 * uses to find the members. RebuildJointGroups separately numbers the bodies connected through
 * joints, whether or not they are asleep.
 */
namespace Fenrook.Engine;

/// <summary>Sleeping: islands of bodies held together by contacts and joints fall asleep together.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsBody> _groupStack = [];
    /// <summary>
    /// These three arrays are indexed by solver index and grow together. The two minimum arrays are
    /// meaningful only at an island's root.
    /// </summary>
    private int[] _islandMinTimerIndex = [];
    private int[] _islandParent = [];
    private float[] _islandMinTimer = [];

    /// <summary>Wakes a sleeping body and every body that fell asleep with it.</summary>
    internal void WakeIsland(PhysicsBody body)
    {
        // Read once before the loop, which resets this body's own island to -1 and would otherwise
        // lose the number to match. A negative value means no island, so only this body is woken.
        int island = body.State.SleepIsland;
        if (island < 0)
        {
            body.IsSleeping = false;
            body.State.SleepTimer = 0f;
            return;
        }

        foreach (var other in _bodies)
        {
            if (other.State.SleepIsland == island)
            {
                other.IsSleeping = false;
                other.State.SleepTimer = 0f;
                other.State.SleepIsland = -1;
            }
        }

        body.IsSleeping = false;
        body.State.SleepTimer = 0f;
        body.State.SleepIsland = -1;
    }

    internal void PutToSleep(PhysicsBody body, int island)
    {
        body.IsSleeping = true;
        body.State.SleepIsland = island;
        // The timer is left full while asleep; WakeIsland sets it to zero, so a woken body must
        // rest for the whole TimeToSleep again.
        body.State.SleepTimer = TimeToSleep;
        body.State.LinearVelocity = System.Numerics.Vector3.Zero;
        body.State.AngularVelocity = System.Numerics.Vector3.Zero;
    }

    private void UpdateSleep(float dt)
    {
        int count = _solverBodies.Count;
        if (_islandParent.Length < count)
        {
            // Old contents need no copying, because the loop below sets every slot in use.
            _islandParent = new int[count * 2];
            _islandMinTimer = new float[count * 2];
            _islandMinTimerIndex = new int[count * 2];
        }

        for (int i = 0; i < count; i++)
        {
            var b = _solverBodies[i];
            // Union and Find work on these indices, so all slots must be set before the first pair
            // is merged.
            b.State.SolverIndex = i;
            _islandParent[i] = i;
            _islandMinTimer[i] = float.MaxValue;
            _islandMinTimerIndex[i] = int.MaxValue;
            if (b.IsKinematic)
            {
                continue;
            }

            float energy = 0.5f * (b.State.LinearVelocity.LengthSquared() + (b.State.AngularVelocity.LengthSquared() * b.State.RotationalScale));
            // One update at or above the threshold restarts the count. With dt 0.02 and
            // TimeToSleep 0.5, a body needs about 25 quiet updates in a row.
            b.State.SleepTimer = energy < b.SleepThreshold ? b.State.SleepTimer + dt : 0f;
        }

        for (int p = 0; p < _pairCount; p++)
        {
            ref var pair = ref _pairs[p];
            // Pairs within ContactOffset count even if they did not touch.
            if (pair.Touched || pair.MinSeparation <= ContactOffset)
            {
                Union(pair.A.Body, pair.B.Body);
            }
        }

        foreach (var j in _joints)
        {
            Union(j.Body, j.ConnectedBody);
        }

        for (int i = 0; i < count; i++)
        {
            var b = _solverBodies[i];
            if (b.IsKinematic)
            {
                continue;
            }

            int root = Find(i);
            // The least rested member decides: timers of 0.6 and 0.1 give 0.1, and the whole
            // island stays awake.
            _islandMinTimer[root] = MathF.Min(_islandMinTimer[root], b.State.SleepTimer);
            // The lowest body id names the island. Ids start at 1, so none collides with the -1
            // that means no island.
            _islandMinTimerIndex[root] = Math.Min(_islandMinTimerIndex[root], b.Id);
        }

        // A separate pass, because a root's minimum is final only after all members have been
        // counted.
        for (int i = 0; i < count; i++)
        {
            var b = _solverBodies[i];
            if (!b.IsKinematic && _islandMinTimer[Find(i)] >= TimeToSleep)
            {
                PutToSleep(b, _islandMinTimerIndex[Find(i)]);
            }
        }
    }

    private void Union(PhysicsBody? a, PhysicsBody? b)
    {
        // Null, static and kinematic bodies never link islands, so two crates on one floor can
        // sleep separately.
        if (a is not { State.InSolver: true, IsDynamic: true } || b is not { State.InSolver: true, IsDynamic: true })
        {
            return;
        }

        int ra = Find(a.State.SolverIndex);
        int rb = Find(b.State.SolverIndex);

        // The smaller index becomes the root: the result never depends on the order of edges.
        if (ra < rb)
        {
            _islandParent[rb] = ra;
        }
        else if (rb < ra)
        {
            _islandParent[ra] = rb;
        }
    }

    private int Find(int i)
    {
        while (_islandParent[i] != i)
        {
            // Points i at its grandparent, shortening later walks. For 3 > 2 > 1 > 0, Find(3)
            // links 3 to 1 and returns 0. Parents never have a higher index than their children,
            // so the walk ends.
            _islandParent[i] = _islandParent[_islandParent[i]];
            i = _islandParent[i];
        }

        return i;
    }

    private void RebuildJointGroups()
    {
        _jointGroupsDirty = false;
        foreach (var b in _bodies)
        {
            // Zero means both no group and not yet visited, so old numbers must go before the
            // flood starts.
            b.State.JointGroup = 0;
        }

        // Flood the joint graph: every body reachable through joints shares the group of the first.
        int group = 0;
        var stack = _groupStack;
        foreach (var start in _bodies)
        {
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
                foreach (var j in _joints)
                {
                    // The joint's other end, or null if the joint does not involve b or ties it to
                    // the world. A body joined only to the world thus forms a group of one.
                    var other = j.Body == b ? j.ConnectedBody : j.ConnectedBody == b ? j.Body : null;
                    if (other is not null && other.State.JointGroup == 0)
                    {
                        // Marked when pushed, not when popped, so loops of joints cannot push a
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
        foreach (var j in _joints)
        {
            if (j.Body == b || j.ConnectedBody == b)
            {
                return true;
            }
        }

        return false;
    }
}
