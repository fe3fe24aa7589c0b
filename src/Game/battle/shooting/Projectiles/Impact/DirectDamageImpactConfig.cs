/*
 * Holds the immutable settings of a single-target hit and creates the impact that reads them.
 * Create makes a new DirectDamageImpact per call, because that object keeps its own finished flag
 * while the config can be shared.
 */
using Fenrook.Battle.Cameras;
using Fenrook.Battle.Damage;
using Fenrook.Haptic;

namespace Fenrook.Battle.Projectiles.Impact;

/// <summary>Damages and pushes the one damageable hit.</summary>
public sealed class DirectDamageImpactConfig : ImpactConfig
{
    private readonly float _damage = 10f;
    private readonly float _impulseForce = 5f;
    /// <summary>
    /// Added to the y of the unit push direction; 0 leaves the push along the line of travel.
    /// </summary>
    private readonly float _upwardModifier = 0f;
    private readonly bool _shouldDestroyOnCollision = true;
    private readonly CameraShakePresetType _cameraShakePresetType = CameraShakePresetType.Light;
    private readonly HapticType _hapticType = HapticType.Selection;

    public DirectDamageImpactConfig()
    {
    }

    /// <summary>
    /// Destruction on collision, camera shake and haptic are not parameters and keep their field
    /// defaults.
    /// </summary>
    public DirectDamageImpactConfig(float damage, float impulseForce = 5f, float upwardModifier = 0f)
    {
        _damage = damage;
        _impulseForce = impulseForce;
        _upwardModifier = upwardModifier;
    }

    public float Damage => _damage;

    public float ImpulseForce => _impulseForce;

    public float UpwardModifier => _upwardModifier;

    public override bool ShouldDestroyOnCollision => _shouldDestroyOnCollision;

    public override CameraShakePresetType CameraShakePresetType => _cameraShakePresetType;

    public override HapticType HapticType => _hapticType;

    /// <summary>
    /// The shooter's team is not passed on, so this impact makes no distinction between teams.
    /// </summary>
    public override IProjectileImpact Create(DamageableMapperService damageableMapper, Team shooterTeam) => new DirectDamageImpact(this, damageableMapper);
}
