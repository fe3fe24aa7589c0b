using Fenrook.Engine;

namespace Fenrook.Battle.Damage;

/// <summary>One body's registration for collision damage, built by the registrant.</summary>
public sealed class CollisionDamageContext
{
    /// <summary>The body's own damageable; may be missing.</summary>
    public IDamageable? Self;

    /// <summary>Whose speed gates the contacts; may be missing (then nothing is gated).</summary>
    public Rigidbody? Rigidbody;

    /// <summary>The body's colliders; entries may be missing.</summary>
    public Collider?[] Colliders = [];

    public CollisionDamageSettings Settings = CollisionDamageSettings.Default;
}
