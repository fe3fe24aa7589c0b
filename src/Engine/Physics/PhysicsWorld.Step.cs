namespace Fenrook.Engine;

/// <summary>The step, as its ordered list of stages; each stage owns its data (see Stages/).</summary>
public sealed partial class PhysicsWorld
{
    private readonly ContactSet _contacts;

    internal ContactSet Contacts => _contacts;
    private readonly ContactEvents _contactEvents;
    private readonly JointSolver _jointSolver;
    private readonly BodyStage _bodyStage;
    private readonly PairStage _pairStage;
    private readonly Substepper _substepper;
    private readonly IslandSleep _sleep;

    public PhysicsWorld()
    {
        _contacts = new ContactSet();
        _contactEvents = new ContactEvents(this, _contacts);
        _jointSolver = new JointSolver(this);
        _bodyStage = new BodyStage(this);
        _pairStage = new PairStage(this, _contacts, new ContactCache(this, _contacts), _contactEvents);
        _substepper = new Substepper(this, _bodyStage, _pairStage, new ContactSolver(_contacts), _jointSolver);
        _sleep = new IslandSleep(this, _bodyStage, _contacts);
    }

    /// <summary>The contact and trigger events of the last step, in a fixed order (by collider ids).</summary>
    public IReadOnlyList<PhysicsContactEvent> Events => _contactEvents.Events;

    /// <summary>Whether two colliders touched (or overlapped, for triggers) at the end of the last step.</summary>
    public bool AreTouching(PhysicsCollider a, PhysicsCollider b) => _contactEvents.AreTouching(a, b);

    /// <summary>Advances the world by dt seconds (the game steps 0.02 s).</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt))
        {
            return;
        }

        StepCount++;
        _contactEvents.BeginStep();          // records that exited last step go back to the pool
        _jointSolver.RefreshGroups();        // bodies joined along a chain never collide
        _bodyStage.Prepare(dt);              // pending rotations, kinematic sweeps, forces
        _pairStage.FindCandidates(dt);       // fat boxes, sort and sweep
        _pairStage.WakeTouchedSleepers();    // sleepers that moving bodies touch wake up
        _bodyStage.CollectSolverBodies();
        _pairStage.BuildPairs(dt);           // contact points: found, or reused from the cache
        _substepper.Solve(dt);               // per substep: predict, contacts, joints, velocities
        _bodyStage.Finish();                 // kinematic bodies end at their targets
        _sleep.Update(dt);                   // islands at rest fall asleep together
        _contactEvents.UpdateTriggers(_pairStage.TriggerPairs);
        _contactEvents.Build();              // enter, stay and exit of the step
    }

    internal void WakeIsland(PhysicsBody body) => _sleep.WakeIsland(body);

    internal void PutToSleep(PhysicsBody body, int island) => _sleep.PutToSleep(body, island);
}
