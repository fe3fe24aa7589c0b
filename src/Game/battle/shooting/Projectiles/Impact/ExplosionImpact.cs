/*
 * Turns one hit into area damage. OnImpact gathers the colliders in a sphere, maps them to
 * damageables, drops repeats and the shooter's team, then sends each remaining target damage and
 * push scaled by distance. The scratch collections are static and shared by all instances, so they
 * are emptied before and after each use.
 */
using System.Numerics;
using Fenrook.Battle.Damage;
using Fenrook.Engine;

namespace Fenrook.Battle.Projectiles.Impact;

/// <summary>Damages every damageable in the sphere once, measured at the first of its colliders found; the shooter's own characters are spared.</summary>
public sealed class ExplosionImpact : IProjectileImpact
{
    // Main thread only: one explosion at a time, so the scratch lists are shared.
    private static readonly List<Collider> Found = new(64);
    /// <summary>
    /// Compares by reference, so two distinct targets that happen to be equal by value both take
    /// damage.
    /// </summary>
    private static readonly HashSet<IDamageable> Hit = new(ReferenceEqualityComparer.Instance);

    private readonly ExplosionImpactConfig _config;
    private readonly DamageableMapperService _damageableMapper;
    private readonly Team _shooterTeam;

    public ExplosionImpact(ExplosionImpactConfig config, DamageableMapperService damageableMapper, Team shooterTeam)
    {
        _config = config;
        _damageableMapper = damageableMapper;
        _shooterTeam = shooterTeam;
    }

    public bool ShouldBeDestroyed { get; private set; }

    public void OnImpact(Vector3 impactPoint, Vector3 impulse, Collider? hitCollider)
    {
        // The struck collider gets no special treatment; the sphere query alone decides who is
        // affected.
        ShouldBeDestroyed = true;
        Found.Clear();
        Hit.Clear();
        Fenrook.Engine.Physics.OverlapSphere(impactPoint, _config.ExplosionRadius, Found, Fenrook.Engine.Physics.AllLayers);
        try
        {
            foreach (var collider in Found)
            {
                // A target with several colliders is found several times; the first one in query
                // order sets its distance and direction, and later ones are skipped.
                if (!_damageableMapper.TryGetDamageable(collider, out var damageable) || Hit.Contains(damageable))
                {
                    continue;
                }

                // Targets for which no team is found pass this test and are damaged.
                if (ShotTargets.TryGetTeam(damageable, out var team) && team == _shooterTeam)
                {
                    continue;
                }

                Hit.Add(damageable);
                var centre = collider.Transform.Position;
                // Distance as a share of the radius: 2 units away with radius 5 gives 0.4. It is
                // measured to the transform's position, not the collider's surface, so it can
                // exceed 1 for a large collider that only partly overlaps. A radius of 0 gives 0
                // rather than a division by zero.
                float t = _config.ExplosionRadius > 0f ? Vector3.Distance(impactPoint, centre) / _config.ExplosionRadius : 0f;
                var offset = centre - impactPoint;
                float length = offset.Length();
                var direction = length <= 1e-5f ? Vector3.Zero : offset / length;
                // A target positioned at the impact point has no direction of its own, so it is
                // pushed straight up.
                if (direction.LengthSquared() < 0.001f)
                {
                    direction = Vector3.UnitY;
                }

                damageable.TakeDamage(new DamageInfo
                {
                    Damage = _config.DamageFalloff.Evaluate(t) * _config.Damage,
                    DamageType = DamageType.Explosion,
                    WorldPosition = impactPoint,
                    ImpulseDirection = ImpactMath.WithUpward(direction, _config.UpwardModifier),
                    ImpulseForce = _config.ImpulseFalloff.Evaluate(t) * _config.ImpulseForce,
                    TerraformingImpactInfo = _config.TerraformingImpactInfo,
                });
            }
        }
        finally
        {
            // Runs even if TakeDamage throws, so the static collections do not keep references to
            // scene objects between explosions.
            Found.Clear();
            Hit.Clear();
        }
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
