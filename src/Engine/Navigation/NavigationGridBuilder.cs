/*
 * Builds a navigation grid from ground heights in three passes over arrays indexed as cx + CountX
 * * cz. Build samples height and slope at each cell centre and marks blocked cells, Erode widens
 * those by the agent's radius, and Labels flood-fills what is left into islands. The order
 * matters, because islands must be found on the eroded cells or they could join through gaps too
 * narrow for the agent. Nothing is kept between calls, and cancelling throws instead of returning
 * a partial grid.
 */
namespace Fenrook.Engine;

/// <summary>
/// Turns a copied build input into a navigation grid. It touches no scene object, so it runs on
/// the main thread for a full build and on a worker for an update.
/// </summary>
internal static class NavigationGridBuilder
{
    public static NavigationGrid Build(NavigationBuildInput input, CancellationToken cancellationToken = default)
    {
        var layout = input.Layout;
        var s = input.Settings;
        int count = layout.Count;
        var ground = new float[count];
        var blocked = new bool[count];
        var heights = input.Heights;
        // Without heights the grid keeps its layout, but no cell is walkable and every label is
        // -1.
        if (heights is null)
        {
            Array.Fill(blocked, true);
            return new NavigationGrid(null, layout, s, ground, new bool[count], Labels(layout, s, ground, new bool[count]));
        }

        float tanMax = MathF.Tan(s.MaxSlope * (MathF.PI / 180f));
        // Slopes are compared as squared tangents, which spares a root and an arctangent per cell.
        // At 45 degrees the limit is 1.000001; the small surplus keeps ground exactly at the limit
        // walkable despite rounding.
        float limit = (tanMax * tanMax) + 1e-6f;
        float e = layout.CellSize * 0.5f;
        var obstacles = input.ObstacleCells;
        for (int cz = 0; cz < layout.CountZ; cz++)
        {
            cancellationToken.ThrowIfCancellationRequested();
            for (int cx = 0; cx < layout.CountX; cx++)
            {
                int i = cx + (layout.CountX * cz);
                var c = layout.Centre(cx, cz);
                float h = heights.HeightAt(c.X, c.Y);
                ground[i] = h;
                // Central difference across one cell width: with 0.25 cells, a rise of 0.25
                // between the two edges gives 1, which is 45 degrees.
                float gx = (heights.HeightAt(c.X + e, c.Y) - heights.HeightAt(c.X - e, c.Y)) / (2f * e);
                float gz = (heights.HeightAt(c.X, c.Y + e) - heights.HeightAt(c.X, c.Y - e)) / (2f * e);
                float slope = (gx * gx) + (gz * gz);
                // The negated comparison also blocks a cell whose slope is NaN, which slope >
                // limit would let through.
                blocked[i] = !float.IsFinite(h) || !(slope <= limit) || (obstacles is not null && obstacles[i]);
            }
        }

        cancellationToken.ThrowIfCancellationRequested();
        var walkable = Erode(layout, s.AgentRadius, blocked);
        cancellationToken.ThrowIfCancellationRequested();
        return new NavigationGrid(heights, layout, s, ground, walkable, Labels(layout, s, ground, walkable));
    }

    /// <summary>Keeps the agent's radius clear of blocked cells and of the field's edge.</summary>
    private static bool[] Erode(NavigationGridLayout layout, float radius, bool[] blocked)
    {
        int count = layout.Count;
        var walkable = new bool[count];
        float cell = layout.CellSize;
        for (int cz = 0; cz < layout.CountZ; cz++)
        {
            // Measured from the cell's centre: with 0.25 cells and radius 0.5, centres lie at
            // 0.125, 0.375 and 0.625, so the two outermost rows drop out.
            float fromEdgeZ = MathF.Min(cz + 0.5f, layout.CountZ - cz - 0.5f) * cell;
            for (int cx = 0; cx < layout.CountX; cx++)
            {
                float fromEdgeX = MathF.Min(cx + 0.5f, layout.CountX - cx - 0.5f) * cell;
                int i = cx + (layout.CountX * cz);
                walkable[i] = !blocked[i] && fromEdgeX >= radius && fromEdgeZ >= radius;
            }
        }

        // The small addition keeps a quotient just under a whole number from losing a ring of
        // cells.
        int r = (int)MathF.Floor((radius / cell) + 1e-4f);
        if (r == 0)
        {
            return walkable;
        }

        var offsets = new List<(int Dx, int Dz)>();
        float limit = (radius * radius) + (cell * cell * 1e-4f);
        for (int dz = -r; dz <= r; dz++)
        {
            for (int dx = -r; dx <= r; dx++)
            {
                // Keeps a disc, not a square: for radius 0.5 and cell 0.25, (2, 0) gives 0.25 and
                // stays, while (2, 1) gives 0.3125 and is left out.
                if ((dx != 0 || dz != 0) && ((dx * dx) + (dz * dz)) * cell * cell <= limit)
                {
                    offsets.Add((dx, dz));
                }
            }
        }

        for (int cz = 0; cz < layout.CountZ; cz++)
        {
            for (int cx = 0; cx < layout.CountX; cx++)
            {
                // Reads blocked and writes walkable; testing walkable here would let the erosion
                // spread from cells it had just cleared.
                if (!blocked[cx + (layout.CountX * cz)])
                {
                    continue;
                }

                foreach (var (dx, dz) in offsets)
                {
                    int x = cx + dx;
                    int z = cz + dz;
                    if (x >= 0 && z >= 0 && x < layout.CountX && z < layout.CountZ)
                    {
                        walkable[x + (layout.CountX * z)] = false;
                    }
                }
            }
        }

        return walkable;
    }

    /// <summary>Islands of cells joined by walkable steps; -1 for cells that are not walkable.</summary>
    private static int[] Labels(NavigationGridLayout layout, NavigationBuildSettings s, float[] ground, bool[] walkable)
    {
        var labels = new int[layout.Count];
        // During the fill, -1 also means not yet visited.
        Array.Fill(labels, -1);
        var stack = new Stack<int>();
        int next = 0;
        for (int seed = 0; seed < labels.Length; seed++)
        {
            if (!walkable[seed] || labels[seed] >= 0)
            {
                continue;
            }

            labels[seed] = next;
            stack.Push(seed);
            while (stack.Count > 0)
            {
                int i = stack.Pop();
                int cx = i % layout.CountX;
                int cz = i / layout.CountX;
                // Four directions suffice, since NavigationGrid.CanStep allows a diagonal only
                // when both side cells can be stepped through.
                Visit(i, cx - 1, cz);
                Visit(i, cx + 1, cz);
                Visit(i, cx, cz - 1);
                Visit(i, cx, cz + 1);
            }

            next++;
        }

        return labels;

        void Visit(int from, int x, int z)
        {
            if (x < 0 || z < 0 || x >= layout.CountX || z >= layout.CountZ)
            {
                return;
            }

            int j = x + (layout.CountX * z);
            // The limit holds per step, so heights 0, 0.3 and 0.6 share an island at a step height
            // of 0.4. Keep this test in line with NavigationGrid.Step, or labels and steps will
            // disagree.
            if (walkable[j] && labels[j] < 0 && MathF.Abs(ground[j] - ground[from]) <= s.StepHeight)
            {
                // Labelling before the push keeps a cell from being stacked twice.
                labels[j] = labels[from];
                stack.Push(j);
            }
        }
    }
}
