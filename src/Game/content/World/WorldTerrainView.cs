/*
 * Builds a ground component whose drawn surface, collider and navigation heights come from one
 * height generator. Build creates the object, records the shape and adds two children: a flat grid
 * that the material lifts by a height texture, and a collider mesh with the heights baked into its
 * vertices. CopyNavigationHeights later samples HeightAt with the recorded shape. The three agree
 * only while they use the same size and height range.
 */
using System.Numerics;
using Fenrook.Art;
using Fenrook.Battle.Terrain;
using Fenrook.Engine;

namespace Fenrook.Content.World;

/// <summary>
/// A level's ground: a grid lifted by a height texture and painted with the four layers, a mesh
/// collider over the same heights on the "Ground" child, and the navigation heights.
/// </summary>
public sealed class WorldTerrainView : Component, IFenrookTerrainView, INavigationHeightSource
{
    public const float Width = 44f;
    public const float Depth = 24f;
    public const float MinHeight = -1f;
    public const float MaxHeight = 6f;
    public const int VisualResolution = 129;
    /// <summary>
    /// Half the visual grid's cell count on each axis, so collider points coincide with every
    /// second visual sample.
    /// </summary>
    public const int ColliderResolution = 65;

    /// <summary>
    /// Set by Build; CopyNavigationHeights depends on it, and a component added by other means
    /// would keep the enum's first value, Meadow.
    /// </summary>
    public TerrainShape Shape { get; private set; }

    /// <summary>
    /// The corner with the lowest x and z, (-22, 0, -12), as the ground is centred on its own
    /// origin.
    /// </summary>
    public static Vector3 Origin => new(-Width / 2f, 0f, -Depth / 2f);

    /// <summary>The ground's height at a point of the level's local space.</summary>
    public static float HeightAt(TerrainShape shape, float x, float z)
    {
        // Turns centred local coordinates into the generator's 0 to 1 range; points past the edge
        // take the edge's height.
        float u = EngineMath.Clamp01((x / Width) + 0.5f), v = EngineMath.Clamp01((z / Depth) + 0.5f);
        return MinHeight + ((MaxHeight - MinHeight) * HeightGenerator.Height(shape, u, v));
    }

    /// <summary>
    /// The grid is laid out from the world position, so the callback subtracts that position to get
    /// back to HeightAt's local coordinates. Only position is taken into account, so the ground is
    /// expected to stand unrotated and unscaled.
    /// </summary>
    public NavigationHeightGrid CopyNavigationHeights() =>
        NavigationHeightGrid.FromFunction(Transform.Position + Origin, new Vector2(Width, Depth), ColliderResolution, ColliderResolution, (x, z) => HeightAt(Shape, x - Transform.Position.X, z - Transform.Position.Z));

