/*
 * Builds the gallery's ground object and answers height queries for it. Height is the one source
 * of the ground's shape: Build samples it into a height texture, and WorldHeight evaluates the
 * same formula directly, so both follow the same surface. Weights turns the coordinates and that
 * height into four layer shares, stored in a control texture. The grid mesh gets no heights of its
 * own; the material receives both textures with the scale and offset that turn 0 to 1 into world
 * units.
 */
using System.Numerics;
using Fenrook.Art;
using Fenrook.Engine;

namespace Fenrook.Gallery;

/// <summary>The gallery's ground: a 129 × 129 grid lifted by a height texture and painted with the four layers.</summary>
public static class GalleryTerrain
{
    /// <summary>
    /// Samples per side, one more than the 128 cells given to the grid, so texel k and vertex k
    /// share u = k / 128 and the last lands exactly on 1.
    /// </summary>
    public const int Resolution = 129;
    public const float Size = 48f;
    public const float MinHeight = -1f;
    public const float MaxHeight = 5f;
    public static readonly Vector3 Centre = new(0f, 0f, 14f);

    /// <summary>The normalised height (0 to 1) at grid coordinates u, v in [0, 1]: a low field rising to hills at the back.</summary>
    private static readonly (float U, float V, float R)[] Craters = [(0.42f, 0.3f, 0.03f), (0.64f, 0.27f, 0.025f)];

    /// <summary>
    /// Adds rolling noise, hills and craters to a base of 0.2. The hills start at v = 0.45 and
    /// reach full weight at 0.85; there, noise of 0.5 adds 0.25 + 0.275 = 0.525.
    /// </summary>
    public static float Height(float u, float v)
    {
        float rolling = (PerlinNoise.Noise(u * 6f, v * 6f) - 0.5f) * 0.08f;
        float hills = Smooth(0.45f, 0.85f, v) * (0.25f + (0.55f * PerlinNoise.Noise((u * 4f) + 4f, v * 4f)));
        float crater = 0f;
        foreach (var (cu, cv, r) in Craters)
        {
            // Distance in crater radii. The bowl is 0.05 deep at the centre and 0 at d = 1; the
            // rim is half a sine wave, 0.012 high at d = 1.25 and 0 again at 1.5, so neither join
            // leaves a step.
            float d = MathF.Sqrt(((u - cu) * (u - cu)) + ((v - cv) * (v - cv))) / r;
            crater += d < 1f ? -0.05f * (1f - (d * d)) : d < 1.5f ? 0.012f * MathF.Sin((d - 1f) * 2f * MathF.PI) : 0f;
        }

        return Math.Clamp(0.2f + rolling + hills + crater, 0f, 1f);
    }

    /// <summary>The ground's world height under a world point.</summary>
    public static float WorldHeight(float x, float z)
    {
        // Inverse of the grid's placement: z = -10 gives v = 0, z = 14 gives 0.5 and z = 38 gives
        // 1. Points beyond the square are not clamped or rejected.
        float u = ((x - Centre.X) / Size) + 0.5f, v = ((z - Centre.Z) / Size) + 0.5f;
        // Must use the same range as the scale and offset set in Build: a height of 0.2 gives -1 +
        // 6 × 0.2 = 0.2.
        return Centre.Y + MinHeight + ((MaxHeight - MinHeight) * Height(u, v));
    }

    public static SceneObject Build()
    {
        var terrain = new SceneObject("Terrain");
        terrain.Transform.Position = Centre;
        var mesh = MeshBuilder.Grid(Size, Size, Resolution - 1, Resolution - 1, "Terrain grid");
        mesh.IndexFormat = IndexFormat.UInt32;
        terrain.AddComponent<MeshFilter>().Mesh = mesh;

        var heights = new float[Resolution * Resolution];
        var weights = new byte[Resolution * Resolution * 4];
        for (int j = 0; j < Resolution; j++)
        {
            for (int k = 0; k < Resolution; k++)
            {
                float u = (float)k / (Resolution - 1), v = (float)j / (Resolution - 1);
                float h = Height(u, v);
                // Rows run along v and columns along u; the weights use the same order with four
                // bytes per sample.
                heights[k + (Resolution * j)] = h;
                var w = Weights(u, v, h);
                int i = (k + (Resolution * j)) * 4;
                weights[i] = Color.ToByte(w.X);
                weights[i + 1] = Color.ToByte(w.Y);
                weights[i + 2] = Color.ToByte(w.Z);
                weights[i + 3] = Color.ToByte(w.W);
            }
        }

        var heightTexture = new Texture2D(Resolution, Resolution, TextureFormat.RFloat, "HeightTexture");
        heightTexture.SetPixelData(heights);
        heightTexture.Apply();
        var controlTexture = new Texture2D(Resolution, Resolution, TextureFormat.Rgba8, "ControlTexture");
        controlTexture.SetPixelData(weights);
        controlTexture.Apply();

        var material = new Material(TerrainArt.Material(14f));
        material.SetTexture(Shader.HeightTextureProperty, heightTexture);
        material.SetTexture(Shader.ControlTextureProperty, controlTexture);
        material.SetFloat(Shader.HeightScaleProperty, MaxHeight - MinHeight);
        material.SetFloat(Shader.HeightOffsetProperty, MinHeight);
        terrain.AddComponent<MeshRenderer>().SharedMaterial = material;
        return terrain;
    }

    // Grass everywhere, dirt on a winding path, rock on the steep hills, scorch in two craters.
    private static Vector4 Weights(float u, float v, float h)
    {
        // Full strength on the line v = 0.2 + 0.03 sin(12u), fading to 0 at 1/30 to either side,
        // about 1.6 world units.
        float path = MathF.Max(0f, 1f - (MathF.Abs(v - 0.2f - (0.03f * MathF.Sin(u * 12f))) * 30f));
        // Rock goes by height, not by slope: none below 0.42, full from 0.6.
        float rock = Smooth(0.42f, 0.6f, h);
        float crater = 0f;
        foreach (var (cu, cv, r) in Craters)
        {
            // The scorch reaches 1.3 radii, past the bowl's edge; taking the maximum keeps
            // overlapping spots from adding up.
            crater = MathF.Max(crater, Spot(u, v, cu, cv, r * 1.3f));
        }

        // The constant 1 for grass keeps the sum at 1 or more, so the division is defined. With no
        // path or rock, a crater's centre gets 1/3 grass and 2/3 scorch.
        var w = new Vector4(1f, path, rock * 1.5f, crater * 2f);
        return w / (w.X + w.Y + w.Z + w.W);
    }

    private static float Spot(float u, float v, float cu, float cv, float r)
    {
        float d = MathF.Sqrt(((u - cu) * (u - cu)) + ((v - cv) * (v - cv)));
        return EngineMath.Clamp01(1f - (d / r));
    }

    /// <summary>
    /// Eases from 0 at a to 1 at b with a level slope at both ends; a and b must differ.
    /// </summary>
    private static float Smooth(float a, float b, float x)
    {
        float t = EngineMath.Clamp01((x - a) / (b - a));
        return t * t * (3f - (2f * t));
    }
}
