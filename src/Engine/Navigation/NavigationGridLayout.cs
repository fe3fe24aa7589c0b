using System.Numerics;

namespace Fenrook.Engine;

/// <summary>Where the cells of a navigation grid lie: square cells from a corner, row by row along z.</summary>
internal readonly record struct NavigationGridLayout(float OriginX, float OriginZ, float CellSize, int CountX, int CountZ)
{
    public int Count => CountX * CountZ;

    public float MaxX => OriginX + (CountX * CellSize);

    public float MaxZ => OriginZ + (CountZ * CellSize);

    /// <summary>The cells that fit the height grid's rectangle (at least one each way).</summary>
    public static NavigationGridLayout For(NavigationHeightGrid heights, float cellSize)
    {
        double countX = Math.Max(1.0, Math.Floor((heights.Size.X / (double)cellSize) + 1e-4));
        double countZ = Math.Max(1.0, Math.Floor((heights.Size.Y / (double)cellSize) + 1e-4));
        if (countX * countZ > NavigationBuildSettings.MaxCells)
        {
            throw new InvalidOperationException(
                $"A navigation grid of {countX} × {countZ} cells is too large; raise the cell size.");
        }

        return new NavigationGridLayout(heights.Origin.X, heights.Origin.Z, cellSize, (int)countX, (int)countZ);
    }

    public Vector2 Centre(int cx, int cz) => new(OriginX + ((cx + 0.5f) * CellSize), OriginZ + ((cz + 0.5f) * CellSize));

    public Vector2 Centre(int index) => Centre(index % CountX, index / CountX);

    public bool TryCell(float x, float z, out int cx, out int cz)
    {
        float fx = (x - OriginX) / CellSize;
        float fz = (z - OriginZ) / CellSize;
        cx = (int)MathF.Floor(fx);
        cz = (int)MathF.Floor(fz);
        return fx >= 0f && fz >= 0f && cx < CountX && cz < CountZ;
    }

    /// <summary>The point of cell (cx, cz) nearest to (x, z), kept a hair inside so that it maps back to that cell.</summary>
    public Vector2 ClampInto(int cx, int cz, float x, float z)
    {
        float inset = CellSize * 1e-3f;
        float minX = OriginX + (cx * CellSize);
        float minZ = OriginZ + (cz * CellSize);
        return new Vector2(
            Math.Clamp(x, minX + inset, minX + CellSize - inset),
            Math.Clamp(z, minZ + inset, minZ + CellSize - inset));
    }
}
