/*
 * Turns a box against a box or a triangle into contact points on a ManifoldBuilder. BoxBox and
 * BoxTriangle measure signed separations along candidate axes, negative meaning overlap, and
 * return without contacts as soon as one exceeds m.MaxSeparation. The largest separation then
 * decides the kind of contact, with tolerances that favour faces: an edge pair yields one point
 * through ClosestPoints, while a face goes through clipping in ClipPlane and then Reduce, which
 * leaves at most four. Points are added with the first shape's point first and the normal running
 * from the first shape to the second; the triangle counts as second.
 */
using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// Contacts of boxes with boxes and with triangles: the separating-axis test picks the axis of
/// least overlap, then a face contact clips the incident face against the reference face.
/// </summary>
internal static class BoxContacts
{
    /// <summary>
    /// Cutting a convex polygon by a plane adds at most one corner, so a quad cut by four planes
    /// needs 8 slots and this leaves room to spare.
    /// </summary>
    private const int MaxPolygon = 16;
    private const int MaxKept = 4;

    // A face axis wins over an edge axis unless the edge separates by this much more (metres).
    private const float EdgeTolerance = 1e-3f;

    // A triangle's face wins unless another axis separates by this much more: keeps a box on a
    // smooth terrain from catching on the edges between triangles.
    private const float TriangleFaceTolerance = 1e-2f;

