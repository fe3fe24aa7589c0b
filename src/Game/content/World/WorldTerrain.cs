/*
 * Sets up the playable ground of a level and answers height queries for whatever has to stand on
 * it. Build passes the height generator to TerrainTemplates, then gives the resulting view its
 * size, height range, collider grid and painted weights. HeightAt applies the same size and range
 * to the same generator, so spawn points, props and the backdrop agree with the terrain. Splat
 * paints the weights, using Slope to find steep faces.
 */
using System.Numerics;
using Fenrook.Art;
using Fenrook.Battle.Terrain;
using Fenrook.Content.Shooting;
using Fenrook.Engine;

namespace Fenrook.Content.World;

/// <summary>
/// A level's ground: the battle's terrain view over heights from the generator, painted grass with
/// earth patches (sandy earth over the dunes) and rock on steep faces; craters paint the scorched layer.
/// </summary>
public static class WorldTerrain
{
    public const float Width = 52f;
    public const float Depth = 36f;
    public const float MinHeight = -1f;
    public const float MaxHeight = 6f;
    public const int Resolution = 129;
    public const int ScorchLayer = 3;

    /// <summary>The ground's height at a point of the level's local space.</summary>
    public static float HeightAt(TerrainShape shape, float x, float z)
    {
        // Local x and z have their origin at the field's centre, so (0, 0) maps to u = v = 0.5.
        // Clamping gives points beyond the field the height of its edge.
        float u = EngineMath.Clamp01((x / Width) + 0.5f), v = EngineMath.Clamp01((z / Depth) + 0.5f);
        return MinHeight + ((MaxHeight - MinHeight) * HeightGenerator.Height(shape, u, v));
    }

    public static FenrookTerrainView Build(Transform parent, TerrainShape shape, ObjectTemplate? plainEffect, ObjectTemplate? carvingEffect)
    {
        ArgumentNullException.ThrowIfNull(parent);
        // The callback returns the generator's raw height; HeightRange below supplies the metres.
        // Changing the range in only one of Build and HeightAt would lift objects off the ground
        // or sink them.
        var terrain = TerrainTemplates.Build(plainEffect, carvingEffect, (u, v) => HeightGenerator.Height(shape, u, v));
        terrain.Transform.SetParent(parent, worldPositionStays: false);
        var view = terrain.GetComponent<FenrookTerrainView>()!;
        view.Size = new Vector2(Width, Depth);
        view.HeightRange = new Vector2(MinHeight, MaxHeight);
        // 53 by 37 points over 52 by 36 m make collider cells of 1 m.
        view.ColliderResolution = new GridResolution(53, 37);
        view.ImpactSplatLayer = ScorchLayer;
        view.SplatTexture = Splat(shape);
        return view;
    }

    private static Texture2D Splat(TerrainShape shape)
    {
        const int n = Resolution;
        var weights = new byte[n * n * 4];
        for (int j = 0; j < n; j++)
        {
            for (int k = 0; k < n; k++)
            {
                float u = (float)k / (n - 1), v = (float)j / (n - 1);
                // Rock starts at a slope of 0.55 and is full at 1.05.
                float rock = EngineMath.Clamp01((Slope(shape, u, v) - 0.55f) * 2f);
                // Patches add at most 0.4 where the noise exceeds 0.45; the dunes add 1.6
                // everywhere, so earth outweighs grass there.
                float earth = (0.4f * EngineMath.Clamp01((PerlinNoise.Noise(u * 9f, v * 9f) - 0.45f) * 3f)) + (shape == TerrainShape.Dunes ? 1.6f : 0f);
                var w = new Vector4(1f, earth, rock * 1.5f, 0f);
                // Makes the weights sum to 1. Grass is fixed at 1 beforehand, so the divisor
                // cannot be zero. Flat dunes without a patch give 1 / 2.6 = 0.38 grass and 0.62
                // earth. The fourth weight, the scorched layer, starts at zero.
                w /= w.X + w.Y + w.Z + w.W;
                int i = (k + (n * j)) * 4;
                weights[i] = Color.ToByte(w.X);
                weights[i + 1] = Color.ToByte(w.Y);
                weights[i + 2] = Color.ToByte(w.Z);
                weights[i + 3] = Color.ToByte(w.W);
            }
        }

        var texture = new Texture2D(n, n, TextureFormat.Rgba8, "Authored splat");
        texture.SetPixelData(weights);
        texture.Apply();
        return texture;
    }

    // Rise over run in metres, so steep faces turn to rock.
    private static float Slope(TerrainShape shape, float u, float v)
    {
        const float d = 1f / (Resolution - 1);
        float range = MaxHeight - MinHeight;
        // Takes the samples one step to either side, kept within 0 to 1. Two steps span 0.8125 m
        // in x, so a raw difference of 0.1 is 0.7 m of rise and a slope of about 0.86.
        float dx = (HeightGenerator.Height(shape, MathF.Min(1f, u + d), v) - HeightGenerator.Height(shape, MathF.Max(0f, u - d), v)) * range / (2f * d * Width);
        float dz = (HeightGenerator.Height(shape, u, MathF.Min(1f, v + d)) - HeightGenerator.Height(shape, u, MathF.Max(0f, v - d))) * range / (2f * d * Depth);
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }
}
