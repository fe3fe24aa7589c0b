/*
 * Answers ray casts and sphere overlaps straight from the collider list, one collider at a time.
 * Each query filters by enabled state, layer mask and trigger choice, calls SyncPose so that pose
 * and box follow the body, rejects by box, and only then runs the exact test for the shape.
 * Queries that fill a caller's list append to it and sort just what they added. Collider ids
 * settle ties, because removals reorder the collider list. Overlaps share one scratch list, so two
 * must not run on the same world at once.
 */
using System.Numerics;

namespace Fenrook.Engine;

/// <summary>Ray casts and overlaps. Ignored pairs concern contacts only: queries see every collider.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Scratch space for the mesh case of SphereTouches, kept so that testing a mesh need not
    /// allocate a list. Its contents mean nothing once that call returns.
    /// </summary>
    private readonly List<int> _queryTriangles = [];

    /// <summary>The closest hit along the ray within maxDistance; direction need not be of unit length.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out PhysicsRaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide)
    {
        hit = default;
        if (!NormalizeRay(ref direction, maxDistance))
        {
            return false;
        }

        bool found = false;
        // Shrinks with each accepted hit and is passed on as the ray's length, so farther
        // colliders drop out early: after a hit at 4, a box that begins at 7 is out of reach.
        float best = maxDistance;
        foreach (var c in _colliders)
        {
            if (!Queryable(c, layerMask, triggers))
            {
                continue;
            }

            // While found is false, hit is still default, so !found must be tested before
            // hit.Collider is read. It also admits a first hit at exactly maxDistance. On equal
            // distances the lower id wins, whatever the list order.
            if (RaycastCollider(c, origin, direction, best, out var h) && (!found || h.Distance < best || (h.Distance == best && c.Id < hit.Collider.Id)))
            {
                hit = h;
                best = h.Distance;
                found = true;
            }
        }

        return found;
    }

    /// <summary>Every collider the ray meets (its first hit on each), nearest first; returns the count added.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<PhysicsRaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!NormalizeRay(ref direction, maxDistance))
        {
            return 0;
        }

        int start = results.Count;
        foreach (var c in _colliders)
        {
            // Unlike in Raycast, the full maxDistance goes to each collider: a near hit must not
            // hide the ones behind it.
            if (Queryable(c, layerMask, triggers) && RaycastCollider(c, origin, direction, maxDistance, out var h))
            {
                results.Add(h);
            }
        }

        // The span is taken after the last Add, since growing the list could leave it over a
        // discarded array.
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(results)[start..].Sort(HitDistanceComparer.Compare);
        return results.Count - start;
    }

    /// <summary>Every collider touching the sphere, in creation order; returns the count added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<PhysicsCollider> results, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide)
    {
        ArgumentNullException.ThrowIfNull(results);
        // A negative radius becomes zero, which turns the query into a point test.
        radius = MathF.Max(0f, radius);
        int start = results.Count;
        var min = center - new Vector3(radius);
        var max = center + new Vector3(radius);
        foreach (var c in _colliders)
        {
            if (!Queryable(c, layerMask, triggers))
            {
                continue;
            }

            SyncPose(c);
            // The comparisons are strict, so boxes that merely touch still reach the exact test,
            // where touching counts as well.
            if (c.AabbMin.X > max.X || c.AabbMax.X < min.X || c.AabbMin.Y > max.Y || c.AabbMax.Y < min.Y || c.AabbMin.Z > max.Z || c.AabbMax.Z < min.Z)
            {
                continue;
            }

            if (SphereTouches(c, center, radius))
            {
                results.Add(c);
            }
        }

        // Creation order: ids only grow, and the collider list is reordered by removals.
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(results)[start..].Sort(ColliderIdComparer.Compare);
        return results.Count - start;
    }

    /// <summary>
    /// Scales the direction to unit length, so that ray parameters are world distances, and returns
    /// false for a ray that cannot be cast. An infinite maxDistance is valid, and so is zero.
    /// </summary>
    private static bool NormalizeRay(ref Vector3 direction, float maxDistance)
    {
        float len = direction.Length();
        // NaN needs its own check because NaN < 0f is false. The finite check also catches
        // components so large that their squares overflow, such as 1e20.
        if (len < 1e-12f || !float.IsFinite(len) || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            return false;
        }

        direction /= len;
        return true;
    }

    /// <summary>
    /// The collider's layer selects one bit of the mask. DefaultRaycastLayers has bit 2 cleared, so
    /// a collider on layer 2 gives 0 here and is skipped.
    /// </summary>
    private static bool Queryable(PhysicsCollider c, int layerMask, QueryTriggerInteraction triggers) =>
        c.Enabled && !c.IsRemoved && (layerMask & (1 << c.Layer)) != 0 && !(c.IsTrigger && triggers == QueryTriggerInteraction.Ignore);

    /// <summary>
    /// Tests one collider against a ray whose direction must already be of unit length. The world
    /// box goes first as a cheap rejection; on success the hit carries a world-space point and
    /// normal.
    /// </summary>
    private bool RaycastCollider(PhysicsCollider c, Vector3 origin, Vector3 direction, float maxDistance, out PhysicsRaycastHit hit)
    {
        hit = default;
        SyncPose(c);
        var inv = new Vector3(TriangleBvh.SafeInverse(direction.X), TriangleBvh.SafeInverse(direction.Y), TriangleBvh.SafeInverse(direction.Z));
        if (!TriangleBvh.RayHitsBox(origin, inv, c.AabbMin, c.AabbMax, maxDistance))
        {
            return false;
        }

        float t;
        Vector3 normal;
        switch (c.Shape)
        {
            case ShapeType.Sphere:
                if (!ShapeRaycast.Sphere(origin, direction, c.WorldPosition, c.Radius, maxDistance, out t, out normal))
                {
                    return false;
                }

                break;
            case ShapeType.Capsule:
                c.GetSegment(out var p0, out var p1);
                if (!ShapeRaycast.Capsule(origin, direction, p0, p1, c.Radius, maxDistance, out t, out normal))
                {
                    return false;
                }

                break;
            case ShapeType.Box:
                {
                    // The conjugate undoes the rotation, taking the ray into the box's own frame,
                    // where its faces lie along the axes. Rotation and translation keep lengths,
                    // so t holds in both frames. With no rotation, a ray from 0 along X towards a
                    // box at X = 10 starts at local X = -10; with half extent 1 it hits at t = 9.
                    var q = Quaternion.Conjugate(c.WorldRotation);
                    var lo = Vector3.Transform(origin - c.WorldPosition, q);
                    var ld = Vector3.Transform(direction, q);
                    if (!ShapeRaycast.Box(lo, ld, c.HalfExtents, maxDistance, out t, out var ln))
                    {
                        return false;
                    }

                    normal = Vector3.Transform(ln, c.WorldRotation);
                    break;
                }

            default:
                {
                    // Triangles are stored in the mesh's own frame, so the ray goes there, as for
                    // a box. This branch takes any shape without a case above and relies on Bvh
                    // being set.
                    var q = Quaternion.Conjugate(c.WorldRotation);
                    var lo = Vector3.Transform(origin - c.WorldPosition, q);
                    var ld = Vector3.Transform(direction, q);
                    if (!c.Bvh!.Raycast(lo, ld, maxDistance, out t, out int tri))
                    {
                        return false;
                    }

                    c.Bvh.GetTriangle(tri, out var a, out var b, out var cc);
                    var n = Vector3.Cross(b - a, cc - a);
                    // A triangle of zero area has a zero cross product and so no direction of its
                    // own; -ld, which already faces the ray, is supplied for that case.
                    n = ShapeRaycast.SafeNormalize(n, -ld);

                    // Two-sided: the normal faces the ray.
                    if (Vector3.Dot(n, ld) > 0f)
                    {
                        n = -n;
                    }

                    normal = Vector3.Transform(n, c.WorldRotation);
                    break;
                }
        }

        hit = new PhysicsRaycastHit(c, origin + (direction * t), normal, t);
        return true;
    }

    /// <summary>
    /// Exact test in which touching counts as overlap. Squared distances are compared to spare the
    /// square root. The caller must have synced the collider's pose.
    /// </summary>
    private bool SphereTouches(PhysicsCollider c, Vector3 center, float radius)
    {
        switch (c.Shape)
        {
            case ShapeType.Sphere:
                {
                    // Two spheres meet when their centres are no farther apart than the sum of the
                    // radii: 1 and 0.5 touch at distance 1.5, as 2.25 <= 2.25.
                    float r = radius + c.Radius;
                    return Vector3.DistanceSquared(center, c.WorldPosition) <= r * r;
                }

            case ShapeType.Capsule:
                {
                    c.GetSegment(out var p0, out var p1);
                    // A capsule is its axis segment thickened by its radius, so once the nearest
                    // axis point is known this is the sphere test again.
                    ClosestPoints.PointSegment(center, p0, p1, out var onAxis);
                    float r = radius + c.Radius;
                    return Vector3.DistanceSquared(center, onAxis) <= r * r;
                }

            case ShapeType.Box:
                {
                    var local = Vector3.Transform(center - c.WorldPosition, Quaternion.Conjugate(c.WorldRotation));
                    var onBox = ClosestPoints.PointBox(local, c.HalfExtents);
                    return Vector3.DistanceSquared(local, onBox) <= radius * radius;
                }

            default:
                {
                    var local = Vector3.Transform(center - c.WorldPosition, Quaternion.Conjugate(c.WorldRotation));
                    _queryTriangles.Clear();
                    // The tree narrows the mesh to triangles near the sphere's local box. Only the
                    // surface counts: a sphere inside a closed mesh that reaches no triangle does
                    // not touch it.
                    c.Bvh!.Query(local - new Vector3(radius), local + new Vector3(radius), _queryTriangles);
                    foreach (int tri in _queryTriangles)
                    {
                        c.Bvh.GetTriangle(tri, out var a, out var b, out var cc);
                        if (Vector3.DistanceSquared(local, ClosestPoints.PointTriangle(local, a, b, cc)) <= radius * radius)
                        {
                            return true;
                        }
                    }

                    return false;
                }
        }
    }

    // Sorting through a cached Comparison: an IComparer makes the sort allocate a delegate each call.
    private static class HitDistanceComparer
    {
        /// <summary>
        /// The sort is not stable, so equal distances need the id to give a fixed order. A collider
        /// adds at most one hit per query, which leaves no full ties.
        /// </summary>
        public static readonly Comparison<PhysicsRaycastHit> Compare = (x, y) =>
            x.Distance != y.Distance ? x.Distance.CompareTo(y.Distance) : x.Collider.Id.CompareTo(y.Collider.Id);
    }

    private static class ColliderIdComparer
    {
        public static readonly Comparison<PhysicsCollider> Compare = (x, y) => x.Id.CompareTo(y.Id);
    }
}