    /// <summary>
    /// Tests up to 15 axes: three face normals of each box and the nine cross products of their
    /// edges. The best of each group is kept apart so that the tolerances can choose between them
    /// afterwards.
    /// </summary>
    public static void BoxBox(in ShapeProxy a, in ShapeProxy b, ManifoldBuilder m)
    {
        Span<Vector3> ax = stackalloc Vector3[3];
        Span<Vector3> bx = stackalloc Vector3[3];
        Axes(a.Rotation, ax);
        Axes(b.Rotation, bx);
        var ha = a.HalfExtents;
        var hb = b.HalfExtents;
        var t = b.Position - a.Position;
        float max = m.MaxSeparation;

        float bestA = float.MinValue, bestB = float.MinValue, bestE = float.MinValue;
        int faceA = 0, faceB = 0, edgeI = 0, edgeJ = 0;
        Vector3 edgeAxis = default;
        for (int i = 0; i < 3; i++)
        {
            // Distance between centres along the axis, less both half-widths. Two boxes of half
            // extent 0.5 with centres 0.9 apart along x give 0.9 - 0.5 - 0.5 = -0.1, an overlap of
            // 0.1.
            float s = MathF.Abs(Vector3.Dot(t, ax[i])) - ha[i] - Project(hb, bx, ax[i]);
            if (s > max)
            {
                return;
            }

            if (s > bestA)
            {
                bestA = s;
                faceA = i;
            }
        }

        for (int j = 0; j < 3; j++)
        {
            float s = MathF.Abs(Vector3.Dot(t, bx[j])) - hb[j] - Project(ha, ax, bx[j]);
            if (s > max)
            {
                return;
            }

            if (s > bestB)
            {
                bestB = s;
                faceB = j;
            }
        }

        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var l = Vector3.Cross(ax[i], bx[j]);
                float len = l.Length();
                // The length is the sine of the angle between two unit axes. For nearly parallel
                // edges the direction would be mostly rounding noise once normalised, and the face
                // axes already cover that case.
                if (len < 1e-4f)
                {
                    continue;
                }

                l /= len;
                float s = MathF.Abs(Vector3.Dot(t, l)) - Project(ha, ax, l) - Project(hb, bx, l);
                if (s > max)
                {
                    return;
                }

                if (s > bestE)
                {
                    bestE = s;
                    edgeI = i;
                    edgeJ = j;
                    edgeAxis = l;
                }
            }
        }

        float bestFace = MathF.Max(bestA, bestB);
        if (bestE > bestFace + EdgeTolerance)
        {
            // The cross product's sign is arbitrary, so it is turned to point from A to B; the
            // support edges below and the sign of the separation depend on it.
            var n = Vector3.Dot(t, edgeAxis) >= 0f ? edgeAxis : -edgeAxis;
            // A's edge is sought along n and B's along -n, which gives the two edges that face
            // each other. Each result is an edge's midpoint, widened to a full segment by its half
            // extent below.
            var pa = SupportEdgeCenter(a.Position, ax, ha, n, edgeI);
            var pb = SupportEdgeCenter(b.Position, bx, hb, -n, edgeJ);
            ClosestPoints.SegmentSegment(pa - (ax[edgeI] * ha[edgeI]), pa + (ax[edgeI] * ha[edgeI]), pb - (bx[edgeJ] * hb[edgeJ]), pb + (bx[edgeJ] * hb[edgeJ]), out _, out _, out var c1, out var c2);
            m.Add(c1, c2, n, Vector3.Dot(c2 - c1, n));
            return;
        }

        Span<Vector3> polygon = stackalloc Vector3[MaxPolygon];
        Span<Vector3> scratch = stackalloc Vector3[MaxPolygon];
        // B's face must win by more than the tolerance, so near ties go to A and rounding
        // differences do not switch the reference box.
        if (bestB > bestA + EdgeTolerance)
        {
            // B's face is the reference: the normal from B to A, turned round when stored.
            var nRef = Vector3.Dot(t, bx[faceB]) >= 0f ? -bx[faceB] : bx[faceB];
            int count = IncidentFace(a.Position, ax, ha, nRef, polygon);
            FaceContact(b.Position, bx, hb, faceB, nRef, polygon, scratch, count, referenceIsA: false, m);
        }
        else
        {
            var nRef = Vector3.Dot(t, ax[faceA]) >= 0f ? ax[faceA] : -ax[faceA];
            int count = IncidentFace(b.Position, bx, hb, nRef, polygon);
            FaceContact(a.Position, ax, ha, faceA, nRef, polygon, scratch, count, referenceIsA: true, m);
        }
    }

    /// <summary>
    /// Bits 0, 1 and 2 of activeEdges stand for the edges ta-tb, tb-tc and tc-ta. The winding of
    /// the corners matters, since it decides which side of the triangle is the front.
    /// </summary>
    public static void BoxTriangle(in ShapeProxy box, Vector3 ta, Vector3 tb, Vector3 tc, int activeEdges, ManifoldBuilder m)
    {
        var faceCross = Vector3.Cross(tb - ta, tc - ta);
        float area = faceCross.Length();
        // The cross product's length is twice the triangle's area; a sliver this small has no
        // dependable normal, so it adds no contact.
        if (area < 1e-10f)
        {
            return;
        }

        Span<Vector3> ax = stackalloc Vector3[3];
        Axes(box.Rotation, ax);
        var h = box.HalfExtents;
        var c = box.Position;
        float max = m.MaxSeparation;
        var face = faceCross / area;

        // The solid lies behind the face: a box whose centre got behind it is pushed back out of
        // the front along the face normal, never on through.
        var faceNormal = face;
        // Only picks the contact branch further down; it does not change the separations.
        bool behind = Vector3.Dot(c - ta, face) < 0f;
        // A triangle is flat along its own normal, so this comes to the centre's distance from the
        // plane, on either side, less the box's half-width. A box clear of the plane by more than
        // max therefore gets no contact even from behind.
        float faceSep = TriangleSeparation(c, ax, h, ta, tb, tc, -faceNormal, out _);
        if (faceSep > max)
        {
            return;
        }

        float bestOther = float.MinValue;
        int bestKind = -1, bestI = 0, bestJ = 0;
        Vector3 bestN = default;
        for (int i = 0; i < 3; i++)
        {
            float s = TriangleSeparation(c, ax, h, ta, tb, tc, ax[i], out var n);
            if (s > max)
            {
                return;
            }

            if (s > bestOther)
            {
                bestOther = s;
                bestKind = 0;
                bestI = i;
                bestN = n;
            }
        }

        for (int i = 0; i < 3; i++)
        {
            for (int e = 0; e < 3; e++)
            {
                // A seam with a flat neighbour is no edge to collide with.
                if ((activeEdges & (1 << e)) == 0)
                {
                    continue;
                }

                var e0 = e == 0 ? ta : e == 1 ? tb : tc;
                var e1 = e == 0 ? tb : e == 1 ? tc : ta;
                var l = Vector3.Cross(ax[i], e1 - e0);
                float len = l.Length();
                // The triangle edge is not a unit vector, so the limit scales with its length and
                // remains a test on the sine of the angle.
                if (len < 1e-4f * (e1 - e0).Length())
                {
                    continue;
                }

                l /= len;
                float s = TriangleSeparation(c, ax, h, ta, tb, tc, l, out var n);
                if (s > max)
                {
                    return;
                }

                // An edge must beat the best axis so far by the tolerance, whereas the box's face
                // axes compare directly; near ties thus keep the face and its fuller contact.
                if (s > bestOther + EdgeTolerance)
                {
                    bestOther = s;
                    bestKind = 1;
                    bestI = i;
                    bestJ = e;
                    bestN = n;
                }
            }
        }

        Span<Vector3> polygon = stackalloc Vector3[MaxPolygon];
        Span<Vector3> scratch = stackalloc Vector3[MaxPolygon];
        // With faceSep at -0.02, another axis at -0.015 still loses to the face, while one at
        // -0.005 wins.
        if (behind || bestOther <= faceSep + TriangleFaceTolerance)
        {
            // The triangle's face is the reference: clip the box's incident face against its edges.
            var nRef = faceNormal;
            int count = IncidentFace(c, ax, h, nRef, polygon);
            count = ClipToTriangle(polygon, scratch, count, ta, tb, tc, nRef);
            Span<float> seps = stackalloc float[MaxPolygon];
            for (int i = 0; i < count; i++)
            {
                // Signed height above the triangle's plane, negative for corners that have sunk
                // through it.
                seps[i] = Vector3.Dot(polygon[i] - ta, nRef);
            }

            int kept = Reduce(polygon, seps, count, nRef);
            for (int i = 0; i < kept; i++)
            {
                var p = polygon[i];
                // The box is the first shape, so its corner comes first, then that corner
                // projected onto the plane; the normal is reversed to run from box to triangle.
                m.Add(p, p - (nRef * seps[i]), -nRef, seps[i]);
            }

            return;
        }

        if (bestKind == 0)
        {
            // A box face is the reference: clip the triangle against it.
            polygon[0] = ta;
            polygon[1] = tb;
            polygon[2] = tc;
            // bestN already points from the box to the triangle, so it can serve as the outward
            // normal of the box's reference face.
            FaceContact(c, ax, h, bestI, bestN, polygon, scratch, 3, referenceIsA: true, m);
            return;
        }

        var pa = SupportEdgeCenter(c, ax, h, bestN, bestI);
        var t0 = bestJ == 0 ? ta : bestJ == 1 ? tb : tc;
        var t1 = bestJ == 0 ? tb : bestJ == 1 ? tc : ta;
        ClosestPoints.SegmentSegment(pa - (ax[bestI] * h[bestI]), pa + (ax[bestI] * h[bestI]), t0, t1, out _, out _, out var c1, out var c2);
        m.Add(c1, c2, bestN, Vector3.Dot(c2 - c1, bestN));
    }

    /// <summary>
    /// The quaternion must be of unit length: Project and the face code treat these axes as unit
    /// vectors at right angles.
    /// </summary>
    private static void Axes(Quaternion q, Span<Vector3> axes)
    {
        axes[0] = Vector3.Transform(Vector3.UnitX, q);
        axes[1] = Vector3.Transform(Vector3.UnitY, q);
        axes[2] = Vector3.Transform(Vector3.UnitZ, q);
    }

    /// <summary>
    /// Half the length of the box's shadow on l, which must be a unit vector for the result to be a
    /// distance.
    /// </summary>
    private static float Project(Vector3 h, ReadOnlySpan<Vector3> axes, Vector3 l) =>
        (h.X * MathF.Abs(Vector3.Dot(axes[0], l))) + (h.Y * MathF.Abs(Vector3.Dot(axes[1], l))) + (h.Z * MathF.Abs(Vector3.Dot(axes[2], l)));

    // Separation of box and triangle along l; n is l turned to point from the box to the triangle.
    private static float TriangleSeparation(Vector3 c, ReadOnlySpan<Vector3> ax, Vector3 h, Vector3 ta, Vector3 tb, Vector3 tc, Vector3 l, out Vector3 n)
    {
        float da = Vector3.Dot(ta, l), db = Vector3.Dot(tb, l), dc = Vector3.Dot(tc, l);
        float tmin = MathF.Min(da, MathF.Min(db, dc)), tmax = MathF.Max(da, MathF.Max(db, dc));
        float center = Vector3.Dot(c, l), r = Project(h, ax, l);
        // The gap if the triangle lies on the positive side of l, and below it the gap for the
        // negative side; the larger is the real one. A box spanning -0.5 to 0.5 and a triangle
        // spanning 0.4 to 1 give -0.1 and -1.5, so n stays l.
        float above = tmin - (center + r);
        float below = (center - r) - tmax;
        if (above >= below)
        {
            n = l;
            return above;
        }

        n = -l;
        return below;
    }

    // The centre of the box edge parallel to axes[edge] that lies furthest along n.
    private static Vector3 SupportEdgeCenter(Vector3 center, ReadOnlySpan<Vector3> axes, Vector3 h, Vector3 n, int edge)
    {
        var p = center;
        for (int k = 0; k < 3; k++)
        {
            if (k != edge)
            {
                // Each of the other two axes steps to whichever side lies further along n; the
                // edge's own axis is left out, which keeps the point at the edge's middle.
                p += axes[k] * (Vector3.Dot(axes[k], n) >= 0f ? h[k] : -h[k]);
            }
        }

        return p;
    }

    // The face of a box that faces against the reference normal, as four corners.
    private static int IncidentFace(Vector3 center, ReadOnlySpan<Vector3> axes, Vector3 h, Vector3 referenceNormal, Span<Vector3> polygon)
    {
        int best = 0;
        float bestDot = 0f;
        for (int k = 0; k < 3; k++)
        {
            float d = Vector3.Dot(axes[k], referenceNormal);
            // The axis most nearly parallel to the reference normal wins, and the sign kept in
            // bestDot then tells which of its two faces opposes that normal.
            if (MathF.Abs(d) > MathF.Abs(bestDot))
            {
                bestDot = d;
                best = k;
            }
        }

        var normal = bestDot > 0f ? -axes[best] : axes[best];
        var faceCenter = center + (normal * h[best]);
        int u = (best + 1) % 3, v = (best + 2) % 3;
        var du = axes[u] * h[u];
        var dv = axes[v] * h[v];
        // The corners go round the face in order, because ClipPlane treats consecutive points as
        // edges.
        polygon[0] = faceCenter + du + dv;
        polygon[1] = faceCenter - du + dv;
        polygon[2] = faceCenter - du - dv;
        polygon[3] = faceCenter + du - dv;
        return 4;
    }

    // Clips the incident polygon to the side planes of the reference face and emits the points.
    private static void FaceContact(Vector3 refCenter, ReadOnlySpan<Vector3> axes, Vector3 h, int face, Vector3 nRef, Span<Vector3> polygon, Span<Vector3> scratch, int count, bool referenceIsA, ManifoldBuilder m)
    {
        int u = (face + 1) % 3, v = (face + 2) % 3;
        // Each clip reads one buffer and writes the other, so the result is back in polygon only
        // after an even number of clips. The plane offsets are the face's two sides along u, then
        // along v.
        count = ClipPlane(polygon, scratch, count, axes[u], Vector3.Dot(refCenter, axes[u]) + h[u]);
        count = ClipPlane(scratch, polygon, count, -axes[u], -Vector3.Dot(refCenter, axes[u]) + h[u]);
        count = ClipPlane(polygon, scratch, count, axes[v], Vector3.Dot(refCenter, axes[v]) + h[v]);
        count = ClipPlane(scratch, polygon, count, -axes[v], -Vector3.Dot(refCenter, axes[v]) + h[v]);
        var faceCenter = refCenter + (nRef * h[face]);
        Span<float> seps = stackalloc float[MaxPolygon];
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            float s = Vector3.Dot(polygon[i] - faceCenter, nRef);
            if (s <= m.MaxSeparation)
            {
                // Compacts in place: n never passes i, so no point is overwritten before it is
                // read.
                polygon[n] = polygon[i];
                seps[n] = s;
                n++;
            }
        }

        int kept = Reduce(polygon, seps, n, nRef);
        for (int i = 0; i < kept; i++)
        {
            var p = polygon[i];
            var onRef = p - (nRef * seps[i]);
            // The points and the normal swap together, so the builder gets A's point first and a
            // normal from A to B whichever box was the reference.
            if (referenceIsA)
            {
                m.Add(onRef, p, nRef, seps[i]);
            }
            else
            {
                m.Add(p, onRef, -nRef, seps[i]);
            }
        }
    }

    // Sutherland-Hodgman against the half space dot(p, n) <= d.
    private static int ClipPlane(ReadOnlySpan<Vector3> input, Span<Vector3> output, int count, Vector3 n, float d)
    {
        if (count == 0)
        {
            return 0;
        }

        int outCount = 0;
        // Starting from the last point makes the closing edge, from last to first, the first one
        // clipped.
        var prev = input[count - 1];
        float prevDist = Vector3.Dot(prev, n) - d;
        for (int i = 0; i < count; i++)
        {
            var cur = input[i];
            float curDist = Vector3.Dot(cur, n) - d;
            if (curDist <= 0f)
            {
                if (prevDist > 0f && outCount < MaxPolygon)
                {
                    // The crossing lies where the distance reaches zero: from 0.3 outside to 0.1
                    // inside gives 0.3 / 0.4 = 0.75 of the way. The two distances lie on different
                    // sides of the limit, so the divisor cannot be zero.
                    output[outCount++] = Vector3.Lerp(prev, cur, prevDist / (prevDist - curDist));
                }

                if (outCount < MaxPolygon)
                {
                    output[outCount++] = cur;
                }
            }
            else if (prevDist <= 0f && outCount < MaxPolygon)
            {
                output[outCount++] = Vector3.Lerp(prev, cur, prevDist / (prevDist - curDist));
            }

            prev = cur;
            prevDist = curDist;
        }

        return outCount;
    }

    /// <summary>
    /// Cuts the polygon by the three planes that stand on the triangle's edges along the normal.
    /// The result is left in polygon, with scratch overwritten.
    /// </summary>
    private static int ClipToTriangle(Span<Vector3> polygon, Span<Vector3> scratch, int count, Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
    {
        for (int e = 0; e < 3; e++)
        {
            var v0 = e == 0 ? a : e == 1 ? b : c;
            var v1 = e == 0 ? b : e == 1 ? c : a;
            var v2 = e == 0 ? c : e == 1 ? a : b;
            var outward = Vector3.Cross(v1 - v0, normal);
            // The corner opposite the edge must be on the inner side, so the plane is right for
            // either winding.
            if (Vector3.Dot(outward, v2 - v0) > 0f)
            {
                outward = -outward;
            }

            float len = outward.Length();
            if (len < 1e-12f)
            {
                return 0;
            }

            outward /= len;
            count = ClipPlane(polygon, scratch, count, outward, Vector3.Dot(v0, outward));
            // Copied back after each edge, so the next clip reads from polygon and the odd number
            // of clips does no harm.
            scratch[..count].CopyTo(polygon);
        }

        return count;
    }

    // At most four points: the deepest, the one furthest from it, and the furthest on either side
    // of the line through those two. Keeps the kept points and separations at the front.
    private static int Reduce(Span<Vector3> points, Span<float> seps, int count, Vector3 normal)
    {
        if (count <= MaxKept)
        {
            return count;
        }

        Span<int> pick = stackalloc int[4];
        PatchReduction.PickFour(points[..count], seps[..count], normal, pick);
        Span<Vector3> p = stackalloc Vector3[MaxKept];
        Span<float> s = stackalloc float[MaxKept];
        int kept = 0;
        foreach (int index in pick)
        {
            // A negative index marks a slot that was not filled.
            if (index >= 0)
            {
                p[kept] = points[index];
                s[kept] = seps[index];
                kept++;
            }
        }

        // The picks may come in any order, so they are gathered aside first; writing straight to
        // the front could overwrite a point still to be read.
        p[..kept].CopyTo(points);
        s[..kept].CopyTo(seps);
        return kept;
    }
}
