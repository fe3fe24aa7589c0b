/*
 * Gathers bodies into islands with a union-find over the solver bodies, joined by touching pairs
 * and joints, and puts an island to sleep when its least rested member has been calm long enough.
 * Update reads the velocities and the pairs' touch data, so the contacts must be solved first. Its
 * three arrays are scratch, indexed by place in SolverBodies and refilled on each call. What
 * outlasts a call is SleepIsland on each body, which WakeIsland uses to find the others.
 */
using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// Stage "sleeping": islands of bodies held together by contacts and joints fall asleep together,
/// once every body of the island stayed under its threshold for the world's time to sleep.
/// </summary>
internal sealed class IslandSleep
{
    private readonly PhysicsWorld _world;
    private readonly BodyStage _bodies;
    private readonly ContactSet _contacts;
    private int[] _islandMinTimerIndex = [];
    private int[] _islandParent = [];
    private float[] _islandMinTimer = [];

    public IslandSleep(PhysicsWorld world, BodyStage bodies, ContactSet contacts)
    {
        _world = world;
        _bodies = bodies;
        _contacts = contacts;
    }

    /// <summary>Wakes a sleeping body and every body that fell asleep with it.</summary>
    public void WakeIsland(PhysicsBody body)
    {
        // Read before the loop, which resets the field on this body too. A negative value means no
        // island, so only the body itself is woken.
        int island = body.State.SleepIsland;
        if (island < 0)
        {
            body.IsSleeping = false;
            body.State.SleepTimer = 0f;
            return;
        }

        foreach (var other in _world.BodyList)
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

    public void PutToSleep(PhysicsBody body, int island)
    {
        body.IsSleeping = true;
        body.State.SleepIsland = island;
        body.State.SleepTimer = _world.TimeToSleep;
        body.State.LinearVelocity = System.Numerics.Vector3.Zero;
        body.State.AngularVelocity = System.Numerics.Vector3.Zero;
    }

    public void Update(float dt)
    {
        int count = _bodies.SolverBodies.Count;
        // Nothing is copied on growth because the loop below refills the first count entries.
        // Growing to 10 bodies allocates 20 slots, enough until the count passes 20.
        if (_islandParent.Length < count)
        {
            _islandParent = new int[count * 2];
            _islandMinTimer = new float[count * 2];
            _islandMinTimerIndex = new int[count * 2];
        }

        for (int i = 0; i < count; i++)
        {
            var b = _bodies.SolverBodies[i];
            b.State.SolverIndex = i;
            _islandParent[i] = i;
            _islandMinTimer[i] = float.MaxValue;
            _islandMinTimerIndex[i] = int.MaxValue;
            if (b.IsKinematic)
            {
                continue;
            }

            // Energy per unit of mass: 0.1 m/s without spin gives 0.005. One step at or above the
            // threshold restarts the timer from zero.
            float energy = 0.5f * (b.State.LinearVelocity.LengthSquared() + (b.State.AngularVelocity.LengthSquared() * b.State.RotationalScale));
            b.State.SleepTimer = energy < b.SleepThreshold ? b.State.SleepTimer + dt : 0f;
        }

        for (int p = 0; p < _contacts.PairCount; p++)
        {
            ref var pair = ref _contacts.Pairs[p];
            // The same test ContactEvents.Build uses for touching, so a pair resting 1 mm apart
            // without a push still joins its bodies.
            if (pair.Touched || pair.MinSeparation <= ContactEvents.ContactOffset)
            {
                Union(pair.A.Body, pair.B.Body);
            }
        }

        foreach (var j in _world.JointList)
        {
            Union(j.Body, j.ConnectedBody);
        }

        for (int i = 0; i < count; i++)
        {
            var b = _bodies.SolverBodies[i];
            if (b.IsKinematic)
            {
                continue;
            }

            int root = Find(i);
            // The smallest timer decides: with 0.6, 0.6 and 0 the island stays awake.
            _islandMinTimer[root] = MathF.Min(_islandMinTimer[root], b.State.SleepTimer);
            _islandMinTimerIndex[root] = Math.Min(_islandMinTimerIndex[root], b.Id);
        }

        for (int i = 0; i < count; i++)
        {
            var b = _bodies.SolverBodies[i];
            if (!b.IsKinematic && _islandMinTimer[Find(i)] >= _world.TimeToSleep)
            {
                // The island is named by its lowest body Id, as the root is an index that the next
                // Update hands out anew.
                PutToSleep(b, _islandMinTimerIndex[Find(i)]);
            }
        }
    }

    private void Union(PhysicsBody? a, PhysicsBody? b)
    {
        // Null, static and kinematic bodies link nothing, so two piles on one moving platform can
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
            // Halves the path while walking: with 3→2→1→0, entry 3 now points at 1, and the walk
            // goes on from there.
            _islandParent[i] = _islandParent[_islandParent[i]];
            i = _islandParent[i];
        }

        return i;
    }
}
