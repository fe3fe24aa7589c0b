using System.Numerics;

namespace Fenrook.Engine;

/// <summary>Closest-point routines between points, segments, boxes and triangles.</summary>
internal static class ClosestPoints
{
    /// <summary>The point of segment a-b nearest p; returns its parameter in [0, 1].</summary>
    public static float PointSegment(Vector3 p, Vector3 a, Vector3 b, out Vector3 closest)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-20f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        closest = a + (ab * t);
        return t;
    }

    /// <summary>Nearest points of segments p1-q1 and p2-q2 with their parameters.</summary>
    public static void SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out float s, out float t, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        const float Tiny = 1e-20f;
        if (a <= Tiny && e <= Tiny)
        {
            s = t = 0f;
        }
        else if (a <= Tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = (a * e) - (b * b);

                // Parallel segments: any s will do; start from 0 and let the clamp below decide.
                s = denom > 1e-12f * a * e ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + (d1 * s);
        c2 = p2 + (d2 * t);
    }

    /// <summary>The point of a box (centred at the origin of its frame) nearest a local point.</summary>
    public static Vector3 PointBox(Vector3 p, Vector3 halfExtents) => Vector3.Clamp(p, -halfExtents, halfExtents);

    /// <summary>The point of triangle abc nearest p, found by the Voronoi region of p.</summary>
    public static Vector3 PointTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap);
        float d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
        {
            return a;
        }

        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp);
        float d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
        {
            return b;
        }

        float vc = (d1 * d4) - (d3 * d2);
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            return a + (ab * (d1 / (d1 - d3)));
        }

        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp);
        float d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
        {
            return c;
        }

        float vb = (d5 * d2) - (d1 * d6);
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            return a + (ac * (d2 / (d2 - d6)));
        }

        float va = (d3 * d6) - (d5 * d4);
        if (va <= 0f && (d4 - d3) >= 0f && (d5 - d6) >= 0f)
        {
            return b + ((c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6))));
        }

        float sum = va + vb + vc;
        if (MathF.Abs(sum) < 1e-30f)
        {
            // A degenerate (zero-area) triangle: fall back to its longest edge.
            PointSegment(p, a, b, out var onAb);
            PointSegment(p, b, c, out var onBc);
            PointSegment(p, c, a, out var onCa);
            var best = onAb;
            if (Vector3.DistanceSquared(p, onBc) < Vector3.DistanceSquared(p, best))
            {
                best = onBc;
            }

            return Vector3.DistanceSquared(p, onCa) < Vector3.DistanceSquared(p, best) ? onCa : best;
        }

        float denom = 1f / sum;
        float v = vb * denom;
        float w = vc * denom;
        return a + (ab * v) + (ac * w);
    }

    /// <summary>Nearest points between a segment and a triangle; 0 distance when the segment crosses it.</summary>
    public static void SegmentTriangle(Vector3 p, Vector3 q, Vector3 a, Vector3 b, Vector3 c, out Vector3 onSegment, out Vector3 onTriangle)
    {
        var pq = q - p;
        var n = Vector3.Cross(b - a, c - a);
        float hp = Vector3.Dot(p - a, n);
        float hq = Vector3.Dot(q - a, n);

        // Only a segment with its ends on both sides of the plane can cross the triangle.
        float len = pq.Length();
        if ((hp <= 0f) != (hq <= 0f) && len > 1e-12f && ShapeRaycast.Triangle(p, pq / len, a, b, c, out float t) && t <= len)
        {
            onSegment = onTriangle = p + (pq * (t / len));
            return;
        }

        var cp = PointTriangle(p, a, b, c);
        float best = Vector3.DistanceSquared(p, cp);
        onSegment = p;
        onTriangle = cp;
        var cq = PointTriangle(q, a, b, c);
        float dq = Vector3.DistanceSquared(q, cq);
        if (dq < best)
        {
            best = dq;
            onSegment = q;
            onTriangle = cq;
        }

        // Both ends over the face and the segment on one side: it all lies over the face, and its
        // nearest point is an end. Otherwise an edge may come nearer.
        float n2 = n.LengthSquared();
        if (n2 > 1e-30f && (hp <= 0f) == (hq <= 0f))
        {
            float tolerance = 1e-6f * MathF.Max(best, dq) + 1e-12f;
            bool pOver = MathF.Abs(Vector3.DistanceSquared(p, cp) - (hp * hp / n2)) <= tolerance;
            bool qOver = MathF.Abs(dq - (hq * hq / n2)) <= tolerance;
            if (pOver && qOver)
            {
                return;
            }
        }

        for (int edge = 0; edge < 3; edge++)
        {
            var e0 = edge == 0 ? a : edge == 1 ? b : c;
            var e1 = edge == 0 ? b : edge == 1 ? c : a;
            SegmentSegment(p, q, e0, e1, out _, out _, out var s1, out var s2);
            float d = Vector3.DistanceSquared(s1, s2);
            if (d < best)
            {
                best = d;
                onSegment = s1;
                onTriangle = s2;
            }
        }
    }

    /// <summary>Nearest points between a segment and a box in the box's frame.</summary>
    public static void SegmentBox(Vector3 p, Vector3 q, Vector3 halfExtents, out Vector3 onSegment, out Vector3 onBox)
    {
        // The distance from a convex set is convex along a line: a golden-section search finds its minimum.
        const float Ratio = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - (Ratio * (hi - lo)), x2 = lo + (Ratio * (hi - lo));
        float f1 = DistanceToBox2(Vector3.Lerp(p, q, x1), halfExtents);
        float f2 = DistanceToBox2(Vector3.Lerp(p, q, x2), halfExtents);
        for (int i = 0; i < 24; i++)
        {
            if (f1 <= f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - (Ratio * (hi - lo));
                f1 = DistanceToBox2(Vector3.Lerp(p, q, x1), halfExtents);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + (Ratio * (hi - lo));
                f2 = DistanceToBox2(Vector3.Lerp(p, q, x2), halfExtents);
            }
        }

        float tBest = (lo + hi) * 0.5f;
        float fBest = DistanceToBox2(Vector3.Lerp(p, q, tBest), halfExtents);

        // The ends are candidates too: the search never evaluates them exactly.
        float f0 = DistanceToBox2(p, halfExtents);
        if (f0 <= fBest)
        {
            tBest = 0f;
            fBest = f0;
        }

        float fq = DistanceToBox2(q, halfExtents);
        if (fq < fBest)
        {
            tBest = 1f;
        }

        onSegment = Vector3.Lerp(p, q, tBest);
        onBox = PointBox(onSegment, halfExtents);
    }

    private static float DistanceToBox2(Vector3 p, Vector3 h) => Vector3.DistanceSquared(p, Vector3.Clamp(p, -h, h));
}
