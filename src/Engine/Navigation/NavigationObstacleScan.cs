/*
 * Scan gathers candidate colliders for the whole field into Found with one large sphere query,
 * then visits the cells under each candidate's bounds, where ColumnTouches probes the column with
 * a stack of small spheres. Both methods share the static lists, so ColumnTouches gives a
 * meaningful answer only while Scan has Found filled, and two scans must not overlap. A null
 * result means nothing was found to block; otherwise the array is indexed by cx + CountX × cz.
 */
using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// Finds, on the main thread, the cells whose agent column (from a step above the ground up to
/// the agent's height) touches a static collider of the obstacle layers. It asks the physics
/// queries, so every collider shape counts as it collides; only cells under a collider's bounds
/// are asked about.
/// </summary>
internal static class NavigationObstacleScan
{
    private static readonly List<Collider> Found = [];
    private static readonly List<Collider> Touching = [];

    /// <param name="ground">The height source; its own colliders (the terrain's) are the ground, never obstacles.</param>
    public static bool[]? Scan(NavigationHeightGrid heights, NavigationGridLayout layout, NavigationBuildSettings settings, int layerMask, INavigationHeightSource? ground)
    {
        if (layerMask == 0)
        {
            return null;
        }

        float minY = float.PositiveInfinity;
        float maxY = float.NegativeInfinity;
        foreach (float h in heights.Heights)
        {
            if (float.IsFinite(h))
            {
                minY = MathF.Min(minY, h);
                maxY = MathF.Max(maxY, h);
            }
        }

        // The starting infinities survive only when no height is finite, which leaves no ground to
        // test against.
        if (minY > maxY)
        {
            return null;
        }

        minY += heights.Origin.Y;
        maxY += heights.Origin.Y + settings.AgentHeight;
        var min = new Vector3(layout.OriginX, minY, layout.OriginZ);
        var max = new Vector3(layout.MaxX, maxY, layout.MaxZ);

        // One query over the whole field gathers the candidates.
        Found.Clear();
        Physics.OverlapSphere((min + max) * 0.5f, Vector3.Distance(min, max) * 0.5f, Found, layerMask, QueryTriggerInteraction.Ignore);
        // What stays in Found is also the filter for ColumnTouches, whose own queries can still
        // return rigidbodies' and the ground's colliders.
        Found.RemoveAll(c => c.AttachedRigidbody is not null || (ground is Component && ReferenceEquals(c.GetComponentInParent<INavigationHeightSource>(true), ground)));
        if (Found.Count == 0)
        {
            return null;
        }

        var blocked = new bool[layout.Count];
        // Half a cell's diagonal (√2 / 2 of its side), so a sphere at the cell's centre reaches
        // its corners; a cell of 0.5 gives about 0.354.
        float reach = layout.CellSize * 0.70711f;
        foreach (var collider in Found)
        {
            var b = collider.Bounds;
            // Bounds are widened by reach because the probe spheres extend that far from the cell
            // centres. With origin 0, cell 0.5 and bounds from 1 to 2, x runs over cells 1 to 4; a
            // collider wholly off the grid gives an empty range.
            int x0 = Math.Max(0, (int)MathF.Floor((b.Min.X - reach - layout.OriginX) / layout.CellSize));
            int x1 = Math.Min(layout.CountX - 1, (int)MathF.Floor((b.Max.X + reach - layout.OriginX) / layout.CellSize));
            int z0 = Math.Max(0, (int)MathF.Floor((b.Min.Z - reach - layout.OriginZ) / layout.CellSize));
            int z1 = Math.Min(layout.CountZ - 1, (int)MathF.Floor((b.Max.Z + reach - layout.OriginZ) / layout.CellSize));
            for (int cz = z0; cz <= z1; cz++)
            {
                for (int cx = x0; cx <= x1; cx++)
                {
                    int index = cx + (layout.CountX * cz);
                    if (!blocked[index])
                    {
                        blocked[index] = ColumnTouches(heights, layout, settings, layerMask, cx, cz, b, reach);
                    }
                }
            }
        }

        Found.Clear();
        return blocked;
    }

    private static bool ColumnTouches(NavigationHeightGrid heights, NavigationGridLayout layout, NavigationBuildSettings settings, int layerMask, int cx, int cz, Bounds bounds, float reach)
    {
        var c = layout.Centre(cx, cz);
        float ground = heights.HeightAt(c.X, c.Y);
        float bottom = ground + settings.StepHeight;
        // Keeps the column at least reach tall even when the agent is no taller than its step.
        float top = ground + MathF.Max(settings.AgentHeight, settings.StepHeight + reach);
        if (bounds.Max.Y < bottom || bounds.Min.Y > top)
        {
            return false;
        }

        // Rounding up keeps the spacing within one radius, so neighbouring spheres overlap: a
        // column of 1.6 with reach 0.354 takes 5 spheres, 0.32 apart.
        int spheres = Math.Max(1, (int)MathF.Ceiling((top - bottom) / reach));
        float spacing = (top - bottom) / spheres;
        for (int k = 0; k < spheres; k++)
        {
            Touching.Clear();
            var at = new Vector3(c.X, bottom + ((k + 0.5f) * spacing), c.Y);
            Physics.OverlapSphere(at, reach, Touching, layerMask, QueryTriggerInteraction.Ignore);
            foreach (var other in Touching)
            {
                if (other.AttachedRigidbody is null && Found.Contains(other))
                {
                    Touching.Clear();
                    return true;
                }
            }
        }

        Touching.Clear();
        return false;
    }
}
