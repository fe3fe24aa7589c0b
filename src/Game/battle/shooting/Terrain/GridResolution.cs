namespace Fenrook.Battle.Terrain;

/// <summary>Points of a grid along x and along z.</summary>
public readonly record struct GridResolution(int X, int Y)
{
    public int Count => X * Y;

    /// <summary>Each side raised to at least 2 points.</summary>
    public GridResolution AtLeastTwo() => new(Math.Max(X, 2), Math.Max(Y, 2));
}
