using Fenrook.Audio;
using Fenrook.Battle.Projectiles;
using Fenrook.Battle.Projectiles.Shooting;

namespace Fenrook.Battle.Characters;

/// <summary>What the launch reads of a character config: its shot records, launch delay and impact sounds.</summary>
public interface ICharacterShotConfig
{
    /// <summary>A name for log lines.</summary>
    string Name { get; }

    ProjectileConfig ProjectileConfig { get; }

    ShootingConfig ShootingConfig { get; }

    /// <summary>Seconds from a projectile's release by the pattern to its launch; 0.3 by default.</summary>
    float ProjectileLaunchDelay { get; }

    AudioData? ProjectileImpactSound { get; }

    ProjectileImpactSoundOverride[]? ProjectileImpactSoundOverrides { get; }
}
