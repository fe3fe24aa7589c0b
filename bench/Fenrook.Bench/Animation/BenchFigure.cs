/*
 * Builds one humanoid test figure as a tree of scene objects, each bone carrying a box mesh and
 * renderer, and maps the bones to their humanoid roles. The local Add function creates a bone
 * under a parent and returns its transform, so nested calls form the limbs. The bone map is made
 * last because it finds the bones by their paths in the finished tree.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Bench.Animation;

/// <summary>A figure of eleven boxed bones with its bone map, as the fighters have.</summary>
internal static class BenchFigure
{
    public static (SceneObject Root, BoneMap Map) Build(string name, Mesh box)
    {
        var root = new SceneObject(name);
        Transform Add(Transform parent, string child, Vector3 at)
        {
            var o = new SceneObject(child);
            // The offsets are relative to the parent, so the child does not keep its world
            // position. With the root at the origin, the head ends up at height 1 + 0.2 + 0.3 =
            // 1.5.
            o.Transform.SetParent(parent, worldPositionStays: false);
            o.Transform.LocalPosition = at;
            o.AddComponent<MeshFilter>().Mesh = box;
            o.AddComponent<MeshRenderer>();
            return o.Transform;
        }

        var hips = Add(root.Transform, "Hips", new Vector3(0f, 1f, 0f));
        var spine = Add(hips, "Spine", new Vector3(0f, 0.2f, 0f));
        Add(spine, "Head", new Vector3(0f, 0.3f, 0f));
        // The inner call makes the upper arm and its result becomes the parent of the lower arm.
        // The other limbs follow the same pattern.
        Add(Add(spine, "LeftUpperArm", new Vector3(-0.25f, 0.2f, 0f)), "LeftLowerArm", new Vector3(0f, -0.3f, 0f));
        Add(Add(spine, "RightUpperArm", new Vector3(0.25f, 0.2f, 0f)), "RightLowerArm", new Vector3(0f, -0.3f, 0f));
        Add(Add(hips, "LeftUpperLeg", new Vector3(-0.12f, -0.05f, 0f)), "LeftLowerLeg", new Vector3(0f, -0.45f, 0f));
        Add(Add(hips, "RightUpperLeg", new Vector3(0.12f, -0.05f, 0f)), "RightLowerLeg", new Vector3(0f, -0.45f, 0f));
        // Paths start below the root and leave its name out, so figures with different names share
        // the same paths. Renaming or moving a bone above means changing its path here too.
        var map = BoneMap.FromHierarchy(
            root.Transform,
            (HumanBone.Hips, "Hips"),
            (HumanBone.Spine, "Hips/Spine"),
            (HumanBone.Head, "Hips/Spine/Head"),
            (HumanBone.LeftUpperArm, "Hips/Spine/LeftUpperArm"),
            (HumanBone.LeftLowerArm, "Hips/Spine/LeftUpperArm/LeftLowerArm"),
            (HumanBone.RightUpperArm, "Hips/Spine/RightUpperArm"),
            (HumanBone.RightLowerArm, "Hips/Spine/RightUpperArm/RightLowerArm"),
            (HumanBone.LeftUpperLeg, "Hips/LeftUpperLeg"),
            (HumanBone.LeftLowerLeg, "Hips/LeftUpperLeg/LeftLowerLeg"),
            (HumanBone.RightUpperLeg, "Hips/RightUpperLeg"),
            (HumanBone.RightLowerLeg, "Hips/RightUpperLeg/RightLowerLeg"));
        return (root, map);
    }
}
