/*
 * Builds a small humanoid out of box meshes and records where its bones sit in the hierarchy.
 * Build creates the objects from the root down, then makes a map from bones to slash-separated
 * paths, and Bone follows such a path back to a Transform. The object names and the path strings
 * must therefore agree.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Testing;

/// <summary>
/// A stand-in figure of boxes with eleven humanoid bones (the chest optional), hips a metre up,
/// and its bone map, for animation tests before the real figures exist.
/// </summary>
public sealed class TestFigure
{
    private TestFigure(SceneObject root, BoneMap map)
    {
        Root = root;
        BoneMap = map;
    }

    public SceneObject Root { get; }

    public BoneMap BoneMap { get; }

    /// <summary>
    /// Looks the path up from the root on each call. Both null-forgiving marks assume a bone that
    /// is mapped and present, so ask for the chest only on a figure built with one.
    /// </summary>
    public Transform Bone(HumanBone bone) => Root.Transform.Find(BoneMap.PathOf(bone)!)!;

    public static TestFigure Build(string name = "Figure", bool withChest = false)
    {
        var root = new SceneObject(name);
        var box = MeshBuilder.Box(0.12f);
        Transform Add(Transform parent, string child, Vector3 localPosition) => AddBone(parent, child, localPosition, box);
        var hips = Add(root.Transform, "Hips", new Vector3(0f, 1f, 0f));
        var spine = Add(hips, "Spine", new Vector3(0f, 0.2f, 0f));
        // Head and arms hang from the chest if there is one, otherwise from the spine. Offsets add
        // up, so the head is at 1 + 0.2 + 0.3 = 1.5 above the root, or 1.7 with a chest.
        var upper = withChest ? Add(spine, "Chest", new Vector3(0f, 0.2f, 0f)) : spine;
        Add(upper, "Head", new Vector3(0f, 0.3f, 0f));
        Add(Add(upper, "LeftUpperArm", new Vector3(-0.25f, 0.2f, 0f)), "LeftLowerArm", new Vector3(0f, -0.3f, 0f));
        Add(Add(upper, "RightUpperArm", new Vector3(0.25f, 0.2f, 0f)), "RightLowerArm", new Vector3(0f, -0.3f, 0f));
        Add(Add(hips, "LeftUpperLeg", new Vector3(-0.12f, -0.05f, 0f)), "LeftLowerLeg", new Vector3(0f, -0.45f, 0f));
        Add(Add(hips, "RightUpperLeg", new Vector3(0.12f, -0.05f, 0f)), "RightLowerLeg", new Vector3(0f, -0.45f, 0f));

        // Has to name the same parent as upper above, or the head and arm paths would point at
        // nothing.
        string top = withChest ? "Hips/Spine/Chest" : "Hips/Spine";
        var map = BoneMap.FromHierarchy(
            root.Transform,
            (HumanBone.Hips, "Hips"),
            (HumanBone.Spine, "Hips/Spine"),
            (HumanBone.Chest, "Hips/Spine/Chest"),
            (HumanBone.Head, top + "/Head"),
            (HumanBone.LeftUpperArm, top + "/LeftUpperArm"),
            (HumanBone.LeftLowerArm, top + "/LeftUpperArm/LeftLowerArm"),
            (HumanBone.RightUpperArm, top + "/RightUpperArm"),
            (HumanBone.RightLowerArm, top + "/RightUpperArm/RightLowerArm"),
            (HumanBone.LeftUpperLeg, "Hips/LeftUpperLeg"),
            (HumanBone.LeftLowerLeg, "Hips/LeftUpperLeg/LeftLowerLeg"),
            (HumanBone.RightUpperLeg, "Hips/RightUpperLeg"),
            (HumanBone.RightLowerLeg, "Hips/RightUpperLeg/RightLowerLeg"));
        return new TestFigure(root, map);
    }

    private static Transform AddBone(Transform parent, string name, Vector3 localPosition, Mesh box)
    {
        var o = new SceneObject(name);
        // The new parent does not preserve the world position; the local offset set next places
        // the bone relative to its parent.
        o.Transform.SetParent(parent, worldPositionStays: false);
        o.Transform.LocalPosition = localPosition;
        o.AddComponent<MeshFilter>().Mesh = box;
        o.AddComponent<MeshRenderer>();
        return o.Transform;
    }
}
