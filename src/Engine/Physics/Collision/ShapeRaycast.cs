/*
 * Finds where a ray first enters a sphere, capsule, box or triangle by solving each shape's
 * equations, with no state kept between calls. The solid tests refuse a ray that starts inside or
 * on the surface, then give the entry distance and the outward normal there. The triangle test
 * gives no normal and takes no maximum distance, so TriangleBvh.Raycast compares its result with
 * the nearest hit so far.
 */
using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// Closed-form ray tests against single shapes. Directions are unit vectors; a ray that starts
/// inside a solid shape does not hit it.
/// </summary>
internal static class ShapeRaycast
{
    /// <summary>
    /// Solves t² + 2bt + c = 0, where the factor of t² is 1 only because the direction is a unit
    /// vector. From (0, 0, -5) along +Z at a unit sphere at the origin, b = -5, c = 24 and disc =
    /// 1, so t = 4.
    /// </summary>
    public static bool Sphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var m = origin - center;
        float c = m.LengthSquared() - (radius * radius);
        if (c <= 0f || radius <= 0f)
        {
            return false;
        }

        float b = Vector3.Dot(m, direction);
        if (b > 0f)
        {
            return false;
        }

        float disc = (b * b) - c;
        if (disc < 0f)
        {
            return false;
        }

        float t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxDistance)
        {
            return false;
        }

        distance = t;
        normal = SafeNormalize(origin + (direction * t) - center, -direction);
        return true;
    }

    /// <summary>A capsule around the segment p0-p1.</summary>
    public static bool Capsule(Vector3 origin, Vector3 direction, Vector3 p0, Vector3 p1, float radius, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (radius <= 0f)
        {
            return false;
        }

        var axis = p1 - p0;
        float axisLength2 = axis.LengthSquared();
        ClosestPoints.PointSegment(origin, p0, p1, out var onAxis);
        if (Vector3.DistanceSquared(origin, onAxis) <= radius * radius)
        {
            return false;
        }

        float best = float.MaxValue;
        Vector3 bestNormal = default;
        if (axisLength2 > 1e-12f)
        {
            // The side: the infinite cylinder, kept only between the end planes.
            var m = origin - p0;
            float md = Vector3.Dot(m, axis), nd = Vector3.Dot(direction, axis);
            // The quadratic is multiplied through by axisLength2, which saves normalising the
            // axis. a falls to zero as the ray turns parallel to the axis; then only the end
            // spheres can be hit.
            float a = (axisLength2 * 1f) - (nd * nd);
            float k = m.LengthSquared() - (radius * radius);
            float bq = (axisLength2 * Vector3.Dot(m, direction)) - (md * nd);
            float cq = (axisLength2 * k) - (md * md);
            if (a > 1e-12f)
            {
                float disc = (bq * bq) - (a * cq);
                if (disc >= 0f)
                {
                    float t = (-bq - MathF.Sqrt(disc)) / a;
                    // Position along the axis, scaled by axisLength2: 0 is the plane through p0,
                    // axisLength2 the plane through p1. An entry beyond either plane is dropped,
                    // because there the surface is a cap.
                    float s = md + (t * nd);
                    if (t >= 0f && s >= 0f && s <= axisLength2)
                    {
                        best = t;
                        var hit = origin + (direction * t);
                        var center = p0 + (axis * (s / axisLength2));
                        bestNormal = SafeNormalize(hit - center, -direction);
                    }
                }
            }
        }

        // When p0 equals p1 the side was skipped and this leaves a plain sphere.
        for (int end = 0; end < 2; end++)
        {
            var c = end == 0 ? p0 : p1;
            if (SphereAllowInside(origin, direction, c, radius, out float t) && t < best)
            {
                best = t;
                bestNormal = SafeNormalize(origin + (direction * t) - c, -direction);
            }
        }

        if (best > maxDistance)
        {
            return false;
        }

        distance = best;
        normal = bestNormal;
        return true;
    }

    /// <summary>A box centred at the origin of its local frame; origin and direction are local.</summary>
    public static bool Box(Vector3 origin, Vector3 direction, Vector3 halfExtents, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (MathF.Abs(origin.X) <= halfExtents.X && MathF.Abs(origin.Y) <= halfExtents.Y && MathF.Abs(origin.Z) <= halfExtents.Z)
        {
            return false;
        }

        // The ray is in the box while it is between all three pairs of faces: tmin is the latest
        // entry, tmax the earliest exit. From (-3, 0, 0) along +X with half extents of 1, X gives
        // 2 and 4, so the distance is 2 and the normal -X.
        float tmin = 0f, tmax = maxDistance;
        int hitAxis = -1;
        float hitSign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis], h = halfExtents[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < -h || o > h)
                {
                    return false;
                }

                continue;
            }

            float inv = 1f / d;
            float t1 = (-h - o) * inv;
            float t2 = (h - o) * inv;
            float sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            // Only a strictly later entry takes over, so a ray that meets an edge gets the normal
            // of the lower axis.
            if (t1 > tmin)
            {
                tmin = t1;
                hitAxis = axis;
                hitSign = sign;
            }

            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax)
            {
                return false;
            }
        }

        if (hitAxis < 0)
        {
            return false;
        }

        distance = tmin;
        var n = Vector3.Zero;
        n[hitAxis] = hitSign;
        normal = n;
        return true;
    }

    /// <summary>Two-sided triangle test; the distance along the ray when it crosses the triangle.</summary>
    public static bool Triangle(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c, out float distance)
    {
        distance = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(direction, e2);
        float det = Vector3.Dot(e1, p);
        // Near zero, the ray is parallel to the plane or the triangle has no area. Ignoring the
        // sign makes the test two-sided.
        if (MathF.Abs(det) < 1e-12f)
        {
            return false;
        }

        float inv = 1f / det;
        var s = origin - a;
        float u = Vector3.Dot(s, p) * inv;
        // u and v are the weights of corners b and c. The limits are inclusive, so a crossing
        // exactly on an edge counts.
        if (u < 0f || u > 1f)
        {
            return false;
        }

        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(direction, q) * inv;
        if (v < 0f || u + v > 1f)
        {
            return false;
        }

        float t = Vector3.Dot(e2, q) * inv;
        if (t < 0f)
        {
            return false;
        }

        distance = t;
        return true;
    }

    /// <summary>
    /// The cap test of Capsule. It looks only at the entry root, which is negative when the origin
    /// is inside the sphere or the sphere lies behind, so both give false.
    /// </summary>
    private static bool SphereAllowInside(Vector3 origin, Vector3 direction, Vector3 center, float radius, out float t)
    {
        t = 0f;
        var m = origin - center;
        float b = Vector3.Dot(m, direction);
        float c = m.LengthSquared() - (radius * radius);
        float disc = (b * b) - c;
        if (disc < 0f)
        {
            return false;
        }

        t = -b - MathF.Sqrt(disc);
        return t >= 0f;
    }

    /// <summary>
    /// The fallback serves vectors no longer than 1e-12. TriangleBvh passes zero, so a triangle
    /// without area gets a zero normal.
    /// </summary>
    internal static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float len2 = v.LengthSquared();
        return len2 > 1e-24f ? v / MathF.Sqrt(len2) : fallback;
    }
}
