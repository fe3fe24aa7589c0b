/*
 * Adapts one character config so that aiming can read its launch numbers, with a single object
 * answering both as the config and as its projectile record.
 */
using Fenrook.Battle.Projectiles;

namespace Fenrook.Battle.Characters;

/// <summary>A character config's projectile record as aiming reads it.</summary>
public sealed class AimingCharacterConfig(CharacterConfig config) : IAimingCharacterConfig, IAimingProjectileRecord
{
    private readonly CharacterConfig _config = config ?? throw new ArgumentNullException(nameof(config));

    public CharacterConfig Config => _config;

    /// <summary>
    /// Null means no record; the numbers below dereference the record, so callers must check this
    /// first.
    /// </summary>
    public IAimingProjectileRecord? ProjectileConfig => _config.ProjectileConfig is null ? null : this;

    public float Power => _config.ProjectileConfig.Power;

    public float Gravity => _config.ProjectileConfig.Gravity;

    public float VerticalAnglePowerCoefficient => _config.ProjectileConfig.VerticalAnglePowerCoefficient;
}
