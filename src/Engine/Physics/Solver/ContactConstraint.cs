using System.Numerics;

namespace Fenrook.Engine;

/// <summary>One contact point during a step: anchors on both cores, the normal from A to B.</summary>
internal struct ContactConstraint
{
    /// <summary>Core anchor in A's centre-of-mass frame (world when A is static).</summary>
    public Vector3 LocalA;
    public Vector3 LocalB;
    public Vector3 Normal;
    public float LambdaN;
    public float LambdaT;

    /// <summary>Normal approach speed at the start of the substep, for restitution.</summary>
    public float NormalVelocityBefore;
    public float Separation;
    public bool Active;
}
