using Fenrook.Battle.Projectiles;

namespace Fenrook.Battle.Characters;

/// <summary>What aiming reads of a character config: its projectile record.</summary>
public interface IAimingCharacterConfig
{
    IAimingProjectileRecord? ProjectileConfig { get; }
}
