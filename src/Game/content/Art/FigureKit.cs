using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Art;

/// <summary>
/// A chunky figure about two units tall made of eleven rigid parts, one per ragdoll bone, each
/// its own object placed at its joint, so animation and ragdolls move whole parts and nothing
/// needs skinning. Torso and sleeves wear the team colour, trousers a darker shade of it. Meshes
/// and materials are shared between figures of a team; ask a renderer for its own material
/// before changing one figure alone.
/// </summary>
public static class FigureKit
{
    public const int PartCount = 11;

    private static readonly Dictionary<FigureBone, Mesh> Meshes = [];
    private static readonly Dictionary<int, Mesh> Heads = [];
    private static readonly Dictionary<(int Team, int Role), Material> Materials = [];

    /// <summary>The object name of a bone's part.</summary>
    public static string PartName(FigureBone bone) => bone.ToString();

    /// <summary>Builds a figure standing on its root's origin, facing +z.</summary>
    public static SceneObject Build(int team, string name = "Figure")
    {
        var root = new SceneObject(name);
        var hips = Part(root.Transform, team, FigureBone.Hips, new Vector3(0f, 0.95f, 0f));
        var spine = Part(hips, team, FigureBone.Spine, new Vector3(0f, 0.1f, 0f));
        Part(spine, team, FigureBone.Head, new Vector3(0f, 0.62f, 0f));
        var leftArm = Part(spine, team, FigureBone.LeftUpperArm, new Vector3(-0.33f, 0.5f, 0f));
        Part(leftArm, team, FigureBone.LeftLowerArm, new Vector3(0f, -0.32f, 0f));
        var rightArm = Part(spine, team, FigureBone.RightUpperArm, new Vector3(0.33f, 0.5f, 0f));
        Part(rightArm, team, FigureBone.RightLowerArm, new Vector3(0f, -0.32f, 0f));
        var leftLeg = Part(hips, team, FigureBone.LeftUpperLeg, new Vector3(-0.12f, -0.08f, 0f));
        Part(leftLeg, team, FigureBone.LeftLowerLeg, new Vector3(0f, -0.42f, 0f));
        var rightLeg = Part(hips, team, FigureBone.RightUpperLeg, new Vector3(0.12f, -0.08f, 0f));
        Part(rightLeg, team, FigureBone.RightLowerLeg, new Vector3(0f, -0.42f, 0f));

        var shadow = hips.SceneObject.AddComponent<ContactShadow>();
        shadow.Radius = 0.42f;
        shadow.Offset = new Vector3(0f, -0.52f, 0f);
        return root;
    }

    /// <summary>The part of a bone in a figure built here, or null.</summary>
    public static Transform? Find(SceneObject figure, FigureBone bone)
    {
        ArgumentNullException.ThrowIfNull(figure);
        return FindBelow(figure.Transform, PartName(bone));
    }

    private static Transform? FindBelow(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.SceneObject.Name == name)
            {
                return child;
            }

            if (FindBelow(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static Transform Part(Transform parent, int team, FigureBone bone, Vector3 localPosition)
    {
        var part = new SceneObject(PartName(bone));
        part.Transform.SetParent(parent, false);
        part.Transform.LocalPosition = localPosition;
        part.AddComponent<MeshFilter>().Mesh = bone == FigureBone.Head ? HeadOf(team) : MeshOf(bone);
        part.AddComponent<MeshRenderer>().SharedMaterial = MaterialOf(team, RoleOf(bone));
        return part.Transform;
    }

    // Roles: 0 team colour, 1 darker team shade, 2 skin, 3 boots, 4 white (the head's colours are in its vertices).
    private static int RoleOf(FigureBone bone) => bone switch
    {
        FigureBone.Spine or FigureBone.LeftUpperArm or FigureBone.RightUpperArm => 0,
        FigureBone.Hips or FigureBone.LeftUpperLeg or FigureBone.RightUpperLeg => 1,
        FigureBone.Head => 4,
        FigureBone.LeftLowerArm or FigureBone.RightLowerArm => 2,
        _ => 3,
    };

    /// <summary>A head painted in its vertex colours: a helmet in the team colour, a face with two eyes looking along +z.</summary>
    private static Mesh HeadOf(int team)
    {
        if (Heads.TryGetValue(team, out var head))
        {
            return head;
        }

        head = MeshBuilder.Sphere(0.21f, 36, 24, $"Head {team}");
        var normals = head.Normals;
        var colors = new Color[normals.Length];
        var teamColor = Palette.Team(team);
        var leftEye = Vector3.Normalize(new Vector3(-0.34f, 0.1f, 0.94f));
        var rightEye = Vector3.Normalize(new Vector3(0.34f, 0.1f, 0.94f));
        for (int i = 0; i < normals.Length; i++)
        {
            var n = normals[i];
            colors[i] = n.Y > 0.36f ? teamColor
                : n.Y > 0.26f ? Palette.Shade(teamColor, 0.7f)
                : Vector3.Dot(n, leftEye) > 0.975f || Vector3.Dot(n, rightEye) > 0.975f ? Palette.Ink
                : Palette.Skin;
        }

        head.Colors = colors;
        MeshTools.Offset(head, new Vector3(0f, 0.2f, 0f));
        Heads[team] = head;
        return head;
    }

    private static Material MaterialOf(int team, int role)
    {
        if (!Materials.TryGetValue((team, role), out var material))
        {
            var teamColor = Palette.Team(team);
            var color = role switch
            {
                0 => teamColor,
                1 => Palette.Shade(teamColor, 0.62f),
                2 => Palette.Skin,
                3 => Palette.Boot,
                _ => Color.White,
            };
            material = new Material(Shader.Lit, $"Figure {team}/{role}") { Color = color };
            Materials[(team, role)] = material;
        }

        return material;
    }

    private static Mesh MeshOf(FigureBone bone)
    {
        if (!Meshes.TryGetValue(bone, out var mesh))
        {
            mesh = bone switch
            {
                FigureBone.Hips => MeshShapes.RoundedBox(new Vector3(0.44f, 0.24f, 0.28f), 0.08f, 3, "Hips"),
                FigureBone.Spine => MeshTools.Offset(MeshShapes.RoundedBox(new Vector3(0.52f, 0.56f, 0.32f), 0.12f, 3, "Chest"), new Vector3(0f, 0.3f, 0f)),
                FigureBone.LeftUpperArm or FigureBone.RightUpperArm => MeshTools.Offset(MeshBuilder.Capsule(0.095f, 0.38f, 12, 8, "Upper arm"), new Vector3(0f, -0.15f, 0f)),
                FigureBone.LeftLowerArm or FigureBone.RightLowerArm => MeshTools.Offset(MeshBuilder.Capsule(0.085f, 0.36f, 12, 8, "Lower arm"), new Vector3(0f, -0.15f, 0f)),
                FigureBone.LeftUpperLeg or FigureBone.RightUpperLeg => MeshTools.Offset(MeshBuilder.Capsule(0.115f, 0.46f, 12, 8, "Upper leg"), new Vector3(0f, -0.2f, 0f)),
                _ => MeshTools.Offset(MeshShapes.RoundedBox(new Vector3(0.2f, 0.46f, 0.26f), 0.08f, 2, "Lower leg"), new Vector3(0f, -0.22f, 0.03f)),
            };
            Meshes[bone] = mesh;
        }

        return mesh;
    }
}