    public static WorldTerrainView Build(Transform parent, TerrainShape shape)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var terrain = new SceneObject("Terrain");
        terrain.Transform.SetParent(parent, worldPositionStays: false);
        var view = terrain.AddComponent<WorldTerrainView>();
        view.Shape = shape;
        BuildSurface(terrain.Transform, shape);
        BuildCollider(terrain.Transform, shape);
        return view;
    }

    private static void BuildCollider(Transform parent, TerrainShape shape)
    {
        var ground = new SceneObject("Ground") { Layer = 3 };
        ground.Transform.SetParent(parent, worldPositionStays: false);
        // The grid takes cell counts, one fewer than the points along each side.
        var mesh = MeshBuilder.Grid(Width, Depth, ColliderResolution - 1, ColliderResolution - 1, "Ground collider");
        var vertices = mesh.Vertices;
        for (int i = 0; i < vertices.Length; i++)
        {
            // The lift in the material moves only what is drawn, so the collider needs real
            // heights in its vertices.
            vertices[i].Y = HeightAt(shape, vertices[i].X, vertices[i].Z);
        }

        mesh.Vertices = vertices;
        ground.AddComponent<MeshCollider>().SharedMesh = mesh;
    }

    private static void BuildSurface(Transform parent, TerrainShape shape)
    {
        var surface = new SceneObject("Surface");
        surface.Transform.SetParent(parent, worldPositionStays: false);
        // Left flat on purpose: the height texture does the lifting, and raising the vertices here
        // as well would apply the height twice.
        var mesh = MeshBuilder.Grid(Width, Depth, VisualResolution - 1, VisualResolution - 1, "Terrain grid");
        mesh.IndexFormat = IndexFormat.UInt32;
        surface.AddComponent<MeshFilter>().Mesh = mesh;

        const int n = VisualResolution;
        var heights = new float[n * n];
        var weights = new byte[n * n * 4];
        for (int j = 0; j < n; j++)
        {
            for (int k = 0; k < n; k++)
            {
                // Dividing by n - 1 puts the first and last samples exactly on the field's edges,
                // 0 and 1.
                float u = (float)k / (n - 1), v = (float)j / (n - 1);
                float h = HeightGenerator.Height(shape, u, v);
                heights[k + (n * j)] = h;
                float slope = Slope(shape, u, v);
                // Grass is a constant 1, earth follows the noise up to a share of 0.35, and rock
                // grows from a slope of 0.6 to full at 1.1. The fourth layer gets nothing.
                var w = new Vector4(1f, 0.35f * PerlinNoise.Noise(u * 9f, v * 9f), EngineMath.Clamp01((slope - 0.6f) * 2f), 0f);
                // With noise 0.5 and slope 0.8 the weights 1, 0.175 and 0.4 become about 0.63,
                // 0.11 and 0.25. The constant grass keeps the sum above zero.
                w /= w.X + w.Y + w.Z + w.W;
                int i = (k + (n * j)) * 4;
                weights[i] = Color.ToByte(w.X);
                weights[i + 1] = Color.ToByte(w.Y);
                weights[i + 2] = Color.ToByte(w.Z);
                weights[i + 3] = Color.ToByte(w.W);
            }
        }

        var heightTexture = new Texture2D(n, n, TextureFormat.RFloat, "HeightTexture");
        heightTexture.SetPixelData(heights);
        heightTexture.Apply();
        var controlTexture = new Texture2D(n, n, TextureFormat.Rgba8, "ControlTexture");
        controlTexture.SetPixelData(weights);
        controlTexture.Apply();

        // The level's own textures go on a new material made from TerrainArt's, so they are not
        // set on that one.
        var material = new Material(TerrainArt.Material(12f));
        material.SetTexture(Shader.HeightTextureProperty, heightTexture);
        material.SetTexture(Shader.ControlTextureProperty, controlTexture);
        // Scale 7 and offset -1 repeat HeightAt's formula: a stored 0.5 is drawn at 2.5. If these
        // differ from HeightAt, the drawn ground parts from the collider.
        material.SetFloat(Shader.HeightScaleProperty, MaxHeight - MinHeight);
        material.SetFloat(Shader.HeightOffsetProperty, MinHeight);
        surface.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    // Rise over run in world units, so steep faces turn to rock.
    private static float Slope(TerrainShape shape, float u, float v)
    {
        const float du = 1f / (VisualResolution - 1);
        // Height difference between the neighbouring samples, turned into world units and divided
        // by the distance between them; the clamps keep the samples on the field.
        float dx = (HeightGenerator.Height(shape, MathF.Min(1f, u + du), v) - HeightGenerator.Height(shape, MathF.Max(0f, u - du), v)) * (MaxHeight - MinHeight) / (2f * du * Width);
        float dz = (HeightGenerator.Height(shape, u, MathF.Min(1f, v + du)) - HeightGenerator.Height(shape, u, MathF.Max(0f, v - du))) * (MaxHeight - MinHeight) / (2f * du * Depth);
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }
}
