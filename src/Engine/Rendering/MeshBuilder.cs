/*
 * Builds boxes, spheres, capsules, cylinders and flat grids from plain arithmetic. The public
 * methods fill matching position, normal, texture coordinate and index arrays, and Make hands
 * these to Mesh.Set. Sphere and Capsule only list rows from the top pole to the bottom one;
 * Revolve turns the rows into vertices and triangles. A point is stored several times where its
 * normal or texture coordinate differs between faces. No state is kept between calls, and a
 * refused argument throws before a mesh is created.
 */
using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// Procedural meshes centred on the origin, y up, with outward normals and front faces wound
/// clockwise from outside. Every builder checks that its result stays under the vertex limit.
/// </summary>
public static class MeshBuilder
{
    /// <summary>A box of the given size: 24 vertices so that each face has flat normals.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        // Written as a negated test so that NaN, which fails every comparison, is refused along
        // with zero and negative sides.
        if (!(size.X > 0f && size.Y > 0f && size.Z > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "Every side of a box must be positive.");
        }

        var half = size * 0.5f;
        var vertices = new Vector3[24];
        var normals = new Vector3[24];
        var uv = new Vector2[24];
        var triangles = new int[36];
        ReadOnlySpan<Vector3> faceNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        for (int f = 0; f < 6; f++)
        {
            var n = faceNormals[f];
            // u has to lie in the face. The y axis serves the four side faces but is parallel to n
            // on the top and bottom, where the cross product would be zero, so those take x.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;

            // With v = u × n, the quad (-u-v, -u+v, u+v, u-v) winds clockwise seen along -n.
            var v = Vector3.Cross(u, n);
            int at = f * 4;
            // n, u and v lie on three different axes, so each sum has components of ±1 and half
            // scales it to a corner. For size (2, 4, 6), face +x has u = (0, 1, 0) and v = (0, 0,
            // -1); its first corner is (1, -1, 1) * half = (1, -2, 3).
            vertices[at] = (n - u - v) * half;
            vertices[at + 1] = (n - u + v) * half;
            vertices[at + 2] = (n + u + v) * half;
            vertices[at + 3] = (n + u - v) * half;
            uv[at] = new Vector2(0f, 0f);
            uv[at + 1] = new Vector2(0f, 1f);
            uv[at + 2] = new Vector2(1f, 1f);
            uv[at + 3] = new Vector2(1f, 0f);
            for (int k = 0; k < 4; k++)
            {
                normals[at + k] = n;
            }

            int t = f * 6;
            // Both triangles start at the first corner and share the diagonal to the third, which
            // keeps the winding of the quad.
            triangles[t] = at;
            triangles[t + 1] = at + 1;
            triangles[t + 2] = at + 2;
            triangles[t + 3] = at;
            triangles[t + 4] = at + 2;
            triangles[t + 5] = at + 3;
        }

