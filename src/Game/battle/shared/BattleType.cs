namespace Fenrook.Battle;

/// <summary>The kind of battle flow.</summary>
public enum BattleType
{
    TurnBased = 1,
}
