using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// Static triangle geometry (the terrain's collider), two-sided for rays. Assigning a mesh, even
/// the same one after its vertices changed, rebuilds the collision data; assigning null empties it.
/// It collides with bodies only when it has no rigidbody or a kinematic one.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _sharedMesh;
    private TriangleMesh? _triangles;
    private Vector3 _bakedScale = Vector3.One;

    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            _triangles = value is null || value.VertexCount == 0 ? null : new TriangleMesh(value.Vertices, value.Triangles);
            if (Shape is not null)
            {
                Shape.SetMesh(_triangles, _bakedScale);
            }
        }
    }

    /// <summary>
    /// Moves the vertices in place (the same triangles, as many vertices as the mesh has): only
    /// the collision data the moved vertices touch is refitted, bodies resting there wake, and
    /// nothing is allocated. The shared mesh itself is left to its owner.
    /// </summary>
    public void UpdateVertices(ReadOnlySpan<Vector3> vertices)
    {
        if (_triangles is null)
        {
            throw new InvalidOperationException("The mesh collider has no mesh to update.");
        }

        if (vertices.Length != _triangles.Vertices.Length)
        {
            throw new ArgumentException($"The collider has {_triangles.Vertices.Length} vertices, not {vertices.Length}.", nameof(vertices));
        }

        vertices.CopyTo(_triangles.Vertices);
        Shape?.UpdateMeshVertices(vertices);
    }

    internal override ShapeType ShapeType => ShapeType.TriangleMesh;

    internal override void ApplySize(PhysicsCollider shape, Vector3 scale)
    {
        if (scale != _bakedScale || shape.Mesh != _triangles)
        {
            _bakedScale = scale;
            shape.SetMesh(_triangles, scale);
        }
    }
}
