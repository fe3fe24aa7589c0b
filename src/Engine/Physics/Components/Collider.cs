using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// A collision shape on a scene object. It moves with the nearest rigidbody on its object or
/// above it, or stands still when there is none. Its layer is its object's layer; it tolerates
/// zero scale. A collider is its own identity: use it as a dictionary key.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private float _friction = PhysicsDefaults.Friction;
    private float _restitution = PhysicsDefaults.Restitution;
    private Vector3 _center;

    internal PhysicsCollider? Shape { get; private set; }

    internal PhysicsSystem? System { get; private set; }

    internal Rigidbody? Attached { get; set; }

    internal int SyncedVersion { get; set; } = -1;

    internal List<Collider>? IgnoredColliders { get; set; }

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            if (Shape is not null)
            {
                Shape.IsTrigger = value;
            }
        }
    }

    /// <summary>Friction coefficient; a pair uses the geometric mean of its two colliders.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            if (Shape is not null)
            {
                Shape.Friction = _friction;
            }
        }
    }

    /// <summary>Bounciness in [0, 1]; a pair uses the larger of its two colliders.</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            _restitution = Math.Clamp(value, 0f, 1f);
            if (Shape is not null)
            {
                Shape.Restitution = _restitution;
            }
        }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigidbody this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Attached.IsAlive() ? Attached : null;

    /// <summary>The world box around the shape (empty at the object's position before the collider is live).</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shape is null || System is null)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            System.SyncTransforms();
            return Shape.Bounds;
        }
    }

    internal abstract ShapeType ShapeType { get; }

    /// <summary>Gives the world shape its size for the object's world scale.</summary>
    internal abstract void ApplySize(PhysicsCollider shape, Vector3 scale);

    /// <summary>Size or centre changed: the world shape takes it at once.</summary>
    protected void ShapeChanged()
    {
        if (Shape is not null && System is not null)
        {
            System.UpdatePose(this, force: true);
        }
    }

    protected internal override void OnEnable()
    {
        var engine = SceneObject.Engine;
        if (engine is null)
        {
            return;
        }

        if (Shape is null)
        {
            System = PhysicsSystem.For(engine);
            Shape = System.AddCollider(this);
            Shape.IsTrigger = _isTrigger;
            Shape.Friction = _friction;
            Shape.Restitution = _restitution;
            Created(Shape);
            System.ShapeCreated(this);
        }

        Shape.Enabled = true;
    }

    /// <summary>Called once the world shape exists, for shapes with more to set up.</summary>
    private protected virtual void Created(PhysicsCollider shape)
    {
    }

    protected internal override void OnDisable()
    {
        if (Shape is not null)
        {
            Shape.Enabled = false;
        }
    }

    protected internal override void OnDestroy()
    {
        if (Shape is not null)
        {
            System!.RemoveCollider(this);
            Shape = null;
        }
    }
}
