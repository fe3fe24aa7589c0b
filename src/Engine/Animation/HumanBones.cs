namespace Fenrook.Engine;

public static class HumanBones
{
    /// <summary>How many bones the humanoid map knows.</summary>
    public static readonly int Count = Enum.GetValues<HumanBone>().Length;
}
