using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.RootScope;

/// <summary>
/// The lobby's backdrop: a small battlefield on rolling ground, rocks and trees, and the two
/// squads facing each other in their team colours, all under one root object.
/// </summary>
public static class LobbyVisuals
{
    public static readonly Color PlayerColor = new(0.20f, 0.46f, 0.90f);
    public static readonly Color EnemyColor = new(0.88f, 0.26f, 0.22f);

    private static readonly Color Grass = new(0.40f, 0.60f, 0.30f);
    private static readonly Color Rock = new(0.48f, 0.47f, 0.50f);
    private static readonly Color Bark = new(0.42f, 0.28f, 0.16f);
    private static readonly Color Leaves = new(0.20f, 0.48f, 0.24f);
    private static readonly Color Skin = new(0.96f, 0.80f, 0.64f);

    /// <summary>Builds the root (inactive: the start-up switches it on) with its children.</summary>
    public static SceneObject Build()
    {
        var root = new SceneObject("Lobby Visuals");
        root.SetActive(false);
        Part(root, "Ground", Ground(), Vector3.Zero, Grass);

        (float X, float Z, float Size)[] rocks = [(-9f, 6f, 1.6f), (8.5f, 7f, 1.2f), (-3f, 9f, 1f), (4f, -6f, 0.9f), (11f, -2f, 1.4f)];
        foreach (var (x, z, size) in rocks)
        {
            var rock = Part(root, "Rock", MeshBuilder.Sphere(size * 0.6f, 7, 5), new Vector3(x, Height(x, z) + (size * 0.1f), z), Rock);
            rock.Transform.LocalScale = new Vector3(1.2f, 0.6f, 1f);
            rock.Transform.EulerAngles = new Vector3(8f, (x * 37f) + z, 5f);
        }

        (float X, float Z, float Scale)[] trees = [(-12f, 10f, 1.2f), (-7f, 12f, 1f), (6f, 12f, 1.3f), (12f, 9f, 1f), (-13f, -4f, 0.9f), (13f, 3f, 1.1f), (0f, 14f, 1.4f)];
        foreach (var (x, z, scale) in trees)
        {
            float y = Height(x, z);
            Part(root, "Trunk", MeshBuilder.Cylinder(0.18f * scale, 1.4f * scale), new Vector3(x, y + (0.7f * scale), z), Bark);
            Part(root, "Crown", MeshBuilder.Sphere(0.9f * scale), new Vector3(x, y + (1.9f * scale), z), Leaves);
        }

        Squad(root, "Player Squad", new Vector3(-5f, 0f, -1f), 90f, PlayerColor);
        Squad(root, "Enemy Squad", new Vector3(5f, 0f, 1f), -90f, EnemyColor);
        return root;
    }

    /// <summary>The ground's height at a point: gentle hills, flat where the squads stand.</summary>
    public static float Height(float x, float z)
    {
        float hills = (PerlinNoise.Noise((x * 0.09f) + 3.1f, (z * 0.09f) + 7.7f) - 0.5f) * 3.2f;
        float distance = MathF.Sqrt((x * x) + (z * z));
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

        mesh.Vertices = vertices;
        mesh.RecalculateNormals();
        return mesh;
    }

    private static void Squad(SceneObject root, string name, Vector3 centre, float yaw, Color team)
    {
        var squad = new SceneObject(name);
        squad.Transform.SetParent(root.Transform, worldPositionStays: false);
        squad.Transform.Position = centre;
        squad.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        Vector3[] slots = [new(0f, 0f, 0f), new(-1.1f, 0f, -0.9f), new(1.1f, 0f, -0.9f), new(-0.55f, 0f, -1.9f), new(0.55f, 0f, -1.9f)];
        foreach (var slot in slots)
        {
            var body = Part(squad, "Fighter", MeshBuilder.Capsule(0.28f, 1.0f, 16, 8), Vector3.Zero, team);
            body.Transform.LocalPosition = slot + new Vector3(0f, 0.5f, 0f);
            var head = Part(body, "Head", MeshBuilder.Sphere(0.22f, 16, 10), Vector3.Zero, Skin);
            head.Transform.LocalPosition = new Vector3(0f, 0.68f, 0f);
            var gun = Part(body, "Gun", MeshBuilder.Box(new Vector3(0.1f, 0.1f, 0.6f)), Vector3.Zero, new Color(0.2f, 0.2f, 0.22f));
            gun.Transform.LocalPosition = new Vector3(0.25f, 0.15f, 0.3f);
        }
    }

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Vector3 position, Color color)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(parent.Transform, worldPositionStays: false);
        part.Transform.Position = position;
        part.AddComponent<MeshFilter>().Mesh = mesh;
        part.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Lit, name) { Color = color };
        return part;
    }
}
