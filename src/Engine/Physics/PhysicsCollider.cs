using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// One collision shape in a <see cref="PhysicsWorld"/>: on a body (posed relative to the body's
/// frame) or static (posed in the world). Sizes are world sizes: scale is applied by whoever makes
/// the collider. Identity is reference identity, so a collider can key a dictionary.
/// </summary>
public sealed class PhysicsCollider
{
    private readonly TriangleBvh? _bvh;
    private float _radius;
    private float _height;
    private Vector3 _halfExtents;
    private CapsuleDirection _direction = CapsuleDirection.Y;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private bool _enabled = true;
    private bool _isTrigger;
    private int _layer;
    private TriangleMesh? _mesh;
    private Vector3 _meshScale = Vector3.One;

    internal PhysicsCollider(PhysicsWorld world, PhysicsBody? body, ShapeType shape, int id)
    {
        World = world;
        Body = body;
        Shape = shape;
        Id = id;
        if (shape == ShapeType.TriangleMesh)
        {
            _bvh = new TriangleBvh();
        }
    }

    public PhysicsWorld World { get; }

    /// <summary>The colliders this one ignores by pair, so that its removal can drop those pairs.</summary>
    internal List<PhysicsCollider> IgnoredPartners { get; } = [];

    /// <summary>The body the collider moves with; null for a static collider.</summary>
    public PhysicsBody? Body { get; internal set; }

    public ShapeType Shape { get; }

    /// <summary>Whatever the collider stands for (the engine's collider component).</summary>
    public object? Owner { get; set; }

