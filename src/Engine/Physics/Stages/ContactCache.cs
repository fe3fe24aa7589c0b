using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// Stage "contact cache": a slow pair reuses the points it found up to <see cref="CacheAge"/> steps
/// ago while neither body moved more than <see cref="CacheTolerance"/>. The points are kept in the
/// pair's contact record.
/// </summary>
internal sealed class ContactCache
{
    /// <summary>Pairs moving less than this against each other in a step may reuse their points (m).</summary>
    public const float CacheMotion = 0.02f;

    // A cached manifold serves while both bodies stay within this distance (m) of where they were
    // and the manifold is at most this many steps old.
    private const float CacheTolerance = 0.004f;
    private const int CacheAge = 3;

    private readonly PhysicsWorld _world;
    private readonly ContactSet _contacts;

    public ContactCache(PhysicsWorld world, ContactSet contacts)
    {
        _world = world;
        _contacts = contacts;
    }

    public bool TryCachedPoints(ContactPairRecord r, PhysicsCollider a, PhysicsCollider b)
    {
        if (r.CachedStep < 0 || _world.StepCount - r.CachedStep > CacheAge || r.CachedShapeA != a.ShapeVersion || r.CachedShapeB != b.ShapeVersion)
        {
            return false;
        }

        return Near(a.Body, r.CachedXA, r.CachedQA) && Near(b.Body, r.CachedXB, r.CachedQB);

        static bool Near(PhysicsBody? body, Vector3 x, Quaternion q) =>
            body is null || (Vector3.DistanceSquared(body.State.CenterOfMass, x) <= CacheTolerance * CacheTolerance
                && SolverMath.AngularDelta(q, body.State.Orientation).Length() * body.State.BoundingRadius <= CacheTolerance);
    }

    public void CachePoints(ref SolverPair pair, ContactPairRecord r)
    {
        int count = pair.Count;
        for (int i = 0; i < count; i++)
        {
            ref var c = ref _contacts.Points[pair.First + i];
            r.CachedLocalA[i] = c.LocalA;
            r.CachedLocalB[i] = c.LocalB;
            r.CachedNormal[i] = c.Normal;
            r.CachedSeparation[i] = c.Separation;
        }

        r.CachedCount = count;
        r.CachedStep = _world.StepCount;
        r.CachedRadiusA = pair.RadiusA;
        r.CachedRadiusB = pair.RadiusB;
        r.CachedShapeA = pair.A.ShapeVersion;
        r.CachedShapeB = pair.B.ShapeVersion;
        var ba = pair.A.Body;
        var bb = pair.B.Body;
        r.CachedXA = ba?.State.CenterOfMass ?? Vector3.Zero;
        r.CachedQA = ba?.State.Orientation ?? Quaternion.Identity;
        r.CachedXB = bb?.State.CenterOfMass ?? Vector3.Zero;
        r.CachedQB = bb?.State.Orientation ?? Quaternion.Identity;
    }

    public void LoadCachedPoints(ref SolverPair pair, ContactPairRecord r)
    {
        int count = r.CachedCount;
        for (int i = 0; i < count; i++)
        {
            ref var c = ref _contacts.Points[pair.First + i];
            c = default;
            c.LocalA = r.CachedLocalA[i];
            c.LocalB = r.CachedLocalB[i];
            c.Normal = r.CachedNormal[i];
            c.Separation = r.CachedSeparation[i];
        }

        pair.Count = count;
        pair.RadiusA = r.CachedRadiusA;
        pair.RadiusB = r.CachedRadiusB;
    }
}
