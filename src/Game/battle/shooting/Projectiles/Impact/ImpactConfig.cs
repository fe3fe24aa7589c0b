using Fenrook.Battle.Cameras;
using Fenrook.Battle.Damage;
using Fenrook.Haptic;

namespace Fenrook.Battle.Projectiles.Impact;

/// <summary>What a projectile does to what it hits; stored with its kind.</summary>
public abstract class ImpactConfig
{
    /// <summary>After a hit the projectile ends when this is true.</summary>
    public abstract bool ShouldDestroyOnCollision { get; }

    /// <summary>Played on a collision hit (not on a ray hit).</summary>
    public abstract CameraShakePresetType CameraShakePresetType { get; }

    public abstract HapticType HapticType { get; }

    /// <summary>A new impact for one launched projectile.</summary>
    public abstract IProjectileImpact Create(DamageableMapperService damageableMapper, Team shooterTeam);
}
