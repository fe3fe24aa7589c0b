using Fenrook.Engine;

namespace Fenrook.Content.World;

/// <summary>
/// Normalised ground heights (0 to 1) of a level's field at u (across, the player's side at 0) and
/// v (depth), both in [0, 1]. Every shape keeps both sides' spawn bands walkable.
/// </summary>
public static class HeightGenerator
{
    public static float Height(TerrainShape shape, float u, float v)
    {
        float x = u - 0.5f;
        float grain = (PerlinNoise.Noise(u * 7f, v * 5f) - 0.5f) * 0.06f;
        float h = shape switch
        {
            TerrainShape.Meadow => 0.25f + ((PerlinNoise.Noise((u * 3f) + 2f, v * 3f) - 0.5f) * 0.12f),
            TerrainShape.Hill => 0.2f + (0.6f * MathF.Exp(-(x * x) / (2f * 0.09f * 0.09f))),
            TerrainShape.Valley => 0.15f + (0.55f * Smooth(0.05f, 0.4f, MathF.Abs(x))),
            TerrainShape.Ridges => 0.22f + (0.22f * Ridge(u)),
            TerrainShape.Plateau => 0.18f + (0.42f * (1f - Smooth(0.42f, 0.5f, u))),
            TerrainShape.Dunes => 0.25f + (0.12f * MathF.Sin((u * 18f) + (2.2f * MathF.Sin(v * 6f)))) + (0.06f * MathF.Sin(v * 9f)),
            _ => 0.25f,
        };

        return EngineMath.Clamp01(h + grain);
    }

    // Three ridges in the middle, flat where the sides stand.
    private static float Ridge(float u)
    {
        float middle = Smooth(0.2f, 0.3f, u) * (1f - Smooth(0.7f, 0.8f, u));
        return middle * MathF.Abs(MathF.Sin((u - 0.2f) * MathF.PI * 5f));
    }

    private static float Smooth(float a, float b, float t)
    {
        float s = EngineMath.Clamp01((t - a) / (b - a));
        return s * s * (3f - (2f * s));
    }
}
