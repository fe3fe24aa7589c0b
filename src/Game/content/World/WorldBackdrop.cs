/*
 * Builds the scenery around a level's field: one ground mesh, then scattered trees and rocks,
 * gathered under a root in the level's local space. Build calls Ground for the mesh and Part for
 * the scattered objects. Both the mesh and the placement loop take heights from HeightAt, so
 * objects stand on the ground that is drawn. HeightAt in turn samples WorldTerrain at the nearest
 * field point, which ties the backdrop to the field's size and shape. The layout depends on the
 * shape alone.
 */
using System.Numerics;
using Fenrook.Art;
using Fenrook.Engine;

namespace Fenrook.Content.World;

/// <summary>
/// The country around a level's field: ground that meets the field's edge at its own height and
/// rolls away into hills, with trees and rocks. Drawn only: no collider, so shots and navigation
/// see the field alone.
/// </summary>
public static class WorldBackdrop
{
    /// <summary>
    /// Centred on the 52 by 36 field, this leaves 114 m of ground beyond it on either side and 92 m
    /// in depth, so the 70 m over which the hills rise fits before the mesh ends.
    /// </summary>
    public const float Width = 280f;
    public const float Depth = 220f;

    // Metres of ground per texture repeat, as on the field.
    private const float TileSize = WorldTerrain.Width / 12f;

    public static SceneObject Build(Transform parent, TerrainShape shape)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = new SceneObject("Backdrop");
        root.Transform.SetParent(parent, worldPositionStays: false);
        var ground = new SceneObject("Backdrop Ground");
        ground.Transform.SetParent(root.Transform, worldPositionStays: false);
        ground.AddComponent<MeshFilter>().Mesh = Ground(shape);
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Lit, "Backdrop Ground")
        {
            Color = Palette.Shade(Color.White, 0.95f),
            MainTexture = TerrainArt.Layers[0],
        };

        // A fixed seed per shape gives a level the same scenery on each build. The draws are
        // consumed in order, so adding or moving a NextDouble call in the loop reshuffles what
        // comes after it.
        var random = new Random((int)shape + 17);
        var bark = new Material(Shader.Lit, "Backdrop Bark") { Color = Palette.WoodDark };
        var leaves = new Material(Shader.Lit, "Backdrop Leaves") { Color = Palette.Shade(Palette.Grass, 0.55f) };
        var rock = new Material(Shader.Lit, "Backdrop Rock") { Color = Palette.Rock };
        var trunkMesh = MeshBuilder.Cylinder(0.25f, 2f);
        var crownMesh = MeshBuilder.Sphere(1.3f, 10, 8);
        var rockMesh = MeshBuilder.Sphere(1f, 7, 5);
        // Rejected points cost a try but no placement. The cap on tries ends the loop even if
        // fewer than 70 points pass.
        for (int placed = 0, tries = 0; placed < 70 && tries < 1000; tries++)
        {
            float x = ((float)random.NextDouble() - 0.5f) * 150f;
            float z = ((float)random.NextDouble() - 0.5f) * 110f;
            // For example (30, -40) is about 22 m outside the field, yet it is dropped because z
            // is negative and 30 is less than 26 + 10.
            float outside = Outside(x, z);

            // Clear of the field and of the view over it from the player's side.
            if (outside < 5f || (z < 0f && MathF.Abs(x) < (WorldTerrain.Width / 2f) + 10f))
            {
                continue;
            }

            float y = HeightAt(shape, x, z);
            float scale = 0.8f + ((float)random.NextDouble() * 0.8f);
            // Counts placed objects, not tries: numbers 3, 7, 11 and so on become rocks, which
            // makes 17 rocks and 53 trees when all 70 are placed.
            if (placed % 4 == 3)
            {
                var stone = Part(root, "Backdrop Rock", rockMesh, rock, new Vector3(x, y, z));
                stone.Transform.LocalScale = new Vector3(1.4f * scale, 0.7f * scale, 1.1f * scale);
                // The yaw comes from x rather than from another random draw, so it varies between
                // rocks without shifting the sequence.
                stone.Transform.EulerAngles = new Vector3(6f, x * 31f, 4f);
            }
            else
            {
                // Offsets and sizes share one scale, so the crown stays on its trunk: at scale 1
                // they sit 1 and 2.6 above the ground, at 1.5 they sit 1.5 and 3.9.
                Part(root, "Backdrop Trunk", trunkMesh, bark, new Vector3(x, y + scale, z)).Transform.LocalScale = new Vector3(scale);
                Part(root, "Backdrop Crown", crownMesh, leaves, new Vector3(x, y + (2.6f * scale), z)).Transform.LocalScale = new Vector3(scale);
            }

            placed++;
        }

        return root;
    }

    /// <summary>The backdrop's height: under the field it hides below it; outside it starts at the field edge's height and rises into hills.</summary>
    public static float HeightAt(TerrainShape shape, float x, float z)
    {
        float halfWidth = WorldTerrain.Width / 2f, halfDepth = WorldTerrain.Depth / 2f;
        // Clamping finds the nearest point of the field, so a point outside continues from the
        // height of the edge beside it.
        float edge = WorldTerrain.HeightAt(shape, Math.Clamp(x, -halfWidth, halfWidth), Math.Clamp(z, -halfDepth, halfDepth));
        float outside = Outside(x, z);
        if (outside <= 0f)
        {
            return edge - 0.5f;
        }

        // Squaring the rise below keeps the ground nearly level by the field. At (40, 0) the
        // distance is 14, rise is 0.2 and the noise is scaled by 9 * 0.04 = 0.36; from 70 m on it
        // gets the full 9.
        float rise = EngineMath.Clamp01(outside / 70f);
        float hills = PerlinNoise.Noise((x * 0.035f) + 11.3f, (z * 0.035f) + 4.1f) * 9f * rise * rise;
        return edge - 0.05f + hills;
    }

    /// <summary>
    /// Distance from a point to the field's rectangle, zero inside or on its edge. At (29, 22) the
    /// overshoots are 3 and 4, giving 5.
    /// </summary>
    private static float Outside(float x, float z)
    {
        float dx = MathF.Max(0f, MathF.Abs(x) - (WorldTerrain.Width / 2f));
        float dz = MathF.Max(0f, MathF.Abs(z) - (WorldTerrain.Depth / 2f));
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    private static Mesh Ground(TerrainShape shape)
    {
        var mesh = MeshBuilder.Grid(Width, Depth, 140, 110, "Backdrop Ground");
        var vertices = mesh.Vertices;
        var uv = mesh.Uv;
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i].Y = HeightAt(shape, vertices[i].X, vertices[i].Z);
            uv[i] = new Vector2(vertices[i].X / TileSize, vertices[i].Z / TileSize);
        }

        // Written back before the normals are recalculated, because those must come from the
        // lifted vertices and not from the flat grid.
        mesh.Vertices = vertices;
        mesh.Uv = uv;
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>
    /// Position is read in the root's local space, since the parent is set first without keeping
    /// the world position. Mesh and material are shared between parts, so changing one on a part
    /// changes the others that use it.
    /// </summary>
    private static SceneObject Part(SceneObject root, string name, Mesh mesh, Material material, Vector3 position)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(root.Transform, worldPositionStays: false);
        part.Transform.LocalPosition = position;
        part.AddComponent<MeshFilter>().Mesh = mesh;
        part.AddComponent<MeshRenderer>().SharedMaterial = material;
        return part;
    }
}
