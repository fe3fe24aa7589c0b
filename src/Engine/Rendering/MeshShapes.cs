/*
 * Builds cones and rounded boxes, collecting vertices, normals, texture coordinates and indices
 * that Mesh.Set then checks and clones. Cone goes once round the axis and writes its side, tip and
 * cap vertices together. RoundedBox lays a grid over each face of a sharp box, spaced by Stops,
 * and pulls each grid point onto the rounded surface. The vertex limit is enforced by Mesh.Set,
 * which throws when the segment count leads past it.
 */
using System.Numerics;

namespace Fenrook.Engine;

/// <summary>More procedural shapes: cones and rounded boxes, centred on the origin, y up, wound like <see cref="MeshBuilder"/>.</summary>
public static class MeshShapes
{
    /// <summary>A cone along y with its base at -height/2 and its tip at +height/2, closed at the base.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24, string name = "Cone")
    {
        if (!(radius > 0f) || !(height > 0f) || float.IsInfinity(radius) || float.IsInfinity(height))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), "Radius and height must be positive finite numbers.");
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        int ring = segments + 1;
        // Three rings of segments + 1 and the base centre: 24 segments give 76.
        var vertices = new Vector3[(ring * 3) + 1];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        var triangles = new int[segments * 6];
        float half = height * 0.5f;
        // The side runs radius outward over height downward, so its normal leans up by radius /
        // height for each 1 outward. The default 0.5 / 1 gives about (0.89, 0.45) once normalised.
        float slope = radius / height;
        for (int j = 0; j <= segments; j++)
        {
            float phi = 2f * MathF.PI * j / segments;
            var radial = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            var sideNormal = Vector3.Normalize(radial + new Vector3(0f, slope, 0f));
            float u = (float)j / segments;

            // Side base, one tip per segment (so each gets its own normal), base cap ring.
            vertices[j] = (radial * radius) - new Vector3(0f, half, 0f);
            normals[j] = sideNormal;
            uv[j] = new Vector2(u, 0f);
            vertices[ring + j] = new Vector3(0f, half, 0f);
            normals[ring + j] = sideNormal;
            uv[ring + j] = new Vector2(u, 1f);
            // Same position as the side base but with a downward normal, which keeps the rim a
            // hard edge.
            vertices[(ring * 2) + j] = vertices[j];
            normals[(ring * 2) + j] = -Vector3.UnitY;
            uv[(ring * 2) + j] = new Vector2(0.5f + (radial.X * 0.5f), 0.5f + (radial.Z * 0.5f));
        }

        int centre = ring * 3;
        vertices[centre] = new Vector3(0f, -half, 0f);
        normals[centre] = -Vector3.UnitY;
        uv[centre] = new Vector2(0.5f, 0.5f);
        int t = 0;
        for (int j = 0; j < segments; j++)
        {
            triangles[t++] = j;
            triangles[t++] = ring + j;
            triangles[t++] = j + 1;
            triangles[t++] = centre;
            triangles[t++] = (ring * 2) + j;
            triangles[t++] = (ring * 2) + j + 1;
        }

        var mesh = new Mesh(name);
        mesh.Set(vertices, triangles, normals, uv);
        return mesh;
    }

    /// <summary>A box with its edges and corners rounded by a radius (kept within half the smallest side).</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 4, string name = "Rounded box")
    {
        if (!(size.X > 0f && size.Y > 0f && size.Z > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "Every side of a box must be positive.");
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 1);
        var half = size * 0.5f;
        // A negative radius becomes 0, and a large one is cut so that inner has no negative side.
        float r = Math.Clamp(radius, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        var inner = half - new Vector3(r);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        ReadOnlySpan<Vector3> faceNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in faceNormals)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(u, n);
            // The dot product with an absolute axis picks one component: here the half length of
            // the flat part along u.
            var us = Stops(Vector3.Dot(Vector3.Abs(u), inner), r, segments);
            var vs = Stops(Vector3.Dot(Vector3.Abs(v), inner), r, segments);
            float hn = Vector3.Dot(Vector3.Abs(n), half);
            int start = vertices.Count;
            for (int i = 0; i < us.Length; i++)
            {
                for (int j = 0; j < vs.Length; j++)
                {
                    // Start on the sharp box, clamp to the inner box, then go out by r. With half
                    // = 1 and r = 0.5, corner (1, 1, 1) has core (0.5, 0.5, 0.5) and ends near
                    // 0.79 on each axis. Adjoining faces get the same positions and normals along
                    // their common edge, so the surface closes.
                    var surface = (n * hn) + (u * us[i]) + (v * vs[j]);
                    var core = Vector3.Clamp(surface, -inner, inner);
                    var d = surface - core;
                    // With radius 0 there is no distance to normalise, so the face normal is used
                    // and the faces stay flat.
                    var normal = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : n;
                    vertices.Add(core + (normal * r));
                    normals.Add(normal);
                    // Spaced by stop number, not by distance. Stops returns at least three values,
                    // so neither divisor is zero.
                    uv.Add(new Vector2((float)i / (us.Length - 1), (float)j / (vs.Length - 1)));
                }
            }

            for (int i = 0; i + 1 < us.Length; i++)
            {
                for (int j = 0; j + 1 < vs.Length; j++)
                {
                    // start skips the vertices of earlier faces; b is one stop along v and d one
                    // along u, which winds the quad clockwise from outside.
                    int a = start + (i * vs.Length) + j, b = a + 1, d = a + vs.Length, c = d + 1;
                    triangles.AddRange([a, b, c, a, c, d]);
                }
            }
        }

        var mesh = new Mesh(name);
        mesh.Set([.. vertices], [.. triangles], [.. normals], [.. uv]);
        return mesh;
    }

    /// <summary>Coordinates across one face: the flat middle plus a quarter arc at each end.</summary>
    private static float[] Stops(float flat, float r, int segments)
    {
        var stops = new List<float>((segments * 2) + 2);
        // Stops must rise from edge to edge, so k counts down here, from -flat - r to -flat. For
        // flat = 0.3, r = 0.2 and one segment the result is -0.5, -0.3, 0.3, 0.5.
        for (int k = segments; k >= 0; k--)
        {
            stops.Add(-flat - (r * MathF.Sin(MathF.PI * 0.5f * k / segments)));
        }

        // Without a flat part, -flat and flat are the same stop, and adding both would make a
        // strip of quads with no width.
        if (flat > 1e-6f)
        {
            stops.Add(flat);
        }

        // Starts at 1 because k = 0 would repeat the stop at flat.
        for (int k = 1; k <= segments; k++)
        {
            stops.Add(flat + (r * MathF.Sin(MathF.PI * 0.5f * k / segments)));
        }

        return [.. stops];
    }
}
