/*
 * Holds the immutable settings of an area hit: base strengths, a radius, two falloff curves and
 * the carving info. ExplosionImpact evaluates the curves at distance divided by radius and
 * multiplies the results by the base damage and force. Create builds a fresh impact per call.
 */
using Fenrook.Battle.Cameras;
using Fenrook.Battle.Damage;
using Fenrook.Battle.Terrain;
using Fenrook.Engine;
using Fenrook.Haptic;

namespace Fenrook.Battle.Projectiles.Impact;

/// <summary>Damages and pushes every damageable in a sphere with distance falloff, and hands each its carving.</summary>
public sealed class ExplosionImpactConfig : ImpactConfig
{
    private readonly float _damage = 20f;
    /// <summary>
    /// Both the reach of the sphere query and the unit in which falloff distance is measured, so
    /// enlarging it also strengthens the effect on targets already in reach.
    /// </summary>
    private readonly float _explosionRadius = 5f;
    private readonly float _impulseForce = 10f;
    private readonly float _upwardModifier = 0f;
    /// <summary>
    /// Runs from 1 at the impact point to 0 at the radius: at a quarter of the radius the default
    /// force of 10 becomes 7.5.
    /// </summary>
    private readonly AnimationCurve _impulseFalloff = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    private readonly TerraformingImpactInfo _terraformingImpactInfo = default;
    /// <summary>
    /// Separate from the impulse curve, so damage and push can fade differently.
    /// </summary>
    private readonly AnimationCurve _damageFalloff = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    private readonly bool _shouldDestroyOnCollision = true;
    private readonly CameraShakePresetType _cameraShakePresetType = CameraShakePresetType.Light;
    private readonly HapticType _hapticType = HapticType.Selection;

    public ExplosionImpactConfig()
    {
    }

    /// <summary>
    /// The falloff curves are not parameters, so configs built here keep the linear defaults.
    /// </summary>
    public ExplosionImpactConfig(float damage, float explosionRadius, float impulseForce, TerraformingImpactInfo terraformingImpactInfo = default, float upwardModifier = 0f)
    {
        _damage = damage;
        _explosionRadius = explosionRadius;
        _impulseForce = impulseForce;
        _terraformingImpactInfo = terraformingImpactInfo;
        _upwardModifier = upwardModifier;
    }

    public float Damage => _damage;

    public float ExplosionRadius => _explosionRadius;

    public float ImpulseForce => _impulseForce;

    public float UpwardModifier => _upwardModifier;

    public AnimationCurve ImpulseFalloff => _impulseFalloff;

    public TerraformingImpactInfo TerraformingImpactInfo => _terraformingImpactInfo;

    public AnimationCurve DamageFalloff => _damageFalloff;

    public override bool ShouldDestroyOnCollision => _shouldDestroyOnCollision;

    public override CameraShakePresetType CameraShakePresetType => _cameraShakePresetType;

    public override HapticType HapticType => _hapticType;

    /// <summary>
    /// The team is handed over because the blast can reach the shooter's own characters, which the
    /// impact must skip.
    /// </summary>
    public override IProjectileImpact Create(DamageableMapperService damageableMapper, Team shooterTeam) => new ExplosionImpact(this, damageableMapper, shooterTeam);
}
