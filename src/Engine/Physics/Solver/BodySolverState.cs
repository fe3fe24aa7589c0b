using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// What the step keeps of a body between and during its stages, apart from the body's public
/// handle. Positions and orientations are of the centre of mass, not of the body's frame.
/// </summary>
internal struct BodySolverState
{
    public Vector3 CenterOfMass;
    public Quaternion Orientation;
    public Vector3 LinearVelocity;
    public Vector3 AngularVelocity;

    // Where the substep began; the velocity pass reads its restitution from these velocities.
    public Vector3 SubstepStartCenter;
    public Quaternion SubstepStartOrientation;
    public Vector3 SubstepStartLinearVelocity;
    public Vector3 SubstepStartAngularVelocity;

    // What the constraints moved the body by in the current substep; velocities follow from it.
    public Vector3 SubstepPositionCorrection;
    public Vector3 SubstepRotationCorrection;
    public bool ConstrainedThisSubstep;
    public float SubstepNormalPush;

    public Vector3 StepStartCenter;
    public Quaternion StepStartOrientation;
    public Vector3 StepStartLinearVelocity;
    public Vector3 LinearAcceleration;
    public Vector3 AngularAcceleration;
    public Vector3 AccumulatedForce;
    public Vector3 AccumulatedTorque;

    public Vector3 LocalCenterOfMass;
    public float InverseMass;
    public Matrix3 LocalInverseInertia;
    public Matrix3 WorldInverseInertia;

    // Moment of inertia per kilogram, averaged over the axes: turns spin into energy per mass.
    public float RotationalScale;
    public float BoundingRadius;

    public float SleepTimer;
    public int SleepIsland;
    public int JointGroup;
    public int SolverIndex;
    public bool InSolver;

    // A kinematic body's sweep during the current step, and the velocities it had before.
    public Vector3 KinematicTargetCenter;
    public Quaternion KinematicTargetOrientation;
    public Vector3 KinematicLinearVelocity;
    public Vector3 KinematicAngularVelocity;
    public Vector3 SavedLinearVelocity;
    public Vector3 SavedAngularVelocity;
    public bool MovingKinematic;

    /// <summary>The step in which a kinematic body last swept to a target of its own.</summary>
    public int SweptStep;
}
