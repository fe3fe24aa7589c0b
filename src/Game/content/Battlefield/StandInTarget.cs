/*
 * Gives hits something to land on without a full character. The constructor hangs a pivot above
 * the body and registers the target with the damage mapper and the health bar service. From then
 * on TakeDamage lowers the value read through Health and sends the number to the counter service
 * at the pivot's world position.
 */
using System.Numerics;
using Fenrook.Battle.Damage;
using Fenrook.Battle.FloatingCounters;
using Fenrook.Battle.HealthBar;
using Fenrook.Engine;

namespace Fenrook.Content.Battlefield;

/// <summary>
/// A fixture in place of a character: a figure whose colliders are registered for hits, with a
/// health bar at its pivot and a floating number for every hit above 0.
/// </summary>
public sealed class StandInTarget : IDamageable, IHealthData
{
    public const float PivotHeight = 2.35f;

    private readonly FloatingCounterService _floatingCounterService;
    private float _health;

    public StandInTarget(SceneObject body, float maxHealth, DamageableMapperService damageableMapper, HealthBarService healthBarService, FloatingCounterService floatingCounterService)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(damageableMapper);
        ArgumentNullException.ThrowIfNull(healthBarService);
        _floatingCounterService = floatingCounterService ?? throw new ArgumentNullException(nameof(floatingCounterService));
        Body = body;
        MaxHealth = maxHealth;
        _health = maxHealth;
        Pivot = new SceneObject("Health Bar Pivot").Transform;
        Pivot.SetParent(body.Transform, worldPositionStays: false);
        Pivot.LocalPosition = new Vector3(0f, PivotHeight, 0f);
        // Registered last, since both calls hand out this object: Health, MaxHealth and Pivot are
        // already set if a service reads them at once.
        damageableMapper.Register(this, body.Transform);
        healthBarService.Register(Pivot, this);
    }

    public SceneObject Body { get; }

    public Transform Pivot { get; }

    public float Health => _health;

    public float MaxHealth { get; }

    public int HitCount { get; private set; }

    public void TakeDamage(DamageInfo damageInfo)
    {
        HitCount++;
        // The value is not clamped: from 10, two hits of 6 leave -2. A hit of 0 still counts in
        // HitCount but shows no number.
        _health -= damageInfo.Damage;
        if (damageInfo.Damage > 0f)
        {
            _floatingCounterService.ShowDamage(damageInfo.Damage, Pivot.Position);
        }
    }
}
