using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Content.Fighters;

/// <summary>
/// The bones of a fighter's rig, parents first (the order the ragdoll lists its bodies), with the
/// shape, mass and joint limits of each.
/// </summary>
internal static class FighterRig
{
    public static readonly BoneSpec[] Bones =
    [
        new(HumanBone.Hips, null, 3f, new Vector3(0.44f, 0.26f, 0.24f), 0f, Vector3.Zero, 0f, 0f, Vector3.Zero),
        new(HumanBone.Spine, HumanBone.Hips, 2.5f, new Vector3(0.46f, 0.26f, 0.3f), 0f, new Vector3(0f, 0.15f, 0f), 25f, 20f, Vector3.UnitY),
        new(HumanBone.Chest, HumanBone.Spine, 3f, new Vector3(0.5f, 0.32f, 0.3f), 0f, new Vector3(0f, 0.16f, 0f), 25f, 20f, Vector3.UnitY),
        new(HumanBone.Head, HumanBone.Chest, 1.5f, Vector3.Zero, 0.2f, new Vector3(0f, 0.2f, 0f), 40f, 45f, Vector3.UnitY),
        new(HumanBone.LeftUpperArm, HumanBone.Chest, 1f, new Vector3(0.09f, 0.38f, 0f), 0f, new Vector3(0f, -0.15f, 0f), 80f, 35f, -Vector3.UnitY),
        new(HumanBone.LeftLowerArm, HumanBone.LeftUpperArm, 0.8f, new Vector3(0.08f, 0.36f, 0f), 0f, new Vector3(0f, -0.15f, 0f), 70f, 10f, -Vector3.UnitY),
        new(HumanBone.RightUpperArm, HumanBone.Chest, 1f, new Vector3(0.09f, 0.38f, 0f), 0f, new Vector3(0f, -0.15f, 0f), 80f, 35f, -Vector3.UnitY),
        new(HumanBone.RightLowerArm, HumanBone.RightUpperArm, 0.8f, new Vector3(0.08f, 0.36f, 0f), 0f, new Vector3(0f, -0.15f, 0f), 70f, 10f, -Vector3.UnitY),
        new(HumanBone.LeftUpperLeg, HumanBone.Hips, 2f, new Vector3(0.11f, 0.46f, 0f), 0f, new Vector3(0f, -0.2f, 0f), 50f, 20f, -Vector3.UnitY),
        new(HumanBone.LeftLowerLeg, HumanBone.LeftUpperLeg, 1.5f, new Vector3(0.18f, 0.44f, 0.22f), 0f, new Vector3(0f, -0.22f, 0.02f), 60f, 10f, -Vector3.UnitY),
        new(HumanBone.RightUpperLeg, HumanBone.Hips, 2f, new Vector3(0.11f, 0.46f, 0f), 0f, new Vector3(0f, -0.2f, 0f), 50f, 20f, -Vector3.UnitY),
        new(HumanBone.RightLowerLeg, HumanBone.RightUpperLeg, 1.5f, new Vector3(0.18f, 0.44f, 0.22f), 0f, new Vector3(0f, -0.22f, 0.02f), 60f, 10f, -Vector3.UnitY),
    ];

    /// <summary>
    /// One bone: a box (size with z), a capsule along y (x radius, y height, no z) or a sphere
    /// (radius), centred at an offset from the joint; the joint's twist axis points along the bone.
    /// </summary>
    internal readonly record struct BoneSpec(
        HumanBone Bone,
        HumanBone? Parent,
        float Mass,
        Vector3 Size,
        float SphereRadius,
        Vector3 ShapeCenter,
        float SwingLimit,
        float TwistLimit,
        Vector3 Axis);
}
