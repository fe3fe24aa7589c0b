/*
 * Checks that splitting a mesh into vertex-limited chunks loses, adds and reorders no triangle.
 * BigGrid makes a flat grid, MeshChunker.Split hands the chunks to a callback, and the callback
 * turns their triangles back into positions. The rebuilt list is then compared with the source
 * mesh, triangle by triangle.
 */
using System.Numerics;
using Fenrook.Engine;
using Fenrook.Engine.Raylib;

namespace Fenrook.Window.Tests;

public class MeshChunkerTests
{
    /// <summary>
    /// The minimum is the vertex count over the limit, rounded up: 40 × 40 gives 1600 vertices, and
    /// 1600 / 500 needs at least 4 chunks.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 65535, 1)]
    [InlineData(300, 300, 65535, 2)]
    [InlineData(40, 40, 500, 4)]
    public void A_big_mesh_splits_into_chunks_under_the_limit_that_keep_every_triangle(int columns, int rows, int limit, int minimumChunks)
    {
        var mesh = BigGrid(columns, rows);
        var original = mesh.Triangles;
        var positions = mesh.Vertices;
        var rebuilt = new List<(Vector3, Vector3, Vector3)>();
        int chunks = 0;

        MeshChunker.Split(mesh, (vertices, triangles) =>
        {
            chunks++;
            Assert.True(vertices.Length <= limit, $"a chunk has {vertices.Length} vertices");
            for (int i = 0; i < triangles.Length; i += 3)
            {
                // Two lookups: a chunk's triangles index its own vertex list, whose entries are
                // indices into the source mesh.
                rebuilt.Add((positions[vertices[triangles[i]]], positions[vertices[triangles[i + 1]]], positions[vertices[triangles[i + 2]]]));
            }
        }, limit);

        Assert.True(chunks >= minimumChunks, $"{chunks} chunks");
        Assert.Equal(original.Length / 3, rebuilt.Count);
        for (int t = 0; t < rebuilt.Count; t++)
        {
            Assert.Equal((positions[original[t * 3]], positions[original[(t * 3) + 1]], positions[original[(t * 3) + 2]]), rebuilt[t]);
        }
    }

    private static Mesh BigGrid(int columns, int rows)
    {
        var vertices = new Vector3[columns * rows];
        for (int j = 0; j < rows; j++)
        {
            for (int i = 0; i < columns; i++)
            {
                vertices[(j * columns) + i] = new Vector3(i, 0f, j);
            }
        }

        var triangles = new List<int>();
        for (int j = 0; j + 1 < rows; j++)
        {
            for (int i = 0; i + 1 < columns; i++)
            {
                // With 10 columns, cell (0, 0) gives the triangles 0, 10, 1 and 1, 10, 11.
                int a = (j * columns) + i;
                triangles.AddRange([a, a + columns, a + 1, a + 1, a + columns, a + columns + 1]);
            }
        }

        // 300 × 300 is 90000 vertices, more than a 16-bit index can address.
        var mesh = new Mesh { IndexFormat = IndexFormat.UInt32 };
        mesh.Set(vertices, [.. triangles]);
        return mesh;
    }
}
