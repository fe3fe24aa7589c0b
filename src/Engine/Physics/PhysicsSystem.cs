using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// The physics of one engine: the world, the components that stand in it, and the two frame
/// hooks. In the Simulation phase of each fixed step it syncs transforms into the world (written
/// transforms teleport their bodies), steps the world and writes the simulated poses back, parents
/// first; in the Contacts phase it delivers the step's contact and trigger callbacks.
/// </summary>
public sealed class PhysicsSystem : IFrameHook
{
    private readonly List<Rigidbody> _rigidbodies = [];
    private readonly List<Collider> _colliders = [];
    private readonly List<CharacterJoint> _joints = [];
    private readonly List<ICollisionCallbacks> _listeners = [];
    private readonly Collision _sideA = new();
    private readonly Collision _sideB = new();
    private long _sequence;
    private bool _dispatching;

    private PhysicsSystem(GameEngine engine)
    {
        Engine = engine;
        engine.Loop.Add(FramePhase.Simulation, FrameOrder.Default, this);
        engine.Loop.Add(FramePhase.Contacts, FrameOrder.Default, this);
    }

    public GameEngine Engine { get; }

    public PhysicsWorld World { get; } = new();

    /// <summary>When set, a renderer draws the colliders and contacts (see <see cref="PhysicsDebugDraw"/>).</summary>
    public bool DebugDraw { get; set; }

