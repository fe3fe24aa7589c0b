/*
 * Builds one-bit layer masks and ORs them into groups. Static fields are initialised from top to
 * bottom, so a group must stand below the masks it uses; above them it would read 0.
 */
namespace Fenrook.Battle;

/// <summary>Named physics layer masks; bit n is layer n.</summary>
public static class LayerMasks
{
    public static readonly int Default = 1 << 0;
    public static readonly int TransparentFX = 1 << 1;
    public static readonly int IgnoreRaycast = 1 << 2;
    public static readonly int Ground = 1 << 3;
    public static readonly int Water = 1 << 4;
    public static readonly int UI = 1 << 5;
    public static readonly int Walls = 1 << 6;
    public static readonly int Character = 1 << 7;
    public static readonly int CharacterBones = 1 << 8;
    public static readonly int Projectile = 1 << 9;
    public static readonly int Props = 1 << 10;
    /// <summary>
    /// Bits 3 and 6: 8 | 64 = 72.
    /// </summary>
    public static readonly int Obstacles = Ground | Walls;
    public static readonly int CharacterAndBones = Character | CharacterBones;
    public static readonly int ObstaclesAndCharacter = Ground | Walls | Character | CharacterBones;
    /// <summary>
    /// Leaves out CharacterBones, unlike the other groups with Character: 1 | 64 | 128 = 193.
    /// </summary>
    public static readonly int DamageableEntities = Default | Walls | Character;
    public static readonly int GroundAndWalls = Ground | Walls;
}
