namespace Fenrook.Battle.Projectiles;

/// <summary>What the aim, the preview and the bot read of a projectile record, so that they predict the launch.</summary>
public interface IAimingProjectileRecord
{
    /// <summary>Launch speed before the power multiplier; 15 by default.</summary>
    float Power { get; }

    /// <summary>The game's own downward acceleration; 9.81 by default.</summary>
    float Gravity { get; }

    /// <summary>Launch-speed factor at 90 degrees of elevation; 1.5 by default.</summary>
    float VerticalAnglePowerCoefficient { get; }
}