        return Make(name, vertices, triangles, normals, uv);
    }

    public static Mesh Box(float size = 1f, string name = "Box") => Box(new Vector3(size), name);

    /// <summary>A sphere of longitude segments and latitude rings.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16, string name = "Sphere")
    {
        RequirePositive(radius, nameof(radius));
        RequireAtLeast(segments, 3, nameof(segments));
        RequireAtLeast(rings, 2, nameof(rings));
        // Both poles are rows of their own, hence rings + 1: rings = 2 gives top pole, equator and
        // bottom pole.
        var rows = new (float Theta, float Offset)[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            rows[i] = (MathF.PI * i / rings, 0f);
        }

        return Revolve(name, radius, segments, rows);
    }

    /// <summary>A capsule along y: two half spheres joined by a cylinder; height is the full length, at least 2 × radius.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int rings = 16, string name = "Capsule")
    {
        RequirePositive(radius, nameof(radius));
        RequireAtLeast(segments, 3, nameof(segments));
        RequireAtLeast(rings, 2, nameof(rings));
        // Half the length of the straight part, 0.5 for the default sizes. A height below 2 ×
        // radius is not refused: the shaft becomes 0 and the result is a sphere of the full
        // radius.
        float shaft = MathF.Max(0f, (height * 0.5f) - radius);
        // Rounded up so that both halves get the same number of bands: 16 gives 8 each, 5 gives 3
        // each.
        int cap = (rings + 1) / 2;

        // The equator appears twice, once on each end of the shaft, which makes the shaft's quads.
        var rows = new (float Theta, float Offset)[(cap + 1) * 2];
        for (int i = 0; i <= cap; i++)
        {
            float t = MathF.PI * 0.5f * i / cap;
            rows[i] = (t, shaft);
            // The lower half starts again at π/2 and is shifted down instead of up. With cap = 8
            // the equator is rows 8 and 9.
            rows[cap + 1 + i] = ((MathF.PI * 0.5f) + t, -shaft);
        }

        return Revolve(name, radius, segments, rows);
    }

    /// <summary>A closed cylinder along y.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24, string name = "Cylinder")
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        RequireAtLeast(segments, 3, nameof(segments));
        // The first and last vertex of a ring share a position but carry u = 0 and u = 1, so the
        // texture does not run backwards over the last segment.
        int ring = segments + 1;
        // Four rings and two centres: 24 segments give 25 * 4 + 2 = 102. The caps need their own
        // rings because their normals point along y.
        int count = (ring * 4) + 2;
        RequireVertexCount(count, name);
        var vertices = new Vector3[count];
        var normals = new Vector3[count];
        var uv = new Vector2[count];
        var triangles = new List<int>(segments * 12);
        float top = height * 0.5f;

        // Side: rows 0 (top) and 1 (bottom); caps: rings 2 (top) and 3 (bottom), then the two centres.
        for (int j = 0; j <= segments; j++)
        {
            float phi = 2f * MathF.PI * j / segments;
            var radial = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            float u = (float)j / segments;
            Put(j, (radial * radius) + new Vector3(0f, top, 0f), radial, new Vector2(u, 1f));
            Put(ring + j, (radial * radius) - new Vector3(0f, top, 0f), radial, new Vector2(u, 0f));
            var capUv = new Vector2(0.5f + (radial.X * 0.5f), 0.5f + (radial.Z * 0.5f));
            // Reads the side positions that the two calls above have just stored, so it must come
            // after them.
            Put((ring * 2) + j, vertices[j], Vector3.UnitY, capUv);
            Put((ring * 3) + j, vertices[ring + j], -Vector3.UnitY, capUv);
        }

        int topCentre = ring * 4;
        int bottomCentre = topCentre + 1;
        Put(topCentre, new Vector3(0f, top, 0f), Vector3.UnitY, new Vector2(0.5f, 0.5f));
        Put(bottomCentre, new Vector3(0f, -top, 0f), -Vector3.UnitY, new Vector2(0.5f, 0.5f));
        for (int j = 0; j < segments; j++)
        {
            int a = j, b = j + 1, c = ring + j + 1, d = ring + j;
            triangles.AddRange([a, b, c, a, c, d]);
            // The caps take their rim vertices in opposite orders, because they are seen from
            // opposite sides and both must wind clockwise.
            triangles.AddRange([topCentre, (ring * 2) + j + 1, (ring * 2) + j]);
            triangles.AddRange([bottomCentre, (ring * 3) + j, (ring * 3) + j + 1]);
        }

        return Make(name, vertices, [.. triangles], normals, uv);

        void Put(int i, Vector3 p, Vector3 n, Vector2 t)
        {
            vertices[i] = p;
            normals[i] = n;
            uv[i] = t;
        }
    }

    /// <summary>A flat grid in the xz plane facing +y, of cellsX × cellsZ quads.</summary>
    public static Mesh Grid(float width = 10f, float depth = 10f, int cellsX = 10, int cellsZ = 10, string name = "Grid")
    {
        RequirePositive(width, nameof(width));
        RequirePositive(depth, nameof(depth));
        RequireAtLeast(cellsX, 1, nameof(cellsX));
        RequireAtLeast(cellsZ, 1, nameof(cellsZ));
        // Multiplied as long so that a big grid, such as 70,000 × 70,000 cells, reaches the check
        // as a big number and not as an overflowed int.
        long count = (long)(cellsX + 1) * (cellsZ + 1);
        RequireVertexCount(count, name);
        int columns = cellsX + 1;
        var vertices = new Vector3[count];
        var normals = new Vector3[count];
        var uv = new Vector2[count];
        for (int j = 0; j <= cellsZ; j++)
        {
            for (int i = 0; i <= cellsX; i++)
            {
                int at = (j * columns) + i;
                float u = (float)i / cellsX, v = (float)j / cellsZ;
                vertices[at] = new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth);
                normals[at] = Vector3.UnitY;
                uv[at] = new Vector2(u, v);
            }
        }

        var triangles = new int[cellsX * cellsZ * 6];
        int t = 0;
        for (int j = 0; j < cellsZ; j++)
        {
            for (int i = 0; i < cellsX; i++)
            {
                // b is one row further along z and d one column further along x. With 10 cells per
                // row the first cell is 0, 11, 12, 1, and Cross(b - a, c - a) points to +y.
                int a = (j * columns) + i, b = a + columns, c = b + 1, d = a + 1;
                triangles[t++] = a;
                triangles[t++] = b;
                triangles[t++] = c;
                triangles[t++] = a;
                triangles[t++] = c;
                triangles[t++] = d;
            }
        }

        return Make(name, vertices, triangles, normals, uv);
    }

    /// <summary>Rows of a surface of revolution about y: polar angle from +y and a height offset each.</summary>
    private static Mesh Revolve(string name, float radius, int segments, (float Theta, float Offset)[] rows)
    {
        // Rows must run from top to bottom, since the winding below depends on it. A pole is a
        // whole ring of vertices at one point, differing in u.
        int ring = segments + 1;
        RequireVertexCount((long)ring * rows.Length, name);
        var vertices = new Vector3[ring * rows.Length];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            var (theta, offset) = rows[i];
            float sin = MathF.Sin(theta), cos = MathF.Cos(theta);
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                // The unit direction is the normal and, times the radius, the position. The offset
                // moves only the position, so rows at the ends of a shaft keep their normals.
                var n = new Vector3(sin * MathF.Cos(phi), cos, sin * MathF.Sin(phi));
                int at = (i * ring) + j;
                normals[at] = n;
                vertices[at] = (n * radius) + new Vector3(0f, offset, 0f);
                // v follows the angle and not the height: 1 at the top pole, 0 at the bottom,
                // about 0.5 on both equator rows of a capsule.
                uv[at] = new Vector2((float)j / segments, 1f - (theta / MathF.PI));
            }
        }

        var triangles = new List<int>(segments * rows.Length * 6);
        for (int i = 0; i + 1 < rows.Length; i++)
        {
            // Triangles that would collapse onto a pole are left out.
            bool topPole = i == 0 && rows[0].Theta == 0f;
            // At the top pole a and b coincide, at the bottom one c and d, so one triangle of each
            // quad there has no area. The first angle is exactly 0, but the last is a rounded
            // result that may miss π slightly, hence the tolerance.
            bool bottomPole = i + 1 == rows.Length - 1 && MathF.Abs(rows[i + 1].Theta - MathF.PI) < 1e-6f;
            for (int j = 0; j < segments; j++)
            {
                int a = (i * ring) + j, b = a + 1, d = a + ring, c = d + 1;
                if (!topPole)
                {
                    triangles.AddRange([a, b, c]);
                }

                if (!bottomPole)
                {
                    triangles.AddRange([a, c, d]);
                }
            }
        }

        return Make(name, vertices, [.. triangles], normals, uv);
    }

    /// <summary>
    /// Mesh.Set checks the indices and array lengths and stores clones, so the mesh does not share
    /// the builder's arrays.
    /// </summary>
    private static Mesh Make(string name, Vector3[] vertices, int[] triangles, Vector3[] normals, Vector2[] uv)
    {
        var mesh = new Mesh(name);
        mesh.Set(vertices, triangles, normals, uv);
        return mesh;
    }

    /// <summary>
    /// The limit itself is allowed. A grid of 254 × 254 cells needs 65,025 vertices and passes; 255
    /// × 255 needs 65,536 and throws.
    /// </summary>
    private static void RequireVertexCount(long count, string name)
    {
        if (count > Mesh.MaxVertexCount)
        {
            throw new ArgumentException($"Mesh '{name}' would have {count} vertices; at most {Mesh.MaxVertexCount} can be drawn.");
        }
    }

    /// <summary>
    /// NaN fails the comparison and is refused with zero and negatives; infinity would pass it and
    /// needs its own test.
    /// </summary>
    private static void RequirePositive(float value, string parameter)
    {
        if (!(value > 0f) || float.IsInfinity(value))
        {
            throw new ArgumentOutOfRangeException(parameter, value, "Must be a positive finite number.");
        }
    }

    /// <summary>
    /// The least value itself is accepted, so a sphere may have 3 segments and 2 rings.
    /// </summary>
    private static void RequireAtLeast(int value, int least, string parameter)
    {
        if (value < least)
        {
            throw new ArgumentOutOfRangeException(parameter, value, $"Must be at least {least}.");
        }
    }
}
