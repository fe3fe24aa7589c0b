using Fenrook.Engine;

namespace Fenrook.Art;

/// <summary>Noise textures for the terrain's four surface layers (grass, dirt, rock, scorch), tiled, and a material that uses them.</summary>
public static class TerrainArt
{
    public const int LayerSize = 128;

    private static Texture2D[]? _layers;

    /// <summary>The four layer textures in layer order: grass, dirt, rock, scorched earth (the crater layer).</summary>
    public static IReadOnlyList<Texture2D> Layers => _layers ??=
    [
        Layer("Grass", Palette.Grass, Palette.Shade(Palette.Grass, 0.72f), 6f, 1),
        Layer("Dirt", Palette.Dirt, Palette.Shade(Palette.Dirt, 0.75f), 9f, 2),
        Layer("Rock", Palette.Rock, Palette.Shade(Palette.Rock, 0.68f), 4f, 3),
        Layer("Scorch", Palette.Scorch, Palette.Shade(Palette.Scorch, 0.6f), 12f, 4),
    ];

    /// <summary>A terrain material template with the four layers set, for a terrain view to copy.</summary>
    public static Material Material(float tiling = 10f)
    {
        var material = new Material(Shader.Terrain, "Terrain");
        for (int i = 0; i < 4; i++)
        {
            material.SetTexture(Shader.LayerTextureProperties[i], Layers[i]);
        }

        material.SetFloat(Shader.LayerTilingProperty, tiling);
        return material;
    }

    /// <summary>
    /// A tileable layer: two octaves of noise between a light and a dark shade. The noise is
    /// sampled on a torus-like wrap (lattice period equal to the frequency) so edges meet.
    /// </summary>
    private static Texture2D Layer(string name, Color light, Color dark, float frequency, int seed)
    {
        var texels = new byte[LayerSize * LayerSize * 4];
        for (int y = 0; y < LayerSize; y++)
        {
            for (int x = 0; x < LayerSize; x++)
            {
                float u = (float)x / LayerSize, v = (float)y / LayerSize;
                float n = (0.65f * Tiled(u, v, frequency, seed)) + (0.35f * Tiled(u, v, frequency * 4f, seed + 7));
                var c = Color.Lerp(dark, light, EngineMath.Clamp01((n - 0.25f) * 2f));
                int i = ((y * LayerSize) + x) * 4;
                texels[i] = Color.ToByte(c.R);
                texels[i + 1] = Color.ToByte(c.G);
                texels[i + 2] = Color.ToByte(c.B);
                texels[i + 3] = 255;
            }
        }

        var texture = new Texture2D(LayerSize, LayerSize, TextureFormat.Rgba8, name) { WrapMode = TextureWrapMode.Repeat };
        texture.SetPixelData(texels);
        texture.Apply();
        return texture;
    }

    // Blends four shifted samples so that the pattern repeats at u, v = 1.
    private static float Tiled(float u, float v, float f, int seed)
    {
        float ox = seed * 17.3f, oy = seed * 5.1f;
        float a = PerlinNoise.Noise((u * f) + ox, (v * f) + oy);
        float b = PerlinNoise.Noise(((u - 1f) * f) + ox, (v * f) + oy);
        float c = PerlinNoise.Noise((u * f) + ox, ((v - 1f) * f) + oy);
        float d = PerlinNoise.Noise(((u - 1f) * f) + ox, ((v - 1f) * f) + oy);
        float top = (a * (1f - u)) + (b * u);
        float bottom = (c * (1f - u)) + (d * u);
        return (top * (1f - v)) + (bottom * v);
    }
}
