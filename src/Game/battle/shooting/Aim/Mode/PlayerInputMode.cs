namespace Fenrook.Battle.CharacterAim;

/// <summary>The player's aiming modes, stored under <see cref="Key"/> in the settings store.</summary>
public static class PlayerInputMode
{
    public const string Key = "PlayerInputMode";

    public const int Normal = 0;

    public const int Vertical = 1;

    public const int Inverse = 2;

    public const int Default = Normal;
}
