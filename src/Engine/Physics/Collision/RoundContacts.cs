using System.Numerics;

namespace Fenrook.Engine;

/// <summary>Contacts of round shapes (spheres and capsules: a core point or segment with a radius).</summary>
internal static class RoundContacts
{
    // Below this |sin| between two axes they count as parallel and get a two-point contact.
    private const float ParallelSine = 0.05f;

    // A face contact needs the normal within ~18° of the face normal and the segment within ~17° of the face.
    private const float FaceAlignment = 0.95f;
    private const float SegmentAcrossFace = 0.3f;

    public static void RoundRound(in ShapeProxy a, in ShapeProxy b, ManifoldBuilder m)
    {
        ClosestPoints.SegmentSegment(a.P0, a.P1, b.P0, b.P1, out _, out _, out var c1, out var c2);
        var d = c2 - c1;
        float dist = d.Length();
        float sep = dist - a.Radius - b.Radius;
        if (sep > m.MaxSeparation)
        {
            return;
        }

        var n = dist > 1e-6f ? d / dist : Perpendicular(a.P1 - a.P0);
        m.SetRadii(a.Radius, b.Radius);

        var da = a.P1 - a.P0;
        var db = b.P1 - b.P0;
        float la2 = da.LengthSquared(), lb2 = db.LengthSquared();
        if (la2 > 1e-8f && lb2 > 1e-8f && Vector3.Cross(da, db).LengthSquared() < ParallelSine * ParallelSine * la2 * lb2)
        {
            // Side by side: the two ends of the overlap, so that a capsule lying on another does not rock.
            float t0 = Vector3.Dot(b.P0 - a.P0, da) / la2;
            float t1 = Vector3.Dot(b.P1 - a.P0, da) / la2;
            float lo = Math.Clamp(MathF.Min(t0, t1), 0f, 1f);
            float hi = Math.Clamp(MathF.Max(t0, t1), 0f, 1f);
            if ((hi - lo) * MathF.Sqrt(la2) > 1e-3f)
            {
                AddPointOnA(a, b, a.P0 + (da * lo), n, m);
                AddPointOnA(a, b, a.P0 + (da * hi), n, m);
                return;
            }
        }

        m.Add(c1, c2, n, sep);
    }

    public static void RoundBox(in ShapeProxy a, in ShapeProxy box, ManifoldBuilder m)
    {
        var inv = Quaternion.Conjugate(box.Rotation);
        var h = box.HalfExtents;
        var lp0 = Vector3.Transform(a.P0 - box.Position, inv);
        var lp1 = Vector3.Transform(a.P1 - box.Position, inv);
        m.SetRadii(a.Radius, 0f);
        float r = a.Radius;
        Vector3 onSeg, onBox;
        if (lp0 == lp1)
        {
            onSeg = lp0;
            onBox = ClosestPoints.PointBox(lp0, h);
        }
        else
        {
            ClosestPoints.SegmentBox(lp0, lp1, h, out onSeg, out onBox);
        }

        var d = onSeg - onBox;
        float dist = d.Length();
        if (dist > 1e-5f)
        {
            var nLocal = d / dist;
            if (lp0 != lp1 && TryFace(nLocal, lp0, lp1, h, r, box, m))
            {
                return;
            }

            Emit(onSeg, onBox, nLocal, dist - r, box, m);
            return;
        }

        // The core is inside the box: push out along the axis of least overlap.
        DeepRoundBox(lp0, lp1, h, r, box, m);
    }

