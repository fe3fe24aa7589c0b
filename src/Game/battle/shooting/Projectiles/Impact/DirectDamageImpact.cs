/*
 * Ends the projectile at its first hit and passes one damage packet to whatever damageable the
 * mapper finds for the collider. The state is a single flag, set in OnImpact and read through
 * ShouldBeDestroyed; contact, initialisation and physics steps need no work here.
 */
using System.Numerics;
using Fenrook.Battle.Damage;
using Fenrook.Battle.Terrain;
using Fenrook.Engine;

namespace Fenrook.Battle.Projectiles.Impact;

/// <summary>Any hit ends the projectile; a damageable hit takes the damage and the push.</summary>
public sealed class DirectDamageImpact : IProjectileImpact
{
    private readonly DirectDamageImpactConfig _config;
    private readonly DamageableMapperService _damageableMapper;

    public DirectDamageImpact(DirectDamageImpactConfig config, DamageableMapperService damageableMapper)
    {
        _config = config;
        _damageableMapper = damageableMapper;
    }

    public bool ShouldBeDestroyed { get; private set; }

    public void OnImpact(Vector3 impactPoint, Vector3 impulse, Collider? hitCollider)
    {
        // Set before the lookup, so a hit on nothing damageable, or with a null collider, still
        // finishes the projectile.
        ShouldBeDestroyed = true;
        if (hitCollider is null || !_damageableMapper.TryGetDamageable(hitCollider, out var damageable))
        {
            return;
        }

        // The upward modifier is added after normalising, so travel (1, 0, 0) with 0.5 becomes (1,
        // 0.5, 0), longer than a unit. The default terraforming info is passed, so this impact
        // supplies no carving of its own.
        damageable.TakeDamage(new DamageInfo
        {
            Damage = _config.Damage,
            DamageType = DamageType.Piercing,
            WorldPosition = impactPoint,
            ImpulseDirection = ImpactMath.WithUpward(ImpactMath.UnitTravelDirection(impulse), _config.UpwardModifier),
            ImpulseForce = _config.ImpulseForce,
            TerraformingImpactInfo = default(TerraformingImpactInfo),
        });
    }

    public void OnCollisionStay(Vector3 impactPoint, Vector3 impulse, Collider? hitCollider)
    {
    }

    public void OnInitialize(ProjectileView view)
    {
    }

    public void OnFixedTick(float deltaTime)
    {
    }
}
