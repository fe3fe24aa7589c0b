/*
 * Brackets the solver's work on the bodies of one step. Prepare turns targets, gravity and
 * accumulated forces into velocities and accelerations, CollectSolverBodies then picks the bodies
 * that take part, and Finish settles their final poses. The order matters: collecting reads the
 * sweep velocities that Prepare worked out, and Finish walks the collected list and restores the
 * velocities saved there. The stages pass their data through each body's State, where positions
 * mean the centre of mass.
 */
using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// Stage "bodies": before the solver, pending rotations, kinematic sweeps and the step's forces;
/// the bodies the solver moves; after it, kinematic bodies put at their targets.
/// </summary>
internal sealed class BodyStage
{
    private readonly PhysicsWorld _world;
    /// <summary>
    /// Refilled by CollectSolverBodies and left intact until its next call, so Finish sees the same
    /// bodies the solver did.
    /// </summary>
    private readonly List<PhysicsBody> _solverBodies = [];

    public BodyStage(PhysicsWorld world) => _world = world;

    /// <summary>The bodies of this step's solver: awake dynamic ones and every kinematic one.</summary>
    public List<PhysicsBody> SolverBodies => _solverBodies;

    /// <summary>
    /// Needs a dt above zero, since the sweep velocities are divided by it.
    /// </summary>
    public void Prepare(float dt)
    {
        foreach (var body in _world.BodyList)
        {
            // Comes first because the code below reads the body's centre of mass, inverse mass and
            // inertia.
            body.UpdateMass();
            if (body.IsDynamic && body.HasPendingRotation)
            {
                body.Rotation = body.PendingRotation;
            }

            // Taken after the pending rotation is assigned; Finish falls back to this pose when
            // the solver's result is not finite.
            body.State.StepStartCenter = body.State.CenterOfMass;
            body.State.StepStartOrientation = body.State.Orientation;
            if (body.IsKinematic)
            {
                body.State.MovingKinematic = body.HasKinematicTarget;
                if (body.HasKinematicTarget)
                {
                    // Set before the centre, which is computed with this orientation.
                    body.State.KinematicTargetOrientation = body.KinematicTargetRotation;
                    // The target position is that of the body's frame, so the rotated local centre
                    // is added. With the target at the origin, a local centre of (0, 1, 0) and a
                    // quarter turn about Z, the centre goes to (-1, 0, 0).
                    body.State.KinematicTargetCenter = body.KinematicTargetPosition + Vector3.Transform(body.State.LocalCenterOfMass, body.State.KinematicTargetOrientation);
                    body.State.KinematicLinearVelocity = (body.State.KinematicTargetCenter - body.State.CenterOfMass) / dt;
                    // AngularDelta takes the shorter way round: a target 270° ahead is swept as
                    // 90° backwards.
                    body.State.KinematicAngularVelocity = SolverMath.AngularDelta(body.State.Orientation, body.State.KinematicTargetOrientation) / dt;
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
                // For a dynamic body this is its velocity before this step's gravity and forces
                // have acted.
                body.State.StepStartLinearVelocity = body.IsSleeping ? Vector3.Zero : body.State.LinearVelocity;
                if (!body.IsSleeping)
                {
                    // Gravity is already an acceleration and is added as it is; only the force is
                    // scaled by inverse mass.
                    body.State.LinearAcceleration = (body.UseGravity ? _world.Gravity : Vector3.Zero) + (body.State.AccumulatedForce * body.State.InverseMass);
                    body.State.WorldInverseInertia = body.WorldInverseInertia();
                    body.State.AngularAcceleration = body.State.WorldInverseInertia.Transform(body.State.AccumulatedTorque);
                }
            }

            // Cleared for sleeping and kinematic bodies too, so a force counts for one step at
            // most and is not saved up.
            body.State.AccumulatedForce = Vector3.Zero;
            body.State.AccumulatedTorque = Vector3.Zero;
        }
    }

    public void CollectSolverBodies()
    {
        _solverBodies.Clear();
        foreach (var body in _world.BodyList)
        {
            // Written for skipped bodies as well, because SolverMath tests this flag: a body left
            // out takes no corrections and reports zero point velocity.
            body.State.InSolver = body.IsKinematic || !body.IsSleeping;
            if (!body.State.InSolver)
            {
                continue;
            }

            _solverBodies.Add(body);
            if (body.IsKinematic)
            {
                // The solver reads a kinematic body's sweep from the ordinary velocity fields, so
                // its own velocities are set aside until Finish. Collecting twice without a Finish
                // between would save the sweep velocities in their place.
                body.State.SavedLinearVelocity = body.State.LinearVelocity;
                body.State.SavedAngularVelocity = body.State.AngularVelocity;
                body.State.LinearVelocity = body.State.KinematicLinearVelocity;
                body.State.AngularVelocity = body.State.KinematicAngularVelocity;
                // With no inverse inertia, no angular impulse can turn the body off its sweep.
                body.State.WorldInverseInertia = Matrix3.Zero;
            }
        }
    }

    public void Finish()
    {
        foreach (var b in _solverBodies)
        {
            if (b.IsKinematic)
            {
                if (b.State.MovingKinematic)
                {
                    // Assigning the target itself ends the step exactly there, whatever rounding
                    // the division by dt brought in.
                    b.State.CenterOfMass = b.State.KinematicTargetCenter;
                    b.State.Orientation = b.State.KinematicTargetOrientation;
                    b.State.SweptStep = _world.StepCount;
                }

                b.State.LinearVelocity = b.State.SavedLinearVelocity;
                b.State.AngularVelocity = b.State.SavedAngularVelocity;
                // A target lasts one step; unless a new one is set, the next Prepare gives the
                // body zero sweep velocity.
                b.HasKinematicTarget = false;
            }
            else if (!IsFinite(in b.State))
            {
                // A degenerate body (a ragdoll scaled down to nothing against its joints) stays where the step began, at rest.
                b.State.CenterOfMass = b.State.StepStartCenter;
                b.State.Orientation = b.State.StepStartOrientation;
                b.State.LinearVelocity = Vector3.Zero;
                b.State.AngularVelocity = Vector3.Zero;
            }

            // Comes last, when centre and orientation are final, and also runs for bodies put back
            // to their starting pose.
            b.PoseMoved();
        }
    }

    /// <summary>
    /// One NaN or infinity makes its whole sum non-finite, and opposite infinities add to NaN, so
    /// one test per sum is enough. Finite components so large that their sum overflows are rejected
    /// too.
    /// </summary>
    private static bool IsFinite(in BodySolverState s) =>
        float.IsFinite(s.CenterOfMass.X + s.CenterOfMass.Y + s.CenterOfMass.Z) &&
        float.IsFinite(s.Orientation.X + s.Orientation.Y + s.Orientation.Z + s.Orientation.W) &&
        float.IsFinite(s.LinearVelocity.X + s.LinearVelocity.Y + s.LinearVelocity.Z) &&
        float.IsFinite(s.AngularVelocity.X + s.AngularVelocity.Y + s.AngularVelocity.Z);
}
