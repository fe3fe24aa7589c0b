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

    // The pair's points of a recent step, kept while neither body has moved much since: a slow
    // pair reuses them instead of looking for them again.
    public readonly Vector3[] CachedLocalA = new Vector3[ManifoldBuilder.Capacity];
    public readonly Vector3[] CachedLocalB = new Vector3[ManifoldBuilder.Capacity];
    public readonly Vector3[] CachedNormal = new Vector3[ManifoldBuilder.Capacity];
    public readonly float[] CachedSeparation = new float[ManifoldBuilder.Capacity];
    public int CachedCount;
    public int CachedStep = -1;
    public float CachedRadiusA;
    public float CachedRadiusB;
    public int CachedShapeA;
    public int CachedShapeB;
    public Vector3 CachedXA;
    public Quaternion CachedQA;
    public Vector3 CachedXB;
    public Quaternion CachedQB;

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
        CachedStep = -1;
    }
}