    public static void RoundTriangle(in ShapeProxy a, Vector3 ta, Vector3 tb, Vector3 tc, int activeEdges, ManifoldBuilder m)
    {
        var faceCross = Vector3.Cross(tb - ta, tc - ta);
        float area2 = faceCross.LengthSquared();
        var face = area2 > 1e-20f ? faceCross / MathF.Sqrt(area2) : Vector3.Zero;
        m.SetRadii(a.Radius, 0f);
        float r = a.Radius;
        Vector3 onSeg, onTri;
        bool segment = a.P0 != a.P1;
        if (segment)
        {
            ClosestPoints.SegmentTriangle(a.P0, a.P1, ta, tb, tc, out onSeg, out onTri);
        }
        else
        {
            onSeg = a.P0;
            onTri = ClosestPoints.PointTriangle(a.P0, ta, tb, tc);
        }

        var d = onSeg - onTri;
        float dist = d.Length();
        if (dist > 1e-6f)
        {
            var n = d / dist;
            if (dist - r > m.MaxSeparation)
            {
                return;
            }

            float height = face != Vector3.Zero ? Vector3.Dot(onSeg - onTri, face) : 0f;
            if (face != Vector3.Zero && (EdgesAt(onTri, ta, tb, tc) & activeEdges) == 0)
            {
                // Inside the face or on a seam with a flat neighbour: the surface's normal is the
                // face's. The solid lies behind the face, so a core that got behind it is pushed back
                // out of the front, never on through.
                n = face;
                dist = height;
            }
            else if (height < 0f)
            {
                // Behind the face by an edge: the neighbour whose face the core is over answers.
                return;
            }

            if (segment && face != Vector3.Zero && MathF.Abs(Vector3.Dot(n, face)) > FaceAlignment)
            {
                var fn = Vector3.Dot(n, face) > 0f ? face : -face;
                var axis = Vector3.Normalize(a.P1 - a.P0);
                if (MathF.Abs(Vector3.Dot(axis, fn)) < SegmentAcrossFace && ClipSegmentToTriangle(a.P0, a.P1, ta, tb, tc, fn, out float t0, out float t1))
                {
                    AddOverFace(Vector3.Lerp(a.P0, a.P1, t0), ta, fn, r, m);
                    AddOverFace(Vector3.Lerp(a.P0, a.P1, t1), ta, fn, r, m);
                    return;
                }
            }

            m.Add(onSeg, onTri, -n, dist - r);
            return;
        }

        if (face == Vector3.Zero)
        {
            return;
        }

        // The core touches or crosses the plane inside the triangle: push out of the front.
        var side = face;
        if (!segment)
        {
            m.Add(a.P0, onTri, -side, -r);
            return;
        }

        AddOverFace(a.P0, ta, side, r, m);
        AddOverFace(a.P1, ta, side, r, m);
    }

    /// <summary>The edges of triangle abc on which the point (of the triangle) lies, as bits.</summary>
    internal static int EdgesAt(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        int mask = 0;
        float scale = MathF.Max((b - a).LengthSquared(), MathF.Max((c - b).LengthSquared(), (a - c).LengthSquared()));
        float tolerance = 1e-8f * scale;
        for (int e = 0; e < 3; e++)
        {
            var v0 = e == 0 ? a : e == 1 ? b : c;
            var v1 = e == 0 ? b : e == 1 ? c : a;
            ClosestPoints.PointSegment(p, v0, v1, out var onEdge);
            if (Vector3.DistanceSquared(p, onEdge) <= tolerance)
            {
                mask |= 1 << e;
            }
        }

        return mask;
    }

    /// <summary>Clips the segment to the prism over the triangle; the parameter range that stays.</summary>
    internal static bool ClipSegmentToTriangle(Vector3 p, Vector3 q, Vector3 a, Vector3 b, Vector3 c, Vector3 normal, out float t0, out float t1)
    {
        t0 = 0f;
        t1 = 1f;
        for (int e = 0; e < 3; e++)
        {
            var v0 = e == 0 ? a : e == 1 ? b : c;
            var v1 = e == 0 ? b : e == 1 ? c : a;
            var v2 = e == 0 ? c : e == 1 ? a : b;
            var inward = Vector3.Cross(normal, v1 - v0);
            if (Vector3.Dot(inward, v2 - v0) < 0f)
            {
                inward = -inward;
            }

            float fp = Vector3.Dot(p - v0, inward);
            float fq = Vector3.Dot(q - v0, inward);
            if (!ClipRange(fp, fq, ref t0, ref t1))
            {
                return false;
            }
        }

        return t1 - t0 > 1e-4f;
    }

    /// <summary>Keeps the part of [t0, t1] where the linear function from fp to fq is not negative.</summary>
    internal static bool ClipRange(float fp, float fq, ref float t0, ref float t1)
    {
        if (fp < 0f && fq < 0f)
        {
            return false;
        }

        if (fp < 0f)
        {
            t0 = MathF.Max(t0, fp / (fp - fq));
        }
        else if (fq < 0f)
        {
            t1 = MathF.Min(t1, fp / (fp - fq));
        }

        return t0 <= t1;
    }

