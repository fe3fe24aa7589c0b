using System.Numerics;
using Rl = Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;

namespace Fenrook.Engine.Raylib;

/// <summary>
/// Engine meshes uploaded to the GPU, re-uploaded when their version changes and released when
/// they are destroyed or have not been drawn for a while.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int UnusedFramesBeforeRelease = 600;

    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _stale = [];
    private long _frame;

    public int Count => _entries.Count;

    /// <summary>The uploaded mesh, or null for a mesh with nothing to draw.</summary>
    public RMesh? Get(Mesh mesh)
    {
        if (mesh.TriangleCount == 0)
        {
            return null;
        }

        if (_entries.TryGetValue(mesh, out var entry))
        {
            entry.LastUsed = _frame;
            if (entry.Version == mesh.Version)
            {
                return entry.Gpu;
            }

            Rl.UnloadMesh(entry.Gpu);
            _entries.Remove(mesh);
        }

        var gpu = Upload(mesh);
        _entries[mesh] = new Entry { Gpu = gpu, Version = mesh.Version, LastUsed = _frame };
        return gpu;
    }

    /// <summary>Releases meshes that were destroyed or went unused; call once a frame.</summary>
    public void EndFrame()
    {
        _frame++;
        _stale.Clear();
        foreach (var (mesh, entry) in _entries)
        {
            if (mesh.IsDestroyed || _frame - entry.LastUsed > UnusedFramesBeforeRelease)
            {
                _stale.Add(mesh);
            }
        }

        foreach (var mesh in _stale)
        {
            Rl.UnloadMesh(_entries[mesh].Gpu);
            _entries.Remove(mesh);
        }

        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Rl.UnloadMesh(entry.Gpu);
        }

        _entries.Clear();
    }

    private static RMesh Upload(Mesh mesh)
    {
        var vertices = mesh.VertexSpan;
        var normals = mesh.NormalSpan;
        var uv = mesh.UvSpan;
        var triangles = mesh.TriangleSpan;
        int n = vertices.Length;

        // Raylib frees these arrays itself on unload, so they come from its allocator.
        var gpu = new RMesh
        {
            VertexCount = n,
            TriangleCount = triangles.Length / 3,
            Vertices = (float*)Rl.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Rl.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Rl.MemAlloc((uint)(n * 2 * sizeof(float))),
            Indices = (ushort*)Rl.MemAlloc((uint)(triangles.Length * sizeof(ushort))),
        };

        vertices.CopyTo(new Span<Vector3>(gpu.Vertices, n));
        var normalTarget = new Span<Vector3>(gpu.Normals, n);
        if (normals.Length == n)
        {
            normals.CopyTo(normalTarget);
        }
        else
        {
            FaceNormals(vertices, triangles, normalTarget);
        }

        var uvTarget = new Span<Vector2>(gpu.TexCoords, n);
        if (uv.Length == n)
        {
            uv.CopyTo(uvTarget);
        }
        else
        {
            uvTarget.Clear();
        }

        GlSpace.FlipWinding(triangles, new Span<ushort>(gpu.Indices, triangles.Length));
        Rl.UploadMesh(ref gpu, false);
        return gpu;
    }

    private static void FaceNormals(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, Span<Vector3> normals)
    {
        normals.Clear();
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }

        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }
    }

    private sealed class Entry
    {
        public RMesh Gpu;
        public int Version;
        public long LastUsed;
    }
}
