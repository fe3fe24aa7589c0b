using System.Numerics;
using Fenrook.Battle.Damage;
using Fenrook.Engine;

namespace Fenrook.Battle.Projectiles;

/// <summary>The root component of a projectile template: what the flight drives. No behaviour of its own.</summary>
public class ProjectileView : Component
{
    private Rigidbody? _rigidbody;
    private Collider? _collider;
    private CollisionHandler? _collisionHandler;
    private Vector3 _initialRotation;
    private bool _rotateCapsuleAlongVelocity;

    public Rigidbody? Rigidbody
    {
        get => _rigidbody;
        set => _rigidbody = value;
    }

    public Collider? Collider
    {
        get => _collider;
        set => _collider = value;
    }

    public CollisionHandler? CollisionHandler
    {
        get => _collisionHandler;
        set => _collisionHandler = value;
    }

    /// <summary>Starting value of the accumulated local spin, degrees.</summary>
    public Vector3 InitialRotation
    {
        get => _initialRotation;
        set => _initialRotation = value;
    }

    public bool RotateCapsuleAlongVelocity
    {
        get => _rotateCapsuleAlongVelocity;
        set => _rotateCapsuleAlongVelocity = value;
    }
}
