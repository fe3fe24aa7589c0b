namespace Fenrook.Battle.CharacterAim;

/// <summary>How the bot picks the player squad it aims at.</summary>
public enum EnemyTargetingStrategy
{
    Closest = 0,
    Random = 1,
    Cycle = 2,
    Biggest = 3,
    Smallest = 4,
}
