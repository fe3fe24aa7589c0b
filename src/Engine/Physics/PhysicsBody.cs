using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// A rigid body of a <see cref="PhysicsWorld"/>: dynamic (moved by the solver) or kinematic (moved
/// by game code, pushing dynamic bodies aside). Its pose is the pose of its frame (the transform it
/// stands for); the centre of mass and the inertia follow from its colliders.
/// </summary>
public sealed class PhysicsBody
{
    internal readonly List<PhysicsCollider> ColliderList = [];

    private float _mass = PhysicsDefaults.Mass;
    private bool _isKinematic;
    private bool _detectCollisions = true;
    private bool _velocityGivenWhileKinematic;
    private bool _massDirty = true;
    private RigidbodyConstraints _constraints;

    internal PhysicsBody(PhysicsWorld world, int id, Vector3 position, Quaternion rotation)
    {
        World = world;
        Id = id;
        State.CenterOfMass = position;
        State.Orientation = PhysicsCollider.NormalizeOrIdentity(rotation);
        State.SleepIsland = -1;
        State.SweptStep = -1;
    }

    public PhysicsWorld World { get; }

    /// <summary>Whatever the body stands for (the engine's rigidbody component).</summary>
    public object? Owner { get; set; }

    public bool IsRemoved { get; internal set; }

    public IReadOnlyList<PhysicsCollider> Colliders => ColliderList;

    /// <summary>World position of the body's frame. Setting it moves the body there at once.</summary>
    /// <remarks>Reading changes nothing: a pending change of mass moves the centre, never the frame.</remarks>
    public Vector3 Position
    {
        get => State.CenterOfMass - Vector3.Transform(State.LocalCenterOfMass, State.Orientation);

        set
        {
            UpdateMass();
            State.CenterOfMass = value + Vector3.Transform(State.LocalCenterOfMass, State.Orientation);
            HasKinematicTarget = false;
            PoseMoved();
            WakeUp();
        }
    }

