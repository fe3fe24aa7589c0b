using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Battle.Damage;

/// <summary>
/// Turns hard contacts of registered bodies into hits: the damage comes from the contact's impulse
/// and goes to the damageable that owns the other collider, and, when the body asks, to the body.
/// </summary>
public sealed class CollisionDamageService
{
    public const string MissingSelfError = "CollisionDamageService: DamageSelf is enabled but no IDamageable was provided";

    private readonly DamageableMapperService _damageableMapper;
    private readonly CollisionDamageConfig _config;
    private readonly Dictionary<CollisionHandler, CollisionDamageContext> _contexts = new(ReferenceEqualityComparer.Instance);
    private readonly Action<CollisionHandler, Collision> _onCollisionEntered;

    public CollisionDamageService(DamageableMapperService damageableMapper, CollisionDamageConfig config)
    {
        _damageableMapper = damageableMapper ?? throw new ArgumentNullException(nameof(damageableMapper));
        _config = config ?? throw new ArgumentNullException(nameof(config));
        _onCollisionEntered = OnCollisionEntered;
    }

    public void Register(CollisionHandler handler, CollisionDamageContext context)
    {
        ArgumentNullException.ThrowIfNull(handler);
        ArgumentNullException.ThrowIfNull(context);
        Unregister(handler);
        _contexts[handler] = context;
        handler.CollisionEntered += _onCollisionEntered;
    }

    public void Unregister(CollisionHandler handler)
    {
        if (handler is not null && _contexts.Remove(handler))
        {
            handler.CollisionEntered -= _onCollisionEntered;
        }
    }

    /// <summary>The smaller of coefficient × impulse × the config's damage per impulse and the cap.</summary>
    public float CalculateDamage(float impulseMagnitude, float coefficient) =>
        MathF.Min(_config.ImpulseDamageCoefficient * impulseMagnitude * coefficient, _config.MaxDamage);

    /// <summary>
    /// Stops the body's colliders from colliding again with the moving colliders of the damageable
    /// that owns the target. Static colliders (the terrain's, say) stay solid, so the body keeps
    /// its footing.
    /// </summary>
    public void IgnoreCollisionsWith(Collider?[] ownColliders, Collider target)
    {
        ArgumentNullException.ThrowIfNull(ownColliders);
        if (!target.IsAlive())
        {
            return;
        }

        if (_damageableMapper.TryGetDamageable(target, out var owner) &&
            _damageableMapper.TryGetColliders(owner, out var targets))
        {
            for (int i = 0; i < targets.Count; i++)
            {
                IgnoreWithMoving(ownColliders, targets[i]);
            }
        }
        else
        {
            IgnoreWithMoving(ownColliders, target);
        }
    }

    private static void IgnoreWithMoving(Collider?[] ownColliders, Collider? other)
    {
        if (!other.IsAlive() || other.AttachedRigidbody is null)
        {
            return;
        }

        foreach (var own in ownColliders)
        {
            if (own.IsAlive() && !ReferenceEquals(own, other))
            {
                Physics.IgnoreCollision(own, other);
            }
        }
    }

    private void OnCollisionEntered(CollisionHandler handler, Collision collision)
    {
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : collision.Transform.Position;
        HandleContact(handler, collision.Collider, collision.Impulse, point, collision.ThisCollider.AttachedRigidbody);
    }

    /// <summary>
    /// The start of a contact: the other collider, the total impulse the other gave the body, the
    /// first contact point and the rigidbody that impulse went to.
    /// </summary>
    internal void HandleContact(CollisionHandler handler, Collider other, Vector3 impulse, Vector3 contactPoint, Rigidbody? impulseReceiver = null)
    {
        if (!_contexts.TryGetValue(handler, out var context) ||
            IsBelowVelocityThreshold(context.Rigidbody, ReferenceEquals(impulseReceiver, context.Rigidbody) ? impulse : Vector3.Zero))
        {
            return;
        }

        float magnitude = impulse.Length();
        ProcessTargetDamage(context, other, magnitude, contactPoint);
        ProcessSelfDamage(context, magnitude, contactPoint);
    }

    /// <summary>
    /// Contacts arrive after the solver, when a body stopped by the contact reads still; its speed
    /// coming in is what it has now less what the contact's impulse gave it.
    /// </summary>
    internal bool IsBelowVelocityThreshold(Rigidbody? rigidbody, Vector3 contactImpulse)
    {
        if (!rigidbody.IsAlive())
        {
            return false;
        }

        var velocity = rigidbody.LinearVelocity;
        if (!rigidbody.IsKinematic && rigidbody.Mass > 0f)
        {
            velocity -= contactImpulse / rigidbody.Mass;
        }

        return velocity.Length() < _config.MinVelocityThreshold &&
            rigidbody.AngularVelocity.Length() < _config.MinAngularVelocityThreshold;
    }

    internal void ProcessTargetDamage(CollisionDamageContext context, Collider other, float magnitude, Vector3 point)
    {
        if (!_damageableMapper.TryGetDamageable(other, out var target) || ReferenceEquals(target, context.Self))
        {
            return;
        }

        float damage = CalculateDamage(magnitude, context.Settings.DamageCoefficient);
        if (damage < _config.MinDamage)
        {
            return;
        }

        target.TakeDamage(Hit(damage, point));
        IgnoreCollisionsWith(context.Colliders, other);
    }

    internal void ProcessSelfDamage(CollisionDamageContext context, float magnitude, Vector3 point)
    {
        if (!context.Settings.DamageSelf)
        {
            return;
        }

        if (context.Self is null)
        {
            ConsoleLog.Error(MissingSelfError);
            return;
        }

        float damage = CalculateDamage(magnitude, context.Settings.SelfDamageCoefficient);
        if (damage < _config.MinDamage)
        {
            return;
        }

        context.Self.TakeDamage(Hit(damage, point));
    }

    private static DamageInfo Hit(float damage, Vector3 point) => new()
    {
        Damage = damage,
        DamageType = DamageType.Piercing,
        WorldPosition = point,
    };
}
