using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// The engine's rigid-body world: bodies, colliders and joints, stepped with substepped
/// position-based dynamics (see docs/architecture.md, "Physics"). Knows nothing of scene objects.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Layer 2 is invisible to rays unless asked for.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>The mask rays use by default: every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public const int AllLayers = -1;

    private readonly List<PhysicsBody> _bodies = [];
    private readonly List<PhysicsCollider> _colliders = [];
    private readonly List<PhysicsJoint> _joints = [];
    private readonly HashSet<ulong> _ignoredPairs = [];
    private readonly int[] _layerCollisionMasks = CreateLayerCollisionMasks();
    private readonly Broadphase _broadphase = new();
    private int _nextBodyId = 1;
    private int _nextColliderId = 1;
    private int _substeps = 6;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Solver substeps per step; more is stiffer and slower.</summary>
    public int Substeps
    {
        get => _substeps;
        set => _substeps = Math.Clamp(value, 1, 64);
    }

    /// <summary>Seconds a body must stay under its sleep threshold before it falls asleep.</summary>
    public float TimeToSleep { get; set; } = 0.5f;

    /// <summary>Steps taken so far.</summary>
    public int StepCount { get; private set; }

    public IReadOnlyList<PhysicsBody> Bodies => _bodies;

    public IReadOnlyList<PhysicsCollider> Colliders => _colliders;

    public IReadOnlyList<PhysicsJoint> Joints => _joints;

    // For the stages of the step.
    internal List<PhysicsBody> BodyList => _bodies;

    internal List<PhysicsCollider> ColliderList => _colliders;

    internal List<PhysicsJoint> JointList => _joints;

    internal HashSet<ulong> IgnoredPairs => _ignoredPairs;

    /// <summary>Pairs ignored by <see cref="IgnoreCollision"/> and not yet restarted or removed.</summary>
    public int IgnoredPairCount => _ignoredPairs.Count;

    internal Broadphase Broadphase => _broadphase;

    public PhysicsBody CreateBody(Vector3 position, Quaternion rotation)
    {
        var body = new PhysicsBody(this, _nextBodyId++, position, rotation) { Index = _bodies.Count };
        _bodies.Add(body);
        return body;
    }

    /// <summary>Removes the body with its colliders and joints.</summary>
    public void RemoveBody(PhysicsBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (body.IsRemoved || body.World != this)
        {
            return;
        }

        WakeAround(body);
        for (int i = body.ColliderList.Count - 1; i >= 0; i--)
        {
            RemoveCollider(body.ColliderList[i]);
        }

        for (int i = _joints.Count - 1; i >= 0; i--)
        {
            if (_joints[i].Body == body || _joints[i].ConnectedBody == body)
            {
                RemoveJoint(_joints[i]);
            }
        }

        int index = body.Index;
        int last = _bodies.Count - 1;
        _bodies[index] = _bodies[last];
        _bodies[index].Index = index;
        _bodies.RemoveAt(last);
        body.Index = -1;
        body.IsRemoved = true;
    }

    public PhysicsCollider CreateSphere(PhysicsBody? body, float radius, Vector3 position = default) =>
        Configure(CreateCollider(body, ShapeType.Sphere), position, Quaternion.Identity, c => c.Radius = radius);

    public PhysicsCollider CreateCapsule(PhysicsBody? body, float radius, float height, CapsuleDirection direction, Vector3 position = default, Quaternion? rotation = null) =>
        Configure(CreateCollider(body, ShapeType.Capsule), position, rotation ?? Quaternion.Identity, c =>
        {
            c.Radius = radius;
            c.Height = height;
            c.Direction = direction;
        });

    public PhysicsCollider CreateBox(PhysicsBody? body, Vector3 halfExtents, Vector3 position = default, Quaternion? rotation = null) =>
        Configure(CreateCollider(body, ShapeType.Box), position, rotation ?? Quaternion.Identity, c => c.HalfExtents = halfExtents);

    /// <summary>A static triangle mesh; on a body, only a kinematic body lets it collide.</summary>
    public PhysicsCollider CreateMesh(PhysicsBody? body, TriangleMesh? mesh, Vector3 position = default, Quaternion? rotation = null)
    {
        var c = Configure(CreateCollider(body, ShapeType.TriangleMesh), position, rotation ?? Quaternion.Identity, static _ => { });
        c.SetMesh(mesh, Vector3.One);
        return c;
    }

    /// <summary>A collider of the given shape with zero size; set its size and pose afterwards.</summary>
    public PhysicsCollider CreateCollider(PhysicsBody? body, ShapeType shape)
    {
        if (body is not null && (body.IsRemoved || body.World != this))
        {
            throw new InvalidOperationException("The body is not in this world.");
        }

        var c = new PhysicsCollider(this, body, shape, _nextColliderId++) { Index = _colliders.Count };
        _colliders.Add(c);
        body?.ColliderList.Add(c);
        body?.MarkMassDirty();
        _broadphase.Add(c);
        return c;
    }

    public void RemoveCollider(PhysicsCollider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        if (collider.IsRemoved || collider.World != this)
        {
            return;
        }

        WakeAround(collider);
        _broadphase.Remove(collider);
        _contactEvents.Forget(collider);

        // A removed collider's ignored pairs can never be asked again: kept, they would pile up with every ragdoll made.
        foreach (var partner in collider.IgnoredPartners)
        {
            _ignoredPairs.Remove(PairKey(collider, partner));
            partner.IgnoredPartners.Remove(collider);
        }

        collider.IgnoredPartners.Clear();
        int index = collider.Index;
        int last = _colliders.Count - 1;
        _colliders[index] = _colliders[last];
        _colliders[index].Index = index;
        _colliders.RemoveAt(last);
        collider.Index = -1;
        collider.IsRemoved = true;
        if (collider.Body is { } body)
        {
            body.ColliderList.Remove(collider);
            body.MarkMassDirty();
        }
    }

    /// <summary>
    /// Moves a collider onto another body (or makes it static), keeping its identity, its ignored
    /// pairs and its settings; its pose must be given again for the new frame.
    /// </summary>
    public void AttachCollider(PhysicsCollider collider, PhysicsBody? body)
    {
        ArgumentNullException.ThrowIfNull(collider);
        if (collider.IsRemoved || collider.Body == body)
        {
            return;
        }

        if (body is not null && (body.IsRemoved || body.World != this))
        {
            throw new InvalidOperationException("The body is not in this world.");
        }

        WakeAround(collider);
        _contactEvents.Forget(collider);
        if (collider.Body is { } old)
        {
            old.ColliderList.Remove(collider);
            old.MarkMassDirty();
            old.WakeUp();
        }

        collider.Body = body;
        collider.PoseStamp = -1;
        collider.ShapeVersion++;
        if (body is not null)
        {
            body.ColliderList.Add(collider);
            body.MarkMassDirty();
            body.WakeUp();
        }
    }

    /// <summary>Joins body to connected (or to its current place in the world) at a point of body's frame.</summary>
    public PhysicsJoint CreateJoint(PhysicsBody body, PhysicsBody? connected, Vector3 anchor, Vector3 twistAxis)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (body == connected)
        {
            throw new ArgumentException("A body cannot be joined to itself.", nameof(connected));
        }

        var joint = new PhysicsJoint(this, body, connected, anchor, twistAxis) { Index = _joints.Count };
        _joints.Add(joint);
        _jointSolver.MarkGroupsDirty();
        body.WakeUp();
        connected?.WakeUp();
        return joint;
    }

    public void RemoveJoint(PhysicsJoint joint)
    {
        ArgumentNullException.ThrowIfNull(joint);
        if (joint.IsRemoved || joint.World != this)
        {
            return;
        }

        int index = joint.Index;
        int last = _joints.Count - 1;
        _joints[index] = _joints[last];
        _joints[index].Index = index;
        _joints.RemoveAt(last);
        joint.Index = -1;
        joint.IsRemoved = true;
        _jointSolver.MarkGroupsDirty();
        joint.Body.WakeUp();
        joint.ConnectedBody?.WakeUp();
    }

    /// <summary>Stops (or restarts) contacts and trigger events between two colliders; queries are not affected.</summary>
    public void IgnoreCollision(PhysicsCollider a, PhysicsCollider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b)
        {
            return;
        }

        ulong key = PairKey(a, b);
        if (ignore)
        {
            if (_ignoredPairs.Add(key))
            {
                a.IgnoredPartners.Add(b);
                b.IgnoredPartners.Add(a);
            }
        }
        else if (_ignoredPairs.Remove(key))
        {
            a.IgnoredPartners.Remove(b);
            b.IgnoredPartners.Remove(a);
            a.Body?.WakeUp();
            b.Body?.WakeUp();
        }
    }

    public bool GetIgnoreCollision(PhysicsCollider a, PhysicsCollider b) =>
        a is not null && b is not null && _ignoredPairs.Contains(PairKey(a, b));

    /// <summary>
    /// Stops (or restarts) contacts and trigger events between every collider of one layer and
    /// every collider of the other (the same layer twice: among themselves); queries are not affected.
    /// </summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer1, 31);
        ArgumentOutOfRangeException.ThrowIfNegative(layer2);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer2, 31);
        if (ignore)
        {
            _layerCollisionMasks[layer1] &= ~(1 << layer2);
            _layerCollisionMasks[layer2] &= ~(1 << layer1);
            return;
        }

        _layerCollisionMasks[layer1] |= 1 << layer2;
        _layerCollisionMasks[layer2] |= 1 << layer1;

        // Sleepers of those layers may overlap now that they count again.
        foreach (var c in _colliders)
        {
            if (c.Layer == layer1 || c.Layer == layer2)
            {
                c.Body?.WakeUp();
            }
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 < 32 && (uint)layer2 < 32 && (_layerCollisionMasks[layer1] & (1 << layer2)) == 0;

    /// <summary>True when the pair may make contacts or trigger events: neither its layers nor the pair itself are ignored.</summary>
    internal bool PairMayTouch(PhysicsCollider a, PhysicsCollider b) =>
        (_layerCollisionMasks[a.Layer] & (1 << b.Layer)) != 0
        && (_ignoredPairs.Count == 0 || !_ignoredPairs.Contains(PairKey(a, b)));

    private static int[] CreateLayerCollisionMasks()
    {
        var masks = new int[32];
        Array.Fill(masks, -1);
        return masks;
    }

    internal static ulong PairKey(PhysicsCollider a, PhysicsCollider b) =>
        a.Id < b.Id ? ((ulong)(uint)a.Id << 32) | (uint)b.Id : ((ulong)(uint)b.Id << 32) | (uint)a.Id;

    internal void ColliderChanged(PhysicsCollider c, bool massChanged)
    {
        if (massChanged)
        {
            c.Body?.MarkMassDirty();
        }

        c.Body?.WakeUp();
    }

    internal void BodyChanged(PhysicsBody body)
    {
        body.MarkMassDirty();
        foreach (var c in body.ColliderList)
        {
            c.PoseStamp = -1;
        }
    }

    /// <summary>Refreshes a collider's world pose and tight box when its body moved since.</summary>
    internal void SyncPose(PhysicsCollider c)
    {
        var body = c.Body;
        int stamp = body?.PoseVersion ?? 0;
        if (c.PoseStamp == stamp && body is null)
        {
            return;
        }

        if (body is not null)
        {
            body.UpdateMass();
            stamp = body.PoseVersion;
            if (c.PoseStamp == stamp)
            {
                return;
            }

            var q = body.State.Orientation;
            c.WorldRotation = Quaternion.Normalize(q * c.LocalRotation);
            c.WorldPosition = body.State.CenterOfMass + Vector3.Transform(c.LocalPosition - body.State.LocalCenterOfMass, q);
        }
        else
        {
            c.WorldRotation = c.LocalRotation;
            c.WorldPosition = c.LocalPosition;
        }

        ComputeAabb(c);
        c.PoseStamp = stamp;
    }

    internal static void ComputeAabb(PhysicsCollider c)
    {
        switch (c.Shape)
        {
            case ShapeType.Sphere:
                {
                    var r = new Vector3(c.Radius);
                    c.AabbMin = c.WorldPosition - r;
                    c.AabbMax = c.WorldPosition + r;
                    break;
                }

            case ShapeType.Capsule:
                {
                    c.GetSegment(out var p0, out var p1);
                    var r = new Vector3(c.Radius);
                    c.AabbMin = Vector3.Min(p0, p1) - r;
                    c.AabbMax = Vector3.Max(p0, p1) + r;
                    break;
                }

            case ShapeType.Box:
                {
                    var q = c.WorldRotation;
                    var h = c.HalfExtents;
                    var e = Vector3.Abs(Vector3.Transform(new Vector3(h.X, 0f, 0f), q))
                        + Vector3.Abs(Vector3.Transform(new Vector3(0f, h.Y, 0f), q))
                        + Vector3.Abs(Vector3.Transform(new Vector3(0f, 0f, h.Z), q));
                    c.AabbMin = c.WorldPosition - e;
                    c.AabbMax = c.WorldPosition + e;
                    break;
                }

            default:
                {
                    var bvh = c.Bvh!;
                    if (bvh.NodeCount == 0)
                    {
                        c.AabbMin = c.AabbMax = c.WorldPosition;
                        break;
                    }

                    var center = (bvh.Min + bvh.Max) * 0.5f;
                    var ext = (bvh.Max - bvh.Min) * 0.5f;
                    var q = c.WorldRotation;
                    var e = Vector3.Abs(Vector3.Transform(new Vector3(ext.X, 0f, 0f), q))
                        + Vector3.Abs(Vector3.Transform(new Vector3(0f, ext.Y, 0f), q))
                        + Vector3.Abs(Vector3.Transform(new Vector3(0f, 0f, ext.Z), q));
                    var wc = c.WorldPosition + Vector3.Transform(center, q);
                    c.AabbMin = wc - e;
                    c.AabbMax = wc + e;
                    break;
                }
        }
    }

    /// <summary>Wakes every sleeping body whose colliders overlap the collider's box.</summary>
    internal void WakeAround(PhysicsCollider c)
    {
        if (c.IsRemoved)
        {
            return;
        }

        SyncPose(c);
        WakeInBox(c.AabbMin, c.AabbMax, c.Body);
    }

    internal void WakeAround(PhysicsBody body)
    {
        foreach (var c in body.ColliderList)
        {
            WakeAround(c);
        }
    }

    /// <summary>Wakes the sleepers over part of a mesh collider given in its own frame.</summary>
    internal void WakeInLocalBox(PhysicsCollider mesh, Vector3 min, Vector3 max)
    {
        SyncPose(mesh);
        var center = mesh.WorldPosition + Vector3.Transform((min + max) * 0.5f, mesh.WorldRotation);
        var ext = (max - min) * 0.5f;
        var q = mesh.WorldRotation;
        var e = Vector3.Abs(Vector3.Transform(new Vector3(ext.X, 0f, 0f), q))
            + Vector3.Abs(Vector3.Transform(new Vector3(0f, ext.Y, 0f), q))
            + Vector3.Abs(Vector3.Transform(new Vector3(0f, 0f, ext.Z), q));

        // A little room above the surface: what rests on it touches it from there.
        var pad = new Vector3(0.05f);
        WakeInBox(center - e - pad, center + e + pad, mesh.Body);
    }

    private void WakeInBox(Vector3 min, Vector3 max, PhysicsBody? except)
    {
        foreach (var body in _bodies)
        {
            if (!body.IsSleeping || body == except)
            {
                continue;
            }

            foreach (var other in body.ColliderList)
            {
                SyncPose(other);
                if (other.AabbMin.X <= max.X && other.AabbMax.X >= min.X && other.AabbMin.Y <= max.Y && other.AabbMax.Y >= min.Y && other.AabbMin.Z <= max.Z && other.AabbMax.Z >= min.Z)
                {
                    body.WakeUp();
                    break;
                }
            }
        }
    }

    private static PhysicsCollider Configure(PhysicsCollider c, Vector3 position, Quaternion rotation, Action<PhysicsCollider> setup)
    {
        setup(c);
        c.SetLocalPose(position, rotation);
        return c;
    }
}