    /// <summary>World rotation of the body's frame. Setting it turns the body at once.</summary>
    public Quaternion Rotation
    {
        get => State.Orientation;
        set
        {
            var frame = Position;
            State.Orientation = PhysicsCollider.NormalizeOrIdentity(value);
            State.CenterOfMass = frame + Vector3.Transform(State.LocalCenterOfMass, State.Orientation);
            HasKinematicTarget = false;
            HasPendingRotation = false;
            PoseMoved();
            WakeUp();
        }
    }

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            UpdateMass();
            return State.CenterOfMass;
        }
    }

    /// <summary>Metres per second. Setting a velocity wakes the body.</summary>
    public Vector3 LinearVelocity
    {
        get => State.LinearVelocity;
        set
        {
            State.LinearVelocity = value;
            if (_isKinematic)
            {
                _velocityGivenWhileKinematic = true;
            }

            WakeUp();
        }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => State.AngularVelocity;
        set
        {
            State.AngularVelocity = value;
            if (_isKinematic)
            {
                _velocityGivenWhileKinematic = true;
            }

            WakeUp();
        }
    }

    /// <summary>Kilograms; never below 1e-7.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = float.IsFinite(value) ? MathF.Max(1e-7f, value) : 1f;
            _massDirty = true;
        }
    }

    /// <summary>Linear damping per second.</summary>
    public float Drag { get; set; } = PhysicsDefaults.Drag;

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag { get; set; } = PhysicsDefaults.AngularDrag;

    public bool UseGravity { get; set; } = true;

    /// <summary>
    /// A kinematic body is moved only by game code. Turning a kinematic body dynamic starts it at
    /// rest, unless a velocity was given while it was kinematic.
    /// </summary>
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
            HasKinematicTarget = false;
            if (!value && !_velocityGivenWhileKinematic)
            {
                State.LinearVelocity = Vector3.Zero;
                State.AngularVelocity = Vector3.Zero;
            }

            _velocityGivenWhileKinematic = false;
            World.BodyChanged(this);
            WakeUp();
        }
    }

    /// <summary>When false, the body's colliders touch nothing (queries still see them).</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value)
            {
                return;
            }

            if (!value)
            {
                World.WakeAround(this);
            }

            _detectCollisions = value;
            World.BodyChanged(this);
            WakeUp();
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            State.AngularVelocity = FreezeAxes(State.AngularVelocity);
        }
    }

    /// <summary>Mass-normalised kinetic energy (m²/s²) under which the body may fall asleep.</summary>
    public float SleepThreshold { get; set; } = PhysicsDefaults.SleepThreshold;

    public bool IsSleeping { get; internal set; }

    internal int Id { get; }

    internal int Index { get; set; } = -1;

    /// <summary>Bumped whenever the pose changes, so colliders know to refresh their world pose.</summary>
    internal int PoseVersion { get; private set; }

    internal bool IsDynamic => !_isKinematic;

    internal bool HasKinematicTarget { get; set; }

    internal bool HasPendingRotation { get; set; }

    internal Vector3 KinematicTargetPosition { get; set; }

    internal Quaternion KinematicTargetRotation { get; set; } = Quaternion.Identity;

    internal Quaternion PendingRotation { get; set; } = Quaternion.Identity;

    /// <summary>The step's own state of the body (centre-of-mass pose, velocities, scratch).</summary>
    internal BodySolverState State;

    /// <summary>Wakes the body (and the bodies that fell asleep with it).</summary>
    public void WakeUp()
    {
        if (IsSleeping)
        {
            World.WakeIsland(this);
        }

        State.SleepTimer = 0f;
    }

    /// <summary>Puts the body to sleep at once; it stays put until something wakes it.</summary>
    public void Sleep()
    {
        if (IsRemoved || _isKinematic)
        {
            return;
        }

        World.PutToSleep(this, -1);
    }

    /// <summary>Adds a force (over the next step) or an impulse (now: Δv = J / m); wakes the body.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force))
        {
            return;
        }

        UpdateMass();
        if (mode == ForceMode.Impulse)
        {
            State.LinearVelocity += force * State.InverseMass;
        }
        else
        {
            State.AccumulatedForce += force;
        }

        WakeUp();
    }

    /// <summary>Adds a torque (over the next step) or an angular impulse (now: Δω = I⁻¹ J); wakes the body.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(torque))
        {
            return;
        }

        UpdateMass();
        if (mode == ForceMode.Impulse)
        {
            State.AngularVelocity = FreezeAxes(State.AngularVelocity + WorldInverseInertia().Transform(torque));
        }
        else
        {
            State.AccumulatedTorque += torque;
        }

        WakeUp();
    }

    /// <summary>
    /// Moves the body to a frame position during the next step: a kinematic body sweeps there,
    /// pushing what is in its way; a dynamic body is put there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (_isKinematic)
        {
            KinematicTargetPosition = position;
            if (!HasKinematicTarget)
            {
                KinematicTargetRotation = State.Orientation;
            }

            HasKinematicTarget = true;
            WakeUp();
        }
        else
        {
            Position = position;
        }
    }

    /// <summary>Turns the body's frame during the next step, the way <see cref="MovePosition"/> moves it.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        rotation = PhysicsCollider.NormalizeOrIdentity(rotation);
        if (_isKinematic)
        {
            if (!HasKinematicTarget)
            {
                KinematicTargetPosition = Position;
            }

            KinematicTargetRotation = rotation;
            HasKinematicTarget = true;
            WakeUp();
        }
        else
        {
            PendingRotation = rotation;
            HasPendingRotation = true;
            WakeUp();
        }
    }

    /// <summary>The velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        UpdateMass();
        return State.LinearVelocity + Vector3.Cross(State.AngularVelocity, worldPoint - State.CenterOfMass);
    }

    internal Matrix3 WorldInverseInertia()
    {
        if (_isKinematic)
        {
            return Matrix3.Zero;
        }

        var m = Matrix3.Rotate(State.LocalInverseInertia, State.Orientation);
        if (_constraints == RigidbodyConstraints.None)
        {
            return m;
        }

        // A frozen world axis gets no angular response: zero its row and column.
        var keep = new Vector3(
            (_constraints & RigidbodyConstraints.FreezeRotationX) != 0 ? 0f : 1f,
            (_constraints & RigidbodyConstraints.FreezeRotationY) != 0 ? 0f : 1f,
            (_constraints & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0f : 1f);
        var p = Matrix3.Diagonal(keep);
        return p * m * p;
    }

    internal Vector3 FreezeAxes(Vector3 w)
    {
        if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            w.X = 0f;
        }

        if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            w.Y = 0f;
        }

        if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            w.Z = 0f;
        }

        return w;
    }

    internal void PoseMoved()
    {
        PoseVersion++;
    }

    internal void MarkMassDirty() => _massDirty = true;

    /// <summary>Centre of mass and inertia from the colliders, mass spread by volume.</summary>
    internal void UpdateMass()
    {
        if (!_massDirty)
        {
            return;
        }

        _massDirty = false;
        var frame = State.CenterOfMass - Vector3.Transform(State.LocalCenterOfMass, State.Orientation);
        float totalVolume = 0f;
        var com = Vector3.Zero;
        float radius = 0f;
        foreach (var c in ColliderList)
        {
            if (!c.Enabled || c.IsTrigger || c.Shape == ShapeType.TriangleMesh)
            {
                continue;
            }

            float v = MassProperties.Volume(c);
            totalVolume += v;
            com += c.LocalPosition * v;
        }

        if (totalVolume > 1e-12f)
        {
            com /= totalVolume;
        }
        else
        {
            com = Vector3.Zero;
        }

        var inertia = Matrix3.Zero;
        if (totalVolume > 1e-12f)
        {
            foreach (var c in ColliderList)
            {
                if (!c.Enabled || c.IsTrigger || c.Shape == ShapeType.TriangleMesh)
                {
                    continue;
                }

                float v = MassProperties.Volume(c);
                float m = _mass * v / totalVolume;
                var local = Matrix3.Diagonal(MassProperties.UnitInertia(c) * m);
                inertia = inertia + Matrix3.Rotate(local, c.LocalRotation) + Matrix3.PointMass(c.LocalPosition - com, m);
            }
        }
        else
        {
            // No volume to go by (no colliders, or all of zero size): a solid ball of half a metre.
            inertia = Matrix3.Diagonal(new Vector3(0.4f * _mass * 0.25f));
        }

        foreach (var c in ColliderList)
        {
            radius = MathF.Max(radius, (c.LocalPosition - com).Length() + MassProperties.OuterRadius(c));
        }

        State.LocalCenterOfMass = com;
        State.BoundingRadius = radius;
        State.RotationalScale = (inertia.Row0.X + inertia.Row1.Y + inertia.Row2.Z) / (3f * _mass);
        State.InverseMass = 1f / _mass;
        State.LocalInverseInertia = inertia.Inverse();
        State.CenterOfMass = frame + Vector3.Transform(State.LocalCenterOfMass, State.Orientation);
        PoseMoved();
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
