/*
 * Checks the rules a Mesh keeps for index format, vertex colours and in-place vertex updates, and
 * the shapes made by MeshShapes. Per-vertex data must match the vertex count, and the index format
 * limits that count, so the order of assignments matters in these tests. The shape theory measures
 * outward from the centre of the mesh's bounds, so a shape need not be centred on the origin.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Rendering;

public class MeshFormatTests
{
    [Fact]
    public void Only_a_mesh_with_32_bit_indices_may_hold_more_than_65535_vertices()
    {
        var mesh = new Mesh();
        Assert.Throws<ArgumentException>(() => mesh.Vertices = new Vector3[70000]);

        // The format has to be widened before the vertices are assigned, since the default one has
        // just refused the same 70000.
        mesh.IndexFormat = IndexFormat.UInt32;
        mesh.Vertices = new Vector3[70000];
        mesh.Triangles = [0, 1, 69999];

        Assert.Equal(70000, mesh.VertexCount);
        // Narrowing is refused while the mesh holds more vertices than 16-bit indices may address.
        Assert.Throws<InvalidOperationException>(() => mesh.IndexFormat = IndexFormat.UInt16);
    }

    [Fact]
    public void Vertex_colours_are_one_per_vertex_and_dropped_when_the_vertex_count_changes()
    {
        var mesh = MeshBuilder.Box();
        Assert.Throws<ArgumentException>(() => mesh.Colors = new Color[3]);
        mesh.Colors = Enumerable.Repeat(Color.Red, mesh.VertexCount).ToArray();
        Assert.Equal(Color.Red, mesh.Colors[5]);

        // The count stays the same, so the colours survive.
        mesh.SetVertices(mesh.Vertices);
        Assert.Equal(mesh.VertexCount, mesh.Colors.Length);

        // The box's triangles use more than four vertices, so they must be cleared before the
        // smaller array is assigned.
        mesh.Clear();
        mesh.Vertices = new Vector3[4];
        Assert.Empty(mesh.Colors);
    }

    [Fact]
    public void Moving_vertices_in_place_updates_the_bounds()
    {
        var mesh = MeshBuilder.Grid(2f, 2f, 1, 1);
        // Reading the bounds before the move means that a cached result left stale would show up
        // in the later comparison.
        var (_, before) = mesh.GetBounds();
        var moved = mesh.Vertices.Select(v => v + new Vector3(0f, 3f, 0f)).ToArray();

        mesh.SetVertices(moved);

        Assert.Equal(before.Y + 3f, mesh.GetBounds().Max.Y);
        Assert.Throws<ArgumentException>(() => mesh.SetVertices(new Vector3[3]));
    }

    public static TheoryData<string> Shapes => ["cone", "rounded box", "thin rounded box", "sharp rounded box"];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Cones_and_rounded_boxes_wind_front_faces_outward_with_outward_normals(string shape)
    {
        // In the thin box a radius of 0.5 exceeds half the height of 0.2, so it has to be limited
        // to 0.1. The last arm has radius 0, where rounded parts shrink to nothing.
        var mesh = shape switch
        {
            "cone" => MeshShapes.Cone(0.5f, 1.5f, 16),
            "rounded box" => MeshShapes.RoundedBox(new Vector3(1f, 2f, 3f), 0.3f, 3),
            "thin rounded box" => MeshShapes.RoundedBox(new Vector3(1f, 0.2f, 1f), 0.5f, 2),
            _ => MeshShapes.RoundedBox(new Vector3(1f), 0f, 1),
        };
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        var (min, max) = mesh.GetBounds();
        var centre = (min + max) * 0.5f;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // Collapsed triangles have no facing to test, so they are passed over; the unit-length
            // check at the end still covers their normals.
            if (face.LengthSquared() < 1e-12f)
            {
                continue;
            }

            var mid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, mid - centre) > 0f, $"triangle {i / 3} faces inward");
            Assert.True(Vector3.Dot(face, n[t[i]]) > 0f, $"triangle {i / 3} disagrees with its normals");
        }

        Assert.All(n, normal => Assert.Equal(1f, normal.Length(), 3));
    }

    [Fact]
    public void A_rounded_box_keeps_its_size_and_its_radius_within_half_the_smallest_side()
    {
        // A radius of 5 is far above 0.5, half the smallest side. Without the limit the rounding
        // would change the outer size, which must stay 2 by 1 by 4.
        var (min, max) = MeshShapes.RoundedBox(new Vector3(2f, 1f, 4f), 5f).GetBounds();
        Assert.Equal(new Vector3(2f, 1f, 4f).X, max.X - min.X, 3);
        Assert.Equal(1f, max.Y - min.Y, 3);
        Assert.Equal(4f, max.Z - min.Z, 3);
    }
}