    internal static Vector3 Perpendicular(Vector3 v)
    {
        if (v.LengthSquared() < 1e-12f)
        {
            return Vector3.UnitY;
        }

        var p = Vector3.Cross(v, MathF.Abs(v.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        return Vector3.Normalize(p);
    }

    private static void AddPointOnA(in ShapeProxy a, in ShapeProxy b, Vector3 onA, Vector3 n, ManifoldBuilder m)
    {
        ClosestPoints.PointSegment(onA, b.P0, b.P1, out var onB);
        m.Add(onA, onB, n, Vector3.Dot(onB - onA, n) - a.Radius - b.Radius);
    }

    private static void AddOverFace(Vector3 core, Vector3 planePoint, Vector3 faceNormal, float r, ManifoldBuilder m)
    {
        float height = Vector3.Dot(core - planePoint, faceNormal);
        m.Add(core, core - (faceNormal * height), -faceNormal, height - r);
    }

    // A face contact of a segment lying along a box face: two points over the face.
    private static bool TryFace(Vector3 nLocal, Vector3 lp0, Vector3 lp1, Vector3 h, float r, in ShapeProxy box, ManifoldBuilder m)
    {
        int axis = MathF.Abs(nLocal.X) >= MathF.Abs(nLocal.Y) && MathF.Abs(nLocal.X) >= MathF.Abs(nLocal.Z) ? 0 : MathF.Abs(nLocal.Y) >= MathF.Abs(nLocal.Z) ? 1 : 2;
        if (MathF.Abs(nLocal[axis]) < FaceAlignment)
        {
            return false;
        }

        var dir = Vector3.Normalize(lp1 - lp0);
        if (MathF.Abs(dir[axis]) > SegmentAcrossFace)
        {
            return false;
        }

        float sign = nLocal[axis] > 0f ? 1f : -1f;
        float t0 = 0f, t1 = 1f;
        for (int k = 0; k < 3; k++)
        {
            if (k == axis)
            {
                continue;
            }

            if (!ClipRange(h[k] - lp0[k], h[k] - lp1[k], ref t0, ref t1) || !ClipRange(lp0[k] + h[k], lp1[k] + h[k], ref t0, ref t1))
            {
                return false;
            }
        }

        if (t1 - t0 < 1e-4f)
        {
            return false;
        }

        var n = Vector3.Zero;
        n[axis] = sign;
        for (int i = 0; i < 2; i++)
        {
            var e = Vector3.Lerp(lp0, lp1, i == 0 ? t0 : t1);
            var onFace = e;
            onFace[axis] = sign * h[axis];
            Emit(e, onFace, n, (sign * e[axis]) - h[axis] - r, box, m);
        }

        return true;
    }

    private static void DeepRoundBox(Vector3 lp0, Vector3 lp1, Vector3 h, float r, in ShapeProxy box, ManifoldBuilder m)
    {
        var center = (lp0 + lp1) * 0.5f;
        var seg = lp1 - lp0;
        float best = float.MaxValue;
        var bestAxis = Vector3.UnitY;
        for (int i = 0; i < 6; i++)
        {
            Vector3 axis;
            if (i < 3)
            {
                axis = Vector3.Zero;
                axis[i] = 1f;
            }
            else
            {
                var e = Vector3.Zero;
                e[i - 3] = 1f;
                axis = Vector3.Cross(seg, e);
                float len = axis.Length();
                if (len < 1e-5f)
                {
                    continue;
                }

                axis /= len;
            }

            float boxR = (h.X * MathF.Abs(axis.X)) + (h.Y * MathF.Abs(axis.Y)) + (h.Z * MathF.Abs(axis.Z));
            float c = Vector3.Dot(center, axis);
            float overlap = boxR + (MathF.Abs(Vector3.Dot(seg, axis)) * 0.5f) + r - MathF.Abs(c);
            if (overlap < best)
            {
                best = overlap;
                bestAxis = c >= 0f ? axis : -axis;
            }
        }

        float support = (h.X * MathF.Abs(bestAxis.X)) + (h.Y * MathF.Abs(bestAxis.Y)) + (h.Z * MathF.Abs(bestAxis.Z));
        float d0 = Vector3.Dot(lp0, bestAxis), d1 = Vector3.Dot(lp1, bestAxis);
        bool both = MathF.Abs(d0 - d1) < SegmentAcrossFace * seg.Length();
        if (both || d0 <= d1)
        {
            Emit(lp0, lp0 - (bestAxis * (d0 - support)), bestAxis, d0 - support - r, box, m);
        }

        if ((both || d1 < d0) && lp0 != lp1)
        {
            Emit(lp1, lp1 - (bestAxis * (d1 - support)), bestAxis, d1 - support - r, box, m);
        }
    }

    // Local results to world; the normal given points from the box to the round shape.
    private static void Emit(Vector3 coreLocal, Vector3 boxLocal, Vector3 normalFromBox, float separation, in ShapeProxy box, ManifoldBuilder m)
    {
        var core = box.Position + Vector3.Transform(coreLocal, box.Rotation);
        var onBox = box.Position + Vector3.Transform(boxLocal, box.Rotation);
        var n = Vector3.Transform(normalFromBox, box.Rotation);
        m.Add(core, onBox, -n, separation);
    }
}
