/*
 * Builds the lobby scenery in code. Build creates an inactive root and hangs everything under it,
 * using Part for single meshes and Squad for groups of figures; ApplicationEntryPoint later
 * switches the root on. Height is the one source of the terrain: Ground shapes the mesh with it,
 * and Build uses it to set rocks and trees on that surface. The squads are placed at height 0
 * instead, so a change to the flat middle in Height affects how they stand.
 */
using System.Numerics;
using Fenrook.Art;
using Fenrook.Engine;

namespace Fenrook.RootScope;

/// <summary>
/// The lobby's backdrop: a small battlefield on rolling ground, rocks and trees, and the two
/// squads facing each other in their team colours, all under one root object.
/// </summary>
public static class LobbyVisuals
{
    private static readonly Color Grass = Palette.Shade(Palette.Grass, 0.85f);
    private static readonly Color Rock = Palette.Rock;
    private static readonly Color Bark = Palette.WoodDark;
    private static readonly Color Leaves = Palette.Shade(Palette.Grass, 0.55f);

    /// <summary>Builds the root (inactive: the start-up switches it on) with its children.</summary>
    public static SceneObject Build()
    {
        var root = new SceneObject("Lobby Visuals");
        root.SetActive(false);
        Part(root, "Ground", Ground(), Vector3.Zero, Grass);

        (float X, float Z, float Size)[] rocks = [(-9f, 6f, 1.6f), (8.5f, 7f, 1.2f), (-3f, 9f, 1f), (4f, -6f, 0.9f), (11f, -2f, 1.4f)];
        foreach (var (x, z, size) in rocks)
        {
            // The lift grows with the rock: size 1.6 puts its origin 0.16 above the ground.
            var rock = Part(root, "Rock", MeshBuilder.Sphere(size * 0.6f, 7, 5), new Vector3(x, Height(x, z) + (size * 0.1f), z), Rock);
            rock.Transform.LocalScale = new Vector3(1.2f, 0.6f, 1f);
            // The yaw comes from the position, so rocks look differently turned yet the same on
            // every run; the first gets -9 * 37 + 6 = -327 degrees.
            rock.Transform.EulerAngles = new Vector3(8f, (x * 37f) + z, 5f);
        }

        (float X, float Z, float Scale)[] trees = [(-12f, 10f, 1.2f), (-7f, 12f, 1f), (6f, 12f, 1.3f), (12f, 9f, 1f), (-13f, -4f, 0.9f), (13f, 3f, 1.1f), (0f, 14f, 1.4f)];
        foreach (var (x, z, scale) in trees)
        {
            float y = Height(x, z);
            // The lift of 0.7 is half the 1.4 passed to the cylinder, and both scale together: at
            // scale 1.2 the trunk gets 1.68 and is lifted 0.84, with the crown at 2.28.
            Part(root, "Trunk", MeshBuilder.Cylinder(0.18f * scale, 1.4f * scale), new Vector3(x, y + (0.7f * scale), z), Bark);
            Part(root, "Crown", MeshBuilder.Sphere(0.9f * scale), new Vector3(x, y + (1.9f * scale), z), Leaves);
        }

        // The opposite yaws turn the squads towards each other across the x axis. Both centres lie
        // about 5.1 from the origin, inside the radius of 6 that Height keeps flat.
        Squad(root, "Player Squad", new Vector3(-5f, 0f, -1f), 90f, team: 0);
        Squad(root, "Enemy Squad", new Vector3(5f, 0f, 1f), -90f, team: 1);
        return root;
    }

    /// <summary>The ground's height at a point: gentle hills, flat where the squads stand.</summary>
    public static float Height(float x, float z)
    {
        // Subtracting 0.5 lets the ground fall as well as rise: noise of 0.5 gives 0, and noise of
        // 1 gives 1.6.
        float hills = (PerlinNoise.Noise((x * 0.09f) + 3.1f, (z * 0.09f) + 7.7f) - 0.5f) * 3.2f;
        float distance = MathF.Sqrt((x * x) + (z * z));
        // Fades the hills in with distance from the origin: 0 up to 6, 0.5 at 9, and full height
        // from 12 on.
        float flat = Math.Clamp((distance - 6f) / 6f, 0f, 1f);
        return hills * flat;
    }

    private static Mesh Ground()
    {
        var mesh = MeshBuilder.Grid(120f, 90f, 80, 60, "Lobby Ground");
        var vertices = mesh.Vertices;
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i].Y = Height(vertices[i].X, vertices[i].Z);
        }

        // The heights must be in the mesh before the normals are recalculated, or the hills would
        // be lit like the flat grid.
        mesh.Vertices = vertices;
        mesh.RecalculateNormals();
        return mesh;
    }

    private static void Squad(SceneObject root, string name, Vector3 centre, float yaw, int team)
    {
        var squad = new SceneObject(name);
        squad.Transform.SetParent(root.Transform, worldPositionStays: false);
        squad.Transform.Position = centre;
        squad.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        // Offsets in the squad's own space, so its yaw turns the whole formation: one fighter at
        // the centre, a pair at z -1.1 and a narrower pair at z -2.2.
        Vector3[] slots = [new(0f, 0f, 0f), new(-1.3f, 0f, -1.1f), new(1.3f, 0f, -1.1f), new(-0.65f, 0f, -2.2f), new(0.65f, 0f, -2.2f)];
        foreach (var slot in slots)
        {
            var figure = FigureKit.Build(team, "Fighter");
            figure.Transform.SetParent(squad.Transform, worldPositionStays: false);
            figure.Transform.LocalPosition = slot;
        }
    }

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Vector3 position, Color color)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // Set in world space after parenting, unlike the fighters' LocalPosition, so heights from
        // Height can be passed in directly.
        part.Transform.Position = position;
        part.AddComponent<MeshFilter>().Mesh = mesh;
        // Each part gets a material of its own, so recolouring one leaves the others alone.
        part.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Lit, name) { Color = color };
        return part;
    }
}
