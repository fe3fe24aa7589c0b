using System.Numerics;

namespace Fenrook.Engine;

/// <summary>One contact point during a step: anchors on both cores, the normal from A to B.</summary>
internal struct ContactConstraint
{
    /// <summary>Core anchor in A's centre-of-mass frame (world when A is static).</summary>
    public Vector3 LocalA;
    public Vector3 LocalB;
    public Vector3 Normal;
    // Offsets of the contact from the centres of mass, the normal's inverse mass and the separation
    // after the substep's prediction: fixed over the substep, so that the sweeps stay cheap.
    public Vector3 OffsetA;
    public Vector3 OffsetB;
    public float InverseMassN;
    public float PredictedSeparation;
    public float LambdaN;
    public float LambdaT;

    /// <summary>Normal approach speed at the start of the substep, for restitution.</summary>
    public float NormalVelocityBefore;
    public float Separation;

    /// <summary>How deep the point may stay after this substep's push: an old overlap eases apart.</summary>
    public float DepthAllowance;
    public bool Active;
    public bool InVelocityPass;

    // Impulses of the velocity pass in the current substep, kept across its iterations.
    public float VelocityImpulseN;
    public Vector3 FrictionImpulse;
}
