using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// Whether a straight leg between two ground points is safe to walk: every cell it crosses is
/// walkable and reached by a walkable step, it cuts no blocked corner, and the leg never parts
/// from the ground by more than the step height (a character moves along it in a straight line).
/// </summary>
internal static class NavigationLineOfSight
{
    public static bool Clear(NavigationGrid grid, Vector3 a, Vector3 b)
    {
        var layout = grid.Layout;
        if (!layout.TryCell(a.X, a.Z, out int cx, out int cz) || !layout.TryCell(b.X, b.Z, out int ex, out int ez))
        {
            return false;
        }

        if (!grid.IsWalkable(cx + (layout.CountX * cz)) || !FollowsGround(grid, a, b))
        {
            return false;
        }

        float dx = b.X - a.X;
        float dz = b.Z - a.Z;
        int sx = Math.Sign(dx);
        int sz = Math.Sign(dz);
        float cell = layout.CellSize;
        float tDeltaX = sx == 0 ? float.PositiveInfinity : cell / MathF.Abs(dx);
        float tDeltaZ = sz == 0 ? float.PositiveInfinity : cell / MathF.Abs(dz);
        float tMaxX = sx == 0 ? float.PositiveInfinity : (layout.OriginX + ((cx + (sx > 0 ? 1 : 0)) * cell) - a.X) / dx;
        float tMaxZ = sz == 0 ? float.PositiveInfinity : (layout.OriginZ + ((cz + (sz > 0 ? 1 : 0)) * cell) - a.Z) / dz;
        int guard = Math.Abs(ex - cx) + Math.Abs(ez - cz) + 2;
        while ((cx != ex || cz != ez) && guard-- > 0)
        {
            float diff = tMaxX - tMaxZ;
            if (MathF.Abs(diff) <= 1e-6f)
            {
                // Through a lattice corner: a diagonal step, which needs both sides.
                if (!grid.CanStep(cx, cz, sx, sz))
                {
                    return false;
                }

                cx += sx;
                cz += sz;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (diff < 0f)
            {
                if (!grid.CanStep(cx, cz, sx, 0))
                {
                    return false;
                }

                cx += sx;
                tMaxX += tDeltaX;
            }
            else
            {
                if (!grid.CanStep(cx, cz, 0, sz))
                {
                    return false;
                }

                cz += sz;
                tMaxZ += tDeltaZ;
            }
        }

        return cx == ex && cz == ez;
    }

    private static bool FollowsGround(NavigationGrid grid, Vector3 a, Vector3 b)
    {
        float length = MathF.Sqrt(((b.X - a.X) * (b.X - a.X)) + ((b.Z - a.Z) * (b.Z - a.Z)));
        int samples = Math.Max(1, (int)MathF.Ceiling(length / (grid.Layout.CellSize * 0.5f)));
        float tolerance = grid.Settings.StepHeight;
        for (int i = 1; i < samples; i++)
        {
            float t = i / (float)samples;
            var p = Vector3.Lerp(a, b, t);
            if (MathF.Abs(grid.GroundAt(p.X, p.Z) - p.Y) > tolerance)
            {
                return false;
            }
        }

        return true;
    }
}
