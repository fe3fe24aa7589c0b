/*
 * Checks the geometry that MeshBuilder generates: index ranges, normals, winding, extents, vertex
 * counts and refused arguments. Theories pass shape names, which Build turns into meshes, so one
 * set of checks runs over several shapes. The grid is left out of ClosedShapes and added only
 * where a check also holds for an open surface. Exception types are matched exactly:
 * ArgumentException for too many vertices, ArgumentOutOfRangeException for a bad size or count.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// Shapes listed here must be convex and centred on the origin, since the winding test takes
    /// the direction from the origin as outward. The flat grid would fail there: its centroids lie
    /// at y = 0, so their dot product with an upward face is 0.
    /// </summary>
    public static TheoryData<string> ClosedShapes => ["box", "sphere", "capsule", "cylinder"];

    /// <summary>
    /// A name added to the theory data needs a case here, or its test fails with the exception in
    /// the last arm.
    /// </summary>
    private static Mesh Build(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(2f, 1f, 3f)),
        "sphere" => MeshBuilder.Sphere(0.5f, 24, 16),
        "capsule" => MeshBuilder.Capsule(0.5f, 2f, 24, 16),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 24),
        "grid" => MeshBuilder.Grid(10f, 6f, 5, 3),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    [InlineData("grid")]
    public void Every_builder_gives_whole_triangles_unit_normals_and_coordinates_per_vertex(string shape)
    {
        var mesh = Build(shape);

        Assert.InRange(mesh.VertexCount, 3, Mesh.MaxVertexCount);
        Assert.True(mesh.TriangleCount > 0);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uv.Length);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.All(mesh.Triangles, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_wind_clockwise_from_outside(string shape)
    {
        var mesh = Build(shape);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]];
            var b = v[t[i + 1]];
            var c = v[t[i + 2]];
            // With clockwise winding this cross product points towards the viewer of the front
            // side. Its length is twice the triangle's area, so the next check rejects slivers and
            // collapsed triangles, such as could arise at a sphere's poles.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.LengthSquared() > 1e-12f, $"{shape}: triangle {i / 3} has no area");

            // Convex and centred on the origin: outward means away from the centre.
            var centroid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, centroid) > 0f, $"{shape}: triangle {i / 3} faces inward");
        }
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    [InlineData("grid")]
    public void Vertex_normals_agree_with_the_faces_that_use_them(string shape)
    {
        var mesh = Build(shape);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
            for (int k = 0; k < 3; k++)
            {
                // Smooth normals may lean away from the flat face, so the check asks only for a
                // dot product above 0.2, an angle of up to about 78 degrees. A flipped normal
                // gives a negative value.
                Assert.True(Vector3.Dot(face, n[t[i + k]]) > 0.2f, $"{shape}: vertex {t[i + k]} points away from triangle {i / 3}");
            }
        }
    }

    [Fact]
    public void Box_spans_its_size_and_has_flat_faces()
    {
        var mesh = MeshBuilder.Box(new Vector3(2f, 1f, 3f));

        var (min, max) = mesh.GetBounds();
        Assert.Equal(new Vector3(-1f, -0.5f, -1.5f), min);
        Assert.Equal(new Vector3(1f, 0.5f, 1.5f), max);
        // Six faces with four corners each give 24 vertices. Corners are not shared between faces,
        // because each face needs its own normal. Two triangles per face make 12.
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(12, mesh.TriangleCount);
    }

    [Fact]
    public void Sphere_vertices_lie_on_its_radius()
    {
        var mesh = MeshBuilder.Sphere(1.5f, 12, 8);

        Assert.All(mesh.Vertices, p => Assert.Equal(1.5f, p.Length(), 4));
    }

    /// <summary>
    /// The height includes the round ends, so the top is the larger of height / 2 and the radius.
    /// In the last case 0.4 / 2 = 0.2 is below the radius 0.5, and the capsule becomes a sphere
    /// reaching 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 1f)]
    [InlineData(0.5f, 3f, 1.5f)]
    [InlineData(0.5f, 0.4f, 0.5f)]
    public void Capsule_reaches_half_its_height_but_never_less_than_its_radius(float radius, float height, float expectedTop)
    {
        var (min, max) = MeshBuilder.Capsule(radius, height).GetBounds();

        Assert.Equal(expectedTop, max.Y, 4);
        Assert.Equal(-expectedTop, min.Y, 4);
        Assert.Equal(radius, max.X, 4);
    }

    [Fact]
    public void Cylinder_has_flat_caps_at_half_its_height()
    {
        var mesh = MeshBuilder.Cylinder(0.75f, 3f, 16);

        var (min, max) = mesh.GetBounds();
        Assert.Equal(1.5f, max.Y, 5);
        Assert.Equal(-1.5f, min.Y, 5);
        // The caps need vertices of their own with exactly vertical normals; normals blended with
        // the side would not match.
        Assert.Contains(mesh.Normals, n => n == Vector3.UnitY);
        Assert.Contains(mesh.Normals, n => n == -Vector3.UnitY);
    }

    [Fact]
    public void Grid_lies_in_the_xz_plane_facing_up()
    {
        var mesh = MeshBuilder.Grid(10f, 6f, 5, 3);

        // A grid of 5 by 3 cells has 6 by 4 corner points, and each cell is split into two
        // triangles.
        Assert.Equal(6 * 4, mesh.VertexCount);
        Assert.Equal(5 * 3 * 2, mesh.TriangleCount);
        Assert.All(mesh.Vertices, p => Assert.Equal(0f, p.Y));
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
        var (min, max) = mesh.GetBounds();
        Assert.Equal(new Vector3(-5f, 0f, -3f), min);
        Assert.Equal(new Vector3(5f, 0f, 3f), max);
    }

    /// <summary>
    /// The vertex count is (cellsX + 1) × (cellsZ + 1). 255 × 257 = 65535 just fits and 256 × 256 =
    /// 65536 does not; likewise 32767 × 2 = 65534 fits and 32768 × 2 = 65536 does not.
    /// </summary>
    [Theory]
    [InlineData(254, 256, true)]
    [InlineData(255, 255, false)]
    [InlineData(32766, 1, true)]
    [InlineData(32767, 1, false)]
    public void Grid_stays_under_the_vertex_limit(int cellsX, int cellsZ, bool fits)
    {
        if (fits)
        {
            Assert.InRange(MeshBuilder.Grid(1f, 1f, cellsX, cellsZ).VertexCount, 1, Mesh.MaxVertexCount);
        }
        else
        {
            var e = Assert.Throws<ArgumentException>(() => MeshBuilder.Grid(1f, 1f, cellsX, cellsZ));
            Assert.Contains("65535", e.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Sphere_with_too_many_segments_is_refused()
    {
        // Each count is valid alone, but 512 × 256 is already 131072, about twice the vertex
        // limit.
        Assert.Throws<ArgumentException>(() => MeshBuilder.Sphere(1f, 512, 256));
    }

    /// <summary>
    /// The calls are wrapped in lambdas so that they throw inside the test and not while the data
    /// is being listed. NaN has its own case because every ordering comparison with it is false, so
    /// a plain "less than or equal to zero" check would let it through.
    /// </summary>
    public static TheoryData<Action> BadArguments =>
    [
        () => MeshBuilder.Box(new Vector3(1f, 0f, 1f)),
        () => MeshBuilder.Sphere(-1f),
        () => MeshBuilder.Sphere(1f, 2, 8),
        () => MeshBuilder.Sphere(1f, 8, 1),
        () => MeshBuilder.Capsule(0f),
        () => MeshBuilder.Cylinder(1f, float.NaN),
        () => MeshBuilder.Cylinder(1f, 1f, 2),
        () => MeshBuilder.Grid(0f, 1f),
        () => MeshBuilder.Grid(1f, 1f, 0, 1),
    ];

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Sizes_and_counts_out_of_range_are_refused(Action build)
    {
        Assert.Throws<ArgumentOutOfRangeException>(build);
    }
}
