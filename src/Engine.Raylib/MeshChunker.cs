/*
 * Cuts a mesh into pieces small enough for 16-bit indices. Split passes a mesh that fits straight
 * through; otherwise it walks the triangles, renumbers their vertices from 0 within each chunk,
 * and calls the handler whenever the next triangle would not fit.
 */
namespace Fenrook.Engine.Raylib;

/// <summary>Splits a mesh's triangles into runs that each use at most 65,535 distinct vertices, in triangle order.</summary>
internal static class MeshChunker
{
    public const int MaxChunkVertices = 65535;

    /// <summary>Calls back once per chunk with its vertices (indices into the mesh) and its triangles (indices into those vertices).</summary>
    public static void Split(Mesh mesh, ChunkHandler onChunk, int maxVertices = MaxChunkVertices)
    {
        var triangles = mesh.TriangleSpan;
        if (mesh.VertexCount <= maxVertices)
        {
            var all = new int[mesh.VertexCount];
            for (int i = 0; i < all.Length; i++)
            {
                all[i] = i;
            }

            onChunk(all, triangles);
            return;
        }

        var local = new int[mesh.VertexCount];
        // Holds the chunk that last used each vertex. Raising the chunk number makes the old
        // marks, and the numbers in local, stale without clearing; 0 means not used yet.
        var stamp = new int[mesh.VertexCount];
        int chunk = 1;
        var vertices = new List<int>(maxVertices);
        var indices = new List<int>();
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++)
            {
                if (stamp[triangles[t + k]] != chunk)
                {
                    fresh++;
                }
            }

            // With a limit of 4, triangles (0,1,2) and (2,1,3) fill a chunk; (3,4,5) needs two
            // more, so it starts the next as (0,1,2), and vertex 3 is in both.
            if (vertices.Count + fresh > maxVertices)
            {
                onChunk(vertices.ToArray(), indices.ToArray());
                vertices.Clear();
                indices.Clear();
                chunk++;
            }

            for (int k = 0; k < 3; k++)
            {
                int v = triangles[t + k];
                if (stamp[v] != chunk)
                {
                    stamp[v] = chunk;
                    local[v] = vertices.Count;
                    vertices.Add(v);
                }

                indices.Add(local[v]);
            }
        }

        if (indices.Count > 0)
        {
            onChunk(vertices.ToArray(), indices.ToArray());
        }
    }

    /// <summary>
    /// The spans are valid only during the call, so a handler must copy what it keeps.
    /// </summary>
    public delegate void ChunkHandler(ReadOnlySpan<int> vertices, ReadOnlySpan<int> triangles);
}
