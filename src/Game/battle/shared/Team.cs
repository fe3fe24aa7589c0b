namespace Fenrook.Battle;

/// <summary>The two sides of a battle.</summary>
public enum Team
{
    Player = 0,
    Enemy = 1,
}
