namespace Fenrook.Battle.Characters;

/// <summary>What the battle's turns read of a character config.</summary>
public interface IBattleCharacterConfig
{
    /// <summary>Turn cycles a squad rests after firing.</summary>
    int Cooldown { get; }

    /// <summary>The projectile's power multiplier for a shot straight up or down.</summary>
    float VerticalAnglePowerCoefficient { get; }
}
