using System.Numerics;
using Rl = Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;

namespace Fenrook.Engine.Raylib;

/// <summary>
/// Engine meshes uploaded to the GPU, re-uploaded when their version changes and released when
/// they are destroyed or have not been drawn for a while. Raylib draws 16-bit indices, so a mesh
/// of more vertices goes up as several chunks of at most 65,535 vertices each.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int UnusedFramesBeforeRelease = 600;

    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _stale = [];
    private long _frame;

    public int Count => _entries.Count;

    /// <summary>The uploaded chunks of a mesh, or an empty list for a mesh with nothing to draw.</summary>
    public IReadOnlyList<RMesh> Get(Mesh mesh)
    {
        if (mesh.TriangleCount == 0)
        {
            return [];
        }

        if (_entries.TryGetValue(mesh, out var entry))
        {
            entry.LastUsed = _frame;
            if (entry.Version == mesh.Version)
            {
                return entry.Chunks;
            }

            Unload(entry);
            _entries.Remove(mesh);
        }

        var chunks = new List<RMesh>(1);
        MeshChunker.Split(mesh, (vertices, triangles) => chunks.Add(Upload(mesh, vertices, triangles)));
        _entries[mesh] = new Entry { Chunks = chunks, Version = mesh.Version, LastUsed = _frame };
        return chunks;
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
            Unload(_entries[mesh]);
            _entries.Remove(mesh);
        }

        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Unload(entry);
        }

        _entries.Clear();
    }

    private static void Unload(Entry entry)
    {
        foreach (var chunk in entry.Chunks)
        {
            Rl.UnloadMesh(chunk);
        }
    }

    /// <summary>Uploads the given vertices (indices into the mesh) and the triangles over them (indices into that list).</summary>
    private static RMesh Upload(Mesh mesh, ReadOnlySpan<int> vertexMap, ReadOnlySpan<int> triangles)
    {
        var allVertices = mesh.VertexSpan;
        var allNormals = mesh.NormalSpan;
        var allUv = mesh.UvSpan;
        var allColors = mesh.ColorSpan;
        int n = vertexMap.Length;
        Vector3[]? faceNormals = null;
        if (allNormals.Length != allVertices.Length)
        {
            faceNormals = new Vector3[allVertices.Length];
            FaceNormals(allVertices, mesh.TriangleSpan, faceNormals);
        }

        // Raylib frees these arrays itself on unload, so they come from its allocator.
        var gpu = new RMesh
        {
            VertexCount = n,
            TriangleCount = triangles.Length / 3,
            Vertices = (float*)Rl.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Rl.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Rl.MemAlloc((uint)(n * 2 * sizeof(float))),
            Colors = (byte*)Rl.MemAlloc((uint)(n * 4)),
            Indices = (ushort*)Rl.MemAlloc((uint)(triangles.Length * sizeof(ushort))),
        };

        var vertices = new Span<Vector3>(gpu.Vertices, n);
        var normals = new Span<Vector3>(gpu.Normals, n);
        var uv = new Span<Vector2>(gpu.TexCoords, n);
        var colors = new Span<byte>(gpu.Colors, n * 4);
        for (int i = 0; i < n; i++)
        {
            int v = vertexMap[i];
            vertices[i] = allVertices[v];
            normals[i] = faceNormals is null ? allNormals[v] : faceNormals[v];
            uv[i] = allUv.Length == allVertices.Length ? allUv[v] : Vector2.Zero;
            var c = allColors.Length == allVertices.Length ? allColors[v] : Color.White;
            colors[i * 4] = Color.ToByte(c.R);
            colors[(i * 4) + 1] = Color.ToByte(c.G);
            colors[(i * 4) + 2] = Color.ToByte(c.B);
            colors[(i * 4) + 3] = Color.ToByte(c.A);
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
        public List<RMesh> Chunks = [];
        public int Version;
        public long LastUsed;
    }
}
