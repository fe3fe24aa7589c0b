using System.Numerics;

namespace Fenrook.Engine;

/// <summary>What the world remembers about a pair of colliders from one step to the next.</summary>
internal sealed class ContactPairRecord
{
    public readonly ContactPoint[] Points = new ContactPoint[ManifoldBuilder.Capacity];

    public ulong Key;
    public PhysicsCollider A = null!;
    public PhysicsCollider B = null!;
    public bool IsTrigger;

    /// <summary>Touching (or overlapping, for a trigger pair) at the end of the last step.</summary>
    public bool Touching;
    public bool WasTouching;
    public int SeenStep;
    public int PointCount;
    public Vector3 ImpulseOnA;
    public Vector3 RelativeVelocity;

    public void Reset(ulong key, PhysicsCollider a, PhysicsCollider b, bool isTrigger)
    {
        Key = key;
        A = a;
        B = b;
        IsTrigger = isTrigger;
        Touching = false;
        WasTouching = false;
        SeenStep = -1;
        PointCount = 0;
        ImpulseOnA = Vector3.Zero;
        RelativeVelocity = Vector3.Zero;
    }
}
