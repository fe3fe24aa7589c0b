using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// The substep loop: in each of the world's substeps, predict every awake body, solve contact and
/// joint positions, derive velocities from the corrections, then the contacts' velocity pass.
/// </summary>
internal sealed class Substepper
{
    private const float MaxAngularSpeed = 50f;

    private readonly PhysicsWorld _world;
    private readonly BodyStage _bodies;
    private readonly PairStage _pairs;
    private readonly ContactSolver _contactSolver;
    private readonly JointSolver _jointSolver;

    public Substepper(PhysicsWorld world, BodyStage bodies, PairStage pairs, ContactSolver contactSolver, JointSolver jointSolver)
    {
        _world = world;
        _bodies = bodies;
        _pairs = pairs;
        _contactSolver = contactSolver;
        _jointSolver = jointSolver;
    }

    public void Solve(float dt)
    {
        int n = _world.Substeps;
        float h = dt / n;
        float restitutionThreshold = MathF.Max(2f * _world.Gravity.Length() * h, 1e-3f);
        for (int k = 0; k < n; k++)
        {
            foreach (var b in _bodies.SolverBodies)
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

            if (k > 0)
            {
                _pairs.RefreshFastPairs();
            }

            float t = (k + 1f) / n;
            foreach (var b in _bodies.SolverBodies)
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
                b.State.Orientation = SolverMath.Integrate(b.State.Orientation, b.State.AngularVelocity, h);
                b.State.WorldInverseInertia = b.WorldInverseInertia();
            }

            _contactSolver.BeginSubstep(h);

            // Alternate the order of the points so that the sequential corrections do not lean one way.
            bool reverse = (k & 1) == 1;
            _contactSolver.SolvePositions(h, reverse);

            _jointSolver.Solve();

            foreach (var b in _bodies.SolverBodies)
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

            _contactSolver.SolveVelocities(h, restitutionThreshold);
        }
    }
}
