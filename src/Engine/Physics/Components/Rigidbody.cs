using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// Puts its object under physics: the colliders on the object and on its children (down to the
/// next rigidbody) move with one body. Writing the transform teleports the body at the next step;
/// after each step the body's pose is written back to the transform. Settings made while the
/// object is inactive are kept and applied when it becomes live.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = PhysicsDefaults.Mass;
    private float _drag = PhysicsDefaults.Drag;
    private float _angularDrag = PhysicsDefaults.AngularDrag;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _detectCollisions = true;
    private RigidbodyConstraints _constraints;
    private float _sleepThreshold = PhysicsDefaults.SleepThreshold;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal PhysicsBody? Body { get; private set; }

    internal PhysicsSystem? System { get; private set; }

    // Transform version and body pose version at the last sync or write-back.
    internal int SyncedVersion { get; set; } = -1;

    internal int WrittenPoseVersion { get; set; } = -1;

    internal int Depth { get; set; }

    internal long Sequence { get; set; }

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = float.IsFinite(value) ? MathF.Max(1e-7f, value) : 1f;
            if (Body is not null)
            {
                Body.Mass = _mass;
            }
        }
    }

    /// <summary>Linear damping per second.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            if (Body is not null)
            {
                Body.Drag = _drag;
            }
        }
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            if (Body is not null)
            {
                Body.AngularDrag = _angularDrag;
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null)
            {
                Body.UseGravity = value;
            }
        }
    }

    /// <summary>Kinematic bodies follow their transform (or <see cref="MovePosition"/>); turned dynamic, they start at rest.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            if (Body is not null)
            {
                System!.SyncBodyFromTransform(this);
                Body.IsKinematic = value;
            }
            else if (!value)
            {
                _velocity = Vector3.Zero;
                _angularVelocity = Vector3.Zero;
            }
        }
    }

    /// <summary>When false the body's colliders touch nothing; rays still see them.</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set
        {
            _detectCollisions = value;
            if (Body is not null)
            {
                Body.DetectCollisions = value;
            }
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is not null)
            {
                Body.Constraints = value;
            }
        }
    }

    /// <summary>Mass-normalised kinetic energy under which the body may fall asleep.</summary>
    public float SleepThreshold
    {
        get => _sleepThreshold;
        set
        {
            _sleepThreshold = MathF.Max(0f, value);
            if (Body is not null)
            {
                Body.SleepThreshold = _sleepThreshold;
            }
        }
    }

    public Vector3 LinearVelocity
    {
        get => Body?.LinearVelocity ?? _velocity;
        set
        {
            _velocity = value;
            if (Body is not null)
            {
                Body.LinearVelocity = value;
            }
        }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity ?? _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is not null)
            {
                Body.AngularVelocity = value;
            }
        }
    }

    /// <summary>The body's world position; setting it moves body and transform at once.</summary>
    public Vector3 Position
    {
        get => Body?.Position ?? Transform.Position;
        set
        {
            Transform.Position = value;
            if (Body is not null)
            {
                Body.Position = value;
                SyncedVersion = Transform.Version;
            }
        }
    }

    /// <summary>The body's world rotation; setting it turns body and transform at once.</summary>
    public Quaternion Rotation
    {
        get => Body?.Rotation ?? Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (Body is not null)
            {
                Body.Rotation = value;
                SyncedVersion = Transform.Version;
            }
        }
    }

    public Vector3 WorldCenterOfMass => Body?.WorldCenterOfMass ?? Transform.Position;

    public bool IsSleeping => Body?.IsSleeping ?? false;

    public void WakeUp() => Body?.WakeUp();

    public void Sleep() => Body?.Sleep();

    /// <summary>A force over the next step, or an impulse now (Δv = J / m).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body is not null)
        {
            Body.AddForce(force, mode);
        }
        else if (mode == ForceMode.Impulse && !_isKinematic)
        {
            _velocity += force / _mass;
        }
    }

    /// <summary>A torque over the next step, or an angular impulse now (Δω = I⁻¹ J).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => Body?.AddTorque(torque, mode);

    /// <summary>Kinematic: sweeps to the position during the next step, pushing what is in the way. Dynamic: puts it there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (Body is null)
        {
            Transform.Position = position;
            return;
        }

        System!.SyncBodyFromTransform(this);
        Body.MovePosition(position);
    }

    /// <summary>Kinematic: turns during the next step. Dynamic: takes the rotation at the next step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (Body is null)
        {
            Transform.Rotation = rotation;
            return;
        }

        System!.SyncBodyFromTransform(this);
        Body.MoveRotation(rotation);
    }

    public Vector3 GetPointVelocity(Vector3 worldPoint) => Body?.GetPointVelocity(worldPoint) ?? Vector3.Zero;

    protected internal override void OnEnable()
    {
        var engine = SceneObject.Engine;
        if (engine is null)
        {
            return;
        }

        System = PhysicsSystem.For(engine);
        var body = System.World.CreateBody(Transform.Position, Transform.Rotation);
        body.Owner = this;
        body.Mass = _mass;
        body.Drag = _drag;
        body.AngularDrag = _angularDrag;
        body.UseGravity = _useGravity;
        body.IsKinematic = _isKinematic;
        body.DetectCollisions = _detectCollisions;
        body.Constraints = _constraints;
        body.SleepThreshold = _sleepThreshold;
        body.LinearVelocity = _velocity;
        body.AngularVelocity = _angularVelocity;
        Body = body;
        SyncedVersion = Transform.Version;
        System.AddRigidbody(this);
    }

    protected internal override void OnDisable()
    {
        if (Body is null)
        {
            return;
        }

        _velocity = Body.LinearVelocity;
        _angularVelocity = Body.AngularVelocity;
        var body = Body;
        Body = null;
        System!.RemoveRigidbody(this, body);
    }
}
