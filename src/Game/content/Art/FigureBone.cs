namespace Fenrook.Art;

/// <summary>The eleven rigid parts of a figure, one per ragdoll bone.</summary>
public enum FigureBone
{
    Hips,
    Spine,
    Head,
    LeftUpperArm,
    LeftLowerArm,
    RightUpperArm,
    RightLowerArm,
    LeftUpperLeg,
    LeftLowerLeg,
    RightUpperLeg,
    RightLowerLeg,
}
