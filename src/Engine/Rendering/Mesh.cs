using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// Triangles over shared vertices, with normals and texture coordinates. Front faces wind
/// clockwise seen from outside (the left-handed convention), so a face normal is
/// <c>Cross(b - a, c - a)</c>. With 16-bit indices (the default) a mesh holds at most 65,535
/// vertices; a mesh with 32-bit indices may hold more and is drawn in chunks.
/// </summary>
public sealed class Mesh : EngineObject
{
    /// <summary>The most vertices a mesh with 16-bit indices may have.</summary>
    public const int MaxVertexCount = 65535;

    private IndexFormat _indexFormat;
    private Color[] _colors = [];
    private (Vector3 Min, Vector3 Max) _bounds;
    private int _boundsVersion = -1;

    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private int[] _triangles = [];

    public Mesh(string name = "Mesh")
        : base(name)
    {
    }

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Bumped on every change, so that a renderer knows when to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>16-bit indices (at most 65,535 vertices) or 32-bit ones; narrowing a mesh that is too big is refused.</summary>
    public IndexFormat IndexFormat
    {
        get => _indexFormat;
        set
        {
            if (value == IndexFormat.UInt16 && _vertices.Length > MaxVertexCount)
            {
                throw new InvalidOperationException($"Mesh '{Name}' has {_vertices.Length} vertices, too many for 16-bit indices.");
            }

            _indexFormat = value;
        }
    }

    /// <summary>A copy of the vertex colours: empty (white) or one per vertex.</summary>
    public Color[] Colors
    {
        get => (Color[])_colors.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            RequirePerVertex(value.Length, nameof(Colors));
            _colors = (Color[])value.Clone();
            Version++;
        }
    }

    /// <summary>A copy of the positions; setting them drops normals and coordinates of another length.</summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length > MaxVertexCount && _indexFormat == IndexFormat.UInt16)
            {
                throw new ArgumentException($"Mesh '{Name}' would have {value.Length} vertices; at most {MaxVertexCount} fit 16-bit indices (use IndexFormat.UInt32).", nameof(value));
            }

            for (int i = 0; i < _triangles.Length; i++)
            {
                if (_triangles[i] >= value.Length)
                {
                    throw new ArgumentException($"Mesh '{Name}' has triangles that use vertex {_triangles[i]}; clear them before setting {value.Length} vertices.", nameof(value));
                }
            }

            _vertices = (Vector3[])value.Clone();
            if (_normals.Length != _vertices.Length)
            {
                _normals = [];
            }

            if (_uv.Length != _vertices.Length)
            {
                _uv = [];
            }

            if (_colors.Length != _vertices.Length)
            {
                _colors = [];
            }

            Version++;
        }
    }

    /// <summary>A copy of the normals: empty or one per vertex.</summary>
    public Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            RequirePerVertex(value.Length, nameof(Normals));
            _normals = (Vector3[])value.Clone();
            Version++;
        }
    }

    /// <summary>A copy of the texture coordinates: empty or one per vertex.</summary>
    public Vector2[] Uv
    {
        get => (Vector2[])_uv.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            RequirePerVertex(value.Length, nameof(Uv));
            _uv = (Vector2[])value.Clone();
            Version++;
        }
    }

    /// <summary>A copy of the vertex indices, three per triangle.</summary>
    public int[] Triangles
    {
        get => (int[])_triangles.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0)
            {
                throw new ArgumentException($"Mesh '{Name}': {value.Length} indices do not make whole triangles.", nameof(value));
            }

            for (int i = 0; i < value.Length; i++)
            {
                if ((uint)value[i] >= (uint)_vertices.Length)
                {
                    throw new ArgumentOutOfRangeException(nameof(value), value[i], $"Mesh '{Name}' has {_vertices.Length} vertices; index {i} is out of range.");
                }
            }

            _triangles = (int[])value.Clone();
            Version++;
        }
    }

    internal ReadOnlySpan<Vector3> VertexSpan => _vertices;

    internal ReadOnlySpan<Vector3> NormalSpan => _normals;

    internal ReadOnlySpan<Vector2> UvSpan => _uv;

    internal ReadOnlySpan<int> TriangleSpan => _triangles;

    internal ReadOnlySpan<Color> ColorSpan => _colors;

    /// <summary>Moves the vertices in place, keeping the triangles (a terrain collider after a crater); the length must stay the same.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        if (vertices.Length != _vertices.Length)
        {
            throw new ArgumentException($"Mesh '{Name}' has {_vertices.Length} vertices, not {vertices.Length}.", nameof(vertices));
        }

        vertices.CopyTo(_vertices);
        Version++;
    }

    /// <summary>Removes every vertex and triangle.</summary>
    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uv = [];
        _colors = [];
        _triangles = [];
        Version++;
    }

    /// <summary>Sets every array at once, checked together.</summary>
    public void Set(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uv = null)
    {
        Clear();
        Vertices = vertices;
        Triangles = triangles;
        if (normals is not null)
        {
            Normals = normals;
        }

        if (uv is not null)
        {
            Uv = uv;
        }
    }

    /// <summary>Smooth normals from the triangles, each face weighted by its area.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }

        for (int i = 0; i < normals.Length; i++)
        {
            float len = normals[i].Length();
            normals[i] = len > 1e-12f ? normals[i] / len : Vector3.UnitY;
        }

        _normals = normals;
        Version++;
    }

    /// <summary>The smallest box around the vertices, as its minimum and maximum corners; zero for an empty mesh.</summary>
    public (Vector3 Min, Vector3 Max) GetBounds()
    {
        if (_boundsVersion != Version)
        {
            _bounds = ComputeBounds();
            _boundsVersion = Version;
        }

        return _bounds;
    }

    private (Vector3 Min, Vector3 Max) ComputeBounds()
    {
        if (_vertices.Length == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }

        var min = _vertices[0];
        var max = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }

        return (min, max);
    }

    internal override void DestroyNow() => IsDestroyed = true;

    private void RequirePerVertex(int length, string what)
    {
        if (length != 0 && length != _vertices.Length)
        {
            throw new ArgumentException($"Mesh '{Name}' has {_vertices.Length} vertices but {length} {what}.", what.ToLowerInvariant());
        }
    }
}
