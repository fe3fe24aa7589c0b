/*
 * Lets a projectile travel through targets and decides when it is spent. OnInitialize must supply
 * the view first, since speed and drag are read from and written to its rigidbody. OnImpact deals
 * one-time damage and applies drag, OnCollisionStay adds timed carving without damage, and
 * OnFixedTick watches the speed. ShouldBeDestroyed is raised there alone, once the projectile has
 * been fast, has hit something and has become slow.
 */
using System.Numerics;
using Fenrook.Battle.Damage;
using Fenrook.Battle.Terrain;
using Fenrook.Engine;

namespace Fenrook.Battle.Projectiles.Impact;

/// <summary>
/// Armed once fast enough; passes through, damaging each damageable once; slowed after its first
/// hit; ends when armed, hit and slow again; carves what it grinds along at most every tick interval.
/// </summary>
public sealed class PiercingImpact : IProjectileImpact
{
    private readonly PiercingImpactConfig _config;
    private readonly DamageableMapperService _damageableMapper;
    /// <summary>
    /// Lives as long as this impact, so a target touched again later in the flight takes no second
    /// hit.
    /// </summary>
    private readonly HashSet<IDamageable> _hitDamageables = new(ReferenceEqualityComparer.Instance);
    private ProjectileView? _view;
    private bool _hasCollided;
    /// <summary>
    /// Latched: it stays true once the speed has reached the threshold, so later slowing counts as
    /// being spent.
    /// </summary>
    private bool _reachedVelocityThreshold;
    private bool _dragApplied;
    private float _lastContinuousTerraformingTime;

    public PiercingImpact(PiercingImpactConfig config, DamageableMapperService damageableMapper)
    {
        _config = config;
        _damageableMapper = damageableMapper;
    }

    public bool ShouldBeDestroyed { get; private set; }

    public bool ShouldRaycast => false;

    public int GetRaycastMask() => 0;

    /// <summary>Radius and paint radius kept, the depth scaled by clamp(speed / (2 × threshold), 0, 1).</summary>
    public static TerraformingImpactInfo ScaleTerraformingByVelocity(TerraformingImpactInfo info, float horizontalSpeed, float threshold)
    {
        // A threshold of 0 would give 0/0: the full depth then.
        float factor = threshold > 0f ? Math.Clamp(horizontalSpeed / (2f * threshold), 0f, 1f) : 1f;
        // With a threshold of 5, speed 5 gives half depth and speed 10 or more gives full depth.
        // OnCollisionStay rejects speeds below the threshold, so through that path a positive
        // threshold yields factors from 0.5 to 1.
        return new TerraformingImpactInfo(info.Radius, info.Depth * factor, info.PaintRadius);
    }

    public void OnInitialize(ProjectileView view) => _view = view;

    public void OnFixedTick(float deltaTime)
    {
        var body = _view?.Rigidbody;
        if (!body.IsAlive())
        {
            return;
        }

        float speed = body.LinearVelocity.Length();
        // Without this arming step, a projectile that hits something while still slow after launch
        // would end at once.
        if (!_reachedVelocityThreshold)
        {
            if (speed < _config.VelocityThreshold)
            {
                return;
            }

            _reachedVelocityThreshold = true;
        }

        if (_hasCollided && speed < _config.VelocityThreshold)
        {
            ShouldBeDestroyed = true;
        }
    }

    public void OnImpact(Vector3 impactPoint, Vector3 impulse, Collider? hitCollider)
    {
        // Set before any lookup, so hits on things that take no damage also count towards ending
        // the flight.
        _hasCollided = true;
        var body = _view?.Rigidbody;
        // The flag is set only when a live body is there to slow, so without one a later impact
        // tries again.
        if (!_dragApplied && body.IsAlive())
        {
            _dragApplied = true;
            body.Drag = _config.DragAfterFirstCollision;
            body.AngularDrag = _config.AngularDragAfterFirstCollision;
        }

        // The order matters: Add comes last, so it records only found damageables, and its false
        // result marks a repeat hit.
        if (hitCollider is null || !_damageableMapper.TryGetDamageable(hitCollider, out var damageable) || !_hitDamageables.Add(damageable))
        {
            return;
        }

        damageable.TakeDamage(new DamageInfo
        {
            Damage = _config.Damage,
            DamageType = DamageType.Piercing,
            WorldPosition = impactPoint,
            ImpulseDirection = ImpactMath.WithUpward(ImpactMath.UnitTravelDirection(impulse), _config.UpwardModifier),
            ImpulseForce = _config.ImpulseForce,
            TerraformingImpactInfo = _config.TerraformingImpactInfo,
        });
    }

    public void OnCollisionStay(Vector3 impactPoint, Vector3 impulse, Collider? hitCollider)
    {
        var body = _view?.Rigidbody;
        if (!body.IsAlive())
        {
            return;
        }

        // One timer serves all contacts of this projectile, so touching several colliders does not
        // multiply the carving.
        float now = Time.FixedTime;
        if (now - _lastContinuousTerraformingTime < _config.ContinuousTerraformingTickInterval)
        {
            return;
        }

        var v = body.LinearVelocity;
        // Vertical speed is left out: velocity (3, -20, 4) counts as 5, so falling alone does not
        // carve.
        float horizontal = MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));
        float threshold = _config.ContinuousTerraformingVelocityThreshold;
        if (horizontal < threshold)
        {
            return;
        }

        // The interval is used up even if the collider turns out not to be damageable; the next
        // attempt waits for a full interval.
        _lastContinuousTerraformingTime = now;
        if (hitCollider is null || !_damageableMapper.TryGetDamageable(hitCollider, out var damageable))
        {
            return;
        }

        // Zero damage and force make this a carving request only, which is why it may repeat on
        // targets already in the hit set.
        damageable.TakeDamage(new DamageInfo
        {
            Damage = 0f,
            DamageType = DamageType.Piercing,
            WorldPosition = impactPoint,
            ImpulseDirection = ImpactMath.UnitTravelDirection(impulse),
            ImpulseForce = 0f,
            TerraformingImpactInfo = ScaleTerraformingByVelocity(_config.ContinuousTerraformingImpactInfo, horizontal, threshold),
        });
    }
}
