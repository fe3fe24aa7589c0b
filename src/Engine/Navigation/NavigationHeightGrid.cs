using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// The ground a navigation surface is built over: an axis-aligned grid of heights in world space.
/// Point (k, j) lies at <see cref="Origin"/> + (k × step x, height, j × step z) and is stored at
/// index k + <see cref="ResolutionX"/> × j; heights are measured from <see cref="Origin"/>.Y.
/// Between points the ground is interpolated bilinearly.
/// </summary>
public sealed class NavigationHeightGrid
{
    private readonly float[] _heights;

    /// <param name="origin">World position of point (0, 0) at height 0 (the grid's minimum x and z corner).</param>
    /// <param name="size">Extent along world x and z.</param>
    /// <param name="resolutionX">Points along x, at least 2.</param>
    /// <param name="resolutionZ">Points along z, at least 2.</param>
    /// <param name="heights">resolutionX × resolutionZ heights; the grid keeps its own copy.</param>
    public NavigationHeightGrid(Vector3 origin, Vector2 size, int resolutionX, int resolutionZ, ReadOnlySpan<float> heights)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(resolutionX, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(resolutionZ, 2);
        if (!(size.X > 0f && size.Y > 0f && float.IsFinite(size.X) && float.IsFinite(size.Y)))
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "Both sides must be positive and finite.");
        }

        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z))
        {
            throw new ArgumentOutOfRangeException(nameof(origin), origin, "The origin must be finite.");
        }

        if (heights.Length != (long)resolutionX * resolutionZ)
        {
            throw new ArgumentException($"Expected {(long)resolutionX * resolutionZ} heights, got {heights.Length}.", nameof(heights));
        }

        Origin = origin;
        Size = size;
        ResolutionX = resolutionX;
        ResolutionZ = resolutionZ;
        _heights = heights.ToArray();
    }

    public Vector3 Origin { get; }

    public Vector2 Size { get; }

    public int ResolutionX { get; }

    public int ResolutionZ { get; }

    public ReadOnlySpan<float> Heights => _heights;

    /// <summary>A grid whose height at each point is height(x, z) of the point's world position.</summary>
    public static NavigationHeightGrid FromFunction(Vector3 origin, Vector2 size, int resolutionX, int resolutionZ, Func<float, float, float> height)
    {
        ArgumentNullException.ThrowIfNull(height);
        ArgumentOutOfRangeException.ThrowIfLessThan(resolutionX, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(resolutionZ, 2);
        var values = new float[resolutionX * resolutionZ];
        for (int j = 0; j < resolutionZ; j++)
        {
            float z = origin.Z + (size.Y * j / (resolutionZ - 1));
            for (int k = 0; k < resolutionX; k++)
            {
                float x = origin.X + (size.X * k / (resolutionX - 1));
                values[k + (resolutionX * j)] = height(x, z);
            }
        }

        return new NavigationHeightGrid(origin, size, resolutionX, resolutionZ, values);
    }

    /// <summary>The world height of the ground at (x, z), clamped to the grid's edge outside it.</summary>
    public float HeightAt(float x, float z)
    {
        float gx = Math.Clamp((x - Origin.X) / Size.X, 0f, 1f) * (ResolutionX - 1);
        float gz = Math.Clamp((z - Origin.Z) / Size.Y, 0f, 1f) * (ResolutionZ - 1);
        int x0 = Math.Min((int)gx, ResolutionX - 2);
        int z0 = Math.Min((int)gz, ResolutionZ - 2);
        float fx = gx - x0;
        float fz = gz - z0;
        int i = x0 + (ResolutionX * z0);
        float a = _heights[i] + ((_heights[i + 1] - _heights[i]) * fx);
        float b = _heights[i + ResolutionX] + ((_heights[i + ResolutionX + 1] - _heights[i + ResolutionX]) * fx);
        return Origin.Y + a + ((b - a) * fz);
    }
}