    /// <summary>True once removed from its world.</summary>
    public bool IsRemoved { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            if (!value)
            {
                World.WakeAround(this);
            }

            _enabled = value;
            Changed(massChanged: true);
        }
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                Changed(massChanged: true);
            }
        }
    }

    /// <summary>The physics layer, 0 to 31; the game uses 0 to 10.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            _layer = value;
        }
    }

    /// <summary>Coulomb friction coefficient; a pair uses the geometric mean of its two colliders.</summary>
    public float Friction { get; set; } = PhysicsDefaults.Friction;

    /// <summary>Bounciness in [0, 1]; a pair uses the larger of its two colliders.</summary>
    public float Restitution { get; set; } = PhysicsDefaults.Restitution;

    /// <summary>Sphere and capsule radius (world units).</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(0f, value);
            Changed(massChanged: true);
        }
    }

    /// <summary>Capsule height from end to end, caps included (world units).</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Max(0f, value);
            Changed(massChanged: true);
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            Changed(massChanged: true);
        }
    }

    /// <summary>Half the box's size along each local axis (world units).</summary>
    public Vector3 HalfExtents
    {
        get => _halfExtents;
        set
        {
            _halfExtents = Vector3.Max(Vector3.Zero, value);
            Changed(massChanged: true);
        }
    }

    /// <summary>Position in the body's frame, or in the world for a static collider.</summary>
    public Vector3 LocalPosition => _localPosition;

    /// <summary>Rotation in the body's frame, or in the world for a static collider.</summary>
    public Quaternion LocalRotation => _localRotation;

    public TriangleMesh? Mesh => _mesh;

    /// <summary>Scale applied to the mesh's vertices.</summary>
    public Vector3 MeshScale => _meshScale;

    /// <summary>The world box around the collider at its current pose.</summary>
    public Bounds Bounds
    {
        get
        {
            World.SyncPose(this);
            return new Bounds((AabbMin + AabbMax) * 0.5f, AabbMax - AabbMin);
        }
    }

    /// <summary>World position of the shape's centre.</summary>
    public Vector3 Position
    {
        get
        {
            World.SyncPose(this);
            return WorldPosition;
        }
    }

    /// <summary>World rotation of the shape.</summary>
    public Quaternion Rotation
    {
        get
        {
            World.SyncPose(this);
            return WorldRotation;
        }
    }

    internal int Id { get; }

    internal int Index { get; set; } = -1;

    internal int ProxyIndex { get; set; } = -1;

    internal TriangleBvh? Bvh => _bvh;

    // World pose and boxes, refreshed by the world.
    internal Vector3 WorldPosition;
    internal Quaternion WorldRotation = Quaternion.Identity;
    internal Vector3 AabbMin;
    internal Vector3 AabbMax;
    internal Vector3 FatMin;
    internal Vector3 FatMax;
    internal int PoseStamp = -1;

    /// <summary>Bumped on every change of size, pose, mesh or body, so that cached contact points are dropped.</summary>
    internal int ShapeVersion;

    /// <summary>True when the collider may touch anything: enabled, in a world, with collisions on.</summary>
    internal bool IsActive => _enabled && !IsRemoved && (Body is null || Body.DetectCollisions);

    /// <summary>Places the collider in its body's frame (or in the world when static).</summary>
    public void SetLocalPose(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = NormalizeOrIdentity(rotation);
        Changed(massChanged: true);
    }

    /// <summary>Gives the collider a mesh (or none) and rebuilds its collision data.</summary>
    public void SetMesh(TriangleMesh? mesh, Vector3 scale)
    {
        if (_bvh is null)
        {
            throw new InvalidOperationException("Only a triangle mesh collider takes a mesh.");
        }

        var oldMin = _mesh is null ? default : _bvh.Min;
        var oldMax = _mesh is null ? default : _bvh.Max;
        bool hadMesh = _mesh is not null;
        bool sameTopology = hadMesh && mesh is not null && _bvh.TriangleCount == mesh.TriangleCount
            && _bvh.Vertices.Length == mesh.Vertices.Length && _bvh.Indices.AsSpan().SequenceEqual(mesh.Triangles);
        Vector3 changedMin = new(float.MaxValue), changedMax = new(float.MinValue);
        _mesh = mesh;
        _meshScale = scale;
        if (mesh is null)
        {
            _bvh.Build([], []);
        }
        else if (sameTopology)
        {
            // Same triangles, moved vertices (a deformed terrain): refit instead of rebuilding.
            var vertices = _bvh.Vertices;
            for (int i = 0; i < vertices.Length; i++)
            {
                var v = mesh.Vertices[i] * scale;
                if (v != vertices[i])
                {
                    changedMin = Vector3.Min(changedMin, Vector3.Min(v, vertices[i]));
                    changedMax = Vector3.Max(changedMax, Vector3.Max(v, vertices[i]));
                    vertices[i] = v;
                }
            }

            _bvh.Refit();
        }
        else
        {
            var vertices = new Vector3[mesh.Vertices.Length];
            for (int i = 0; i < vertices.Length; i++)
            {
                vertices[i] = mesh.Vertices[i] * scale;
            }

            _bvh.Build(vertices, (int[])mesh.Triangles.Clone());
        }

        PoseStamp = -1;
        ShapeVersion++;
        if (sameTopology)
        {
            if (changedMin.X <= changedMax.X)
            {
                World.WakeInLocalBox(this, changedMin, changedMax);
            }
        }
        else
        {
            if (hadMesh)
            {
                World.WakeInLocalBox(this, oldMin, oldMax);
            }

            if (mesh is not null)
            {
                World.WakeInLocalBox(this, _bvh.Min, _bvh.Max);
            }
        }

        World.ColliderChanged(this, massChanged: false);
    }

    /// <summary>
    /// Moves the mesh's vertices in place (same triangles, same count): refits only what the moved
    /// vertices touch and wakes the bodies resting there. Allocates nothing.
    /// </summary>
    public void UpdateMeshVertices(ReadOnlySpan<Vector3> vertices)
    {
        if (_bvh is null)
        {
            throw new InvalidOperationException("Only a triangle mesh collider takes a mesh.");
        }

        if (_mesh is null)
        {
            throw new InvalidOperationException("The collider has no mesh to update; assign one first.");
        }

        if (!_bvh.UpdateVertices(vertices, _meshScale, out var changedMin, out var changedMax))
        {
            return;
        }

        if (!ReferenceEquals(_mesh.Vertices, _bvh.Vertices) && _mesh.Vertices.Length == vertices.Length)
        {
            vertices.CopyTo(_mesh.Vertices);
        }

        PoseStamp = -1;
        ShapeVersion++;
        World.WakeInLocalBox(this, changedMin, changedMax);
        World.ColliderChanged(this, massChanged: false);
    }

    /// <summary>The two end centres of a capsule's inner segment in world space.</summary>
    internal void GetSegment(out Vector3 p0, out Vector3 p1)
    {
        var axis = Vector3.Transform(AxisVector(_direction), WorldRotation);
        float half = MathF.Max(0f, (_height * 0.5f) - _radius);
        p0 = WorldPosition - (axis * half);
        p1 = WorldPosition + (axis * half);
    }

    internal static Vector3 AxisVector(CapsuleDirection d) => d switch
    {
        CapsuleDirection.X => Vector3.UnitX,
        CapsuleDirection.Z => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };

    internal static Quaternion NormalizeOrIdentity(Quaternion q)
    {
        float len2 = q.LengthSquared();
        return len2 < 1e-20f || float.IsNaN(len2) ? Quaternion.Identity : Quaternion.Normalize(q);
    }

    private void Changed(bool massChanged)
    {
        PoseStamp = -1;
        ShapeVersion++;
        World.ColliderChanged(this, massChanged);
    }
}
