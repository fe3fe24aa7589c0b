using System.Numerics;

namespace Fenrook.Engine;

/// <summary>A pair of colliders in contact (or about to be) during one step.</summary>
internal struct SolverPair
{
    public PhysicsCollider A;
    public PhysicsCollider B;
    public ulong Key;

    /// <summary>The points live in the world's point array at [First, First + Count); Capacity slots are reserved.</summary>
    public int First;
    public int Count;
    public int Capacity;
    public float RadiusA;
    public float RadiusB;
    public float Friction;
    public float Restitution;

    /// <summary>Fast pairs find their points again at every substep.</summary>
    public bool Fast;
    public float SubstepReach;

    public bool Touched;
    public float MinSeparation;
    public int ReportCount;
    public Vector3 ImpulseOnB;
    public Vector3 RelativeVelocity;
}
