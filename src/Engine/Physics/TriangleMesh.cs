using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// Vertices and triangle indices for a mesh collider. The arrays are the caller's: after changing
/// them, assign the mesh to the collider again so that it rebuilds its collision data.
/// </summary>
public sealed class TriangleMesh
{
    public TriangleMesh(Vector3[] vertices, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException("The index count must be a multiple of three.", nameof(triangles));
        }

        foreach (int index in triangles)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Index {index} is outside the {vertices.Length} vertices.", nameof(triangles));
            }
        }

        Vertices = vertices;
        Triangles = triangles;
    }

    public Vector3[] Vertices { get; }

    public int[] Triangles { get; }

    public int TriangleCount => Triangles.Length / 3;

    /// <summary>A grid of columns × rows vertices in the x-z plane, heights from the function, two triangles a cell.</summary>
    public static TriangleMesh Grid(int columns, int rows, float cellSize, Func<int, int, float> height)
    {
        ArgumentNullException.ThrowIfNull(height);
        ArgumentOutOfRangeException.ThrowIfLessThan(columns, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(rows, 2);
        var vertices = new Vector3[columns * rows];
        for (int j = 0; j < rows; j++)
        {
            for (int k = 0; k < columns; k++)
            {
                vertices[(j * columns) + k] = new Vector3(k * cellSize, height(k, j), j * cellSize);
            }
        }

        var triangles = new int[(columns - 1) * (rows - 1) * 6];
        int t = 0;
        for (int j = 0; j < rows - 1; j++)
        {
            for (int k = 0; k < columns - 1; k++)
            {
                int a = (j * columns) + k;
                int b = a + columns;

                // Clockwise seen from above: the front faces up in a left-handed frame.
                triangles[t++] = a;
                triangles[t++] = b;
                triangles[t++] = b + 1;
                triangles[t++] = a;
                triangles[t++] = b + 1;
                triangles[t++] = a + 1;
            }
        }

        return new TriangleMesh(vertices, triangles);
    }
}