    /// <summary>The physics of an engine, made on first use.</summary>
    public static PhysicsSystem For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSubsystem(static e => new PhysicsSystem(e));
    }

    /// <summary>The physics of the running engine, made on first use.</summary>
    public static PhysicsSystem Current => For(GameEngine.Running);

    public void Run(FramePhase phase)
    {
        if (phase == FramePhase.Simulation)
        {
            Simulate(Engine.Time.FixedDeltaTime);
        }
        else if (phase == FramePhase.Contacts)
        {
            DispatchEvents();
        }
    }

    /// <summary>One physics step outside the frame loop (the frame loop calls it in every fixed step).</summary>
    public void Simulate(float dt)
    {
        SyncTransforms();
        World.Step(dt);
        WriteBack();
    }

    /// <summary>Brings the world up to date with transforms written since the last step or query.</summary>
    public void SyncTransforms()
    {
        foreach (var rb in _rigidbodies)
        {
            SyncBodyFromTransform(rb);
        }

        foreach (var c in _colliders)
        {
            UpdatePose(c, force: false);
        }
    }

    internal void SyncBodyFromTransform(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null)
        {
            return;
        }

        var t = rb.Transform;
        int version = t.Version;
        if (version == rb.SyncedVersion)
        {
            return;
        }

        // Written by game code (or moved with a parent): the body goes there, without sweeping.
        body.Position = t.Position;
        body.Rotation = t.Rotation;
        rb.SyncedVersion = version;
        rb.WrittenPoseVersion = body.PoseVersion;
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        rb.Sequence = _sequence++;
        _rigidbodies.Add(rb);
        Reattach(rb);
        foreach (var j in _joints)
        {
            if (j.Joint is null)
            {
                j.Rebuild();
            }
        }
    }

    internal void RemoveRigidbody(Rigidbody rb, PhysicsBody body)
    {
        _rigidbodies.Remove(rb);
        foreach (var j in _joints)
        {
            if (j.Joint is { } joint && (joint.Body == body || joint.ConnectedBody == body))
            {
                j.Drop();
            }
        }

        Reattach(rb);
        World.RemoveBody(body);
    }

    internal PhysicsCollider AddCollider(Collider c)
    {
        c.Attached = FindRigidbody(c);
        var shape = World.CreateCollider(c.Attached?.Body, c.ShapeType);
        shape.Owner = c;
        shape.Layer = c.SceneObject.Layer;
        _colliders.Add(c);
        return shape;
    }

    /// <summary>The collider's shape exists: give it its pose and the pairs it ignores.</summary>
    internal void ShapeCreated(Collider c)
    {
        UpdatePose(c, force: true);
        if (c.IgnoredColliders is { } ignored)
        {
            foreach (var other in ignored)
            {
                if (other.Shape is not null)
                {
                    World.IgnoreCollision(c.Shape!, other.Shape);
                }
            }
        }
    }

    internal void RemoveCollider(Collider c)
    {
        _colliders.Remove(c);
        if (c.IgnoredColliders is { } ignored)
        {
            foreach (var other in ignored)
            {
                other.IgnoredColliders?.Remove(c);
            }
        }

        if (c.Shape is { } shape)
        {
            World.RemoveCollider(shape);
        }
    }

    internal void AddJoint(CharacterJoint j) => _joints.Add(j);

    internal void RemoveJoint(CharacterJoint j) => _joints.Remove(j);

    /// <summary>Gives the world shape the collider's pose (in its body's frame, or the world) and size.</summary>
    internal void UpdatePose(Collider c, bool force)
    {
        var shape = c.Shape;
        if (shape is null)
        {
            return;
        }

        var t = c.Transform;
        int version = t.Version;
        if (shape.Layer != c.SceneObject.Layer)
        {
            shape.Layer = c.SceneObject.Layer;
        }

        if (!force && version == c.SyncedVersion)
        {
            return;
        }

        c.SyncedVersion = version;
        Vector3 position;
        Quaternion rotation;
        var rb = c.Attached;
        if (rb?.Body is not null)
        {
            // Composed from the local poses below the body, so that it does not wobble with the
            // rounding of the world poses the body writes back every step.
            position = c.Center;
            rotation = Quaternion.Identity;
            var bodyTransform = rb.Transform;
            for (var node = t; node != bodyTransform && node is not null; node = node.Parent)
            {
                position = node.LocalPosition + Vector3.Transform(node.LocalScale * position, node.LocalRotation);
                rotation = node.LocalRotation * rotation;
            }

            position *= bodyTransform.LossyScale;
        }
        else
        {
            position = t.TransformPoint(c.Center);
            rotation = t.Rotation;
        }

        if (shape.LocalPosition != position || shape.LocalRotation != rotation)
        {
            shape.SetLocalPose(position, rotation);
        }

        c.ApplySize(shape, t.LossyScale);
    }

    /// <summary>The colliders under a rigidbody that came or went take the nearest live rigidbody at or above them.</summary>
    private void Reattach(Rigidbody changed)
    {
        var root = changed.Transform;
        foreach (var c in _colliders)
        {
            if (c.Attached != changed && c.Transform != root && !c.Transform.IsChildOf(root))
            {
                continue;
            }

            var rb = FindRigidbody(c);
            if (rb == c.Attached && c.Shape?.Body == rb?.Body)
            {
                continue;
            }

            c.Attached = rb;
            if (c.Shape is { } shape)
            {
                World.AttachCollider(shape, rb?.Body);
                UpdatePose(c, force: true);
            }
        }
    }

    private static Rigidbody? FindRigidbody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.Body is not null)
            {
                return rb;
            }
        }

        return null;
    }

    // After the step: simulated poses go to the transforms, parents before children, so that a
    // child written after its parent keeps the world pose its body has.
    private void WriteBack()
    {
        foreach (var rb in _rigidbodies)
        {
            int depth = 0;
            for (var p = rb.Transform.Parent; p is not null; p = p.Parent)
            {
                depth++;
            }

            rb.Depth = depth;
        }

        for (int i = 1; i < _rigidbodies.Count; i++)
        {
            var item = _rigidbodies[i];
            int j = i - 1;
            while (j >= 0 && (_rigidbodies[j].Depth > item.Depth || (_rigidbodies[j].Depth == item.Depth && _rigidbodies[j].Sequence > item.Sequence)))
            {
                _rigidbodies[j + 1] = _rigidbodies[j];
                j--;
            }

            _rigidbodies[j + 1] = item;
        }

        foreach (var rb in _rigidbodies)
        {
            var body = rb.Body;
            if (body is null)
            {
                continue;
            }

            var t = rb.Transform;
            bool moved = body.IsKinematic ? body.State.SweptStep == World.StepCount : body.PoseVersion != rb.WrittenPoseVersion;
            if (!moved && body.IsKinematic)
            {
                // A kinematic body follows its transform: a parent written just before moved it,
                // and the next sync takes it there.
                continue;
            }

            // Moved by the solver, or dragged along by a parent written just before: a dynamic
            // body keeps its own pose.
            if (moved || t.Version != rb.SyncedVersion)
            {
                t.SetPositionAndRotation(body.Position, body.Rotation);
            }

            rb.SyncedVersion = t.Version;
            rb.WrittenPoseVersion = body.PoseVersion;
        }
    }

    private void DispatchEvents()
    {
        if (_dispatching)
        {
            return;
        }

        _dispatching = true;
        try
        {
            var events = World.Events;
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (e.ColliderA.Owner is not Collider a || e.ColliderB.Owner is not Collider b)
                {
                    continue;
                }

                Deliver(a, b, e, sideA: true);
                Deliver(b, a, e, sideA: false);
            }
        }
        finally
        {
            _dispatching = false;
        }
    }

    private void Deliver(Collider self, Collider other, in PhysicsContactEvent e, bool sideA)
    {
        if (!self.IsAlive() || !other.IsAlive())
        {
            return;
        }

        Collision? collision = null;
        if (!e.IsTrigger)
        {
            collision = sideA ? _sideA : _sideB;
            collision.Set(self, other, e, sideA);
        }

        DeliverTo(self.SceneObject, e.Type, collision, other);
        var rb = self.AttachedRigidbody;
        if (rb is not null && rb.SceneObject != self.SceneObject)
        {
            DeliverTo(rb.SceneObject, e.Type, collision, other);
        }
    }

    private void DeliverTo(SceneObject target, ContactEventType type, Collision? collision, Collider other)
    {
        if (!target.IsAlive())
        {
            return;
        }

        target.GetComponents(_listeners);
        foreach (var listener in _listeners)
        {
            if (listener is not Component { IsActiveAndEnabled: true })
            {
                continue;
            }

            try
            {
                switch (type)
                {
                    case ContactEventType.CollisionEnter:
                        listener.OnCollisionEnter(collision!);
                        break;
                    case ContactEventType.CollisionStay:
                        listener.OnCollisionStay(collision!);
                        break;
                    case ContactEventType.CollisionExit:
                        listener.OnCollisionExit(collision!);
                        break;
                    case ContactEventType.TriggerEnter:
                        listener.OnTriggerEnter(other);
                        break;
                    case ContactEventType.TriggerStay:
                        listener.OnTriggerStay(other);
                        break;
                    default:
                        listener.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                ConsoleLog.Exception(ex);
            }
        }

        _listeners.Clear();
    }

    /// <summary>Stops (or restarts) contacts between two colliders, for as long as both exist.</summary>
    internal void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        if (a == b)
        {
            return;
        }

        if (ignore)
        {
            a.IgnoredColliders ??= [];
            b.IgnoredColliders ??= [];
            if (!a.IgnoredColliders.Contains(b))
            {
                a.IgnoredColliders.Add(b);
                b.IgnoredColliders.Add(a);
            }
        }
        else
        {
            a.IgnoredColliders?.Remove(b);
            b.IgnoredColliders?.Remove(a);
        }

        if (a.Shape is not null && b.Shape is not null)
        {
            World.IgnoreCollision(a.Shape, b.Shape, ignore);
        }
    }
}
