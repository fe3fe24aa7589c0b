/*
 * Checks what a Mesh accepts and what it keeps after refusing an assignment. Triangles must come
 * in threes and point at existing vertices, and vertices cannot be cut below what the triangles
 * use. After several refusals the tests read the mesh again to see that its earlier state
 * survived. The version number and the copying getter are covered last.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Shared by the tests as input. Its cross product (0, 1, 0) × (1, 0, 0) is (0, 0, -1), so the
    /// front faces -z.
    /// </summary>
    private static readonly Vector3[] Triangle = [new(0f, 0f, 0f), new(0f, 1f, 0f), new(1f, 0f, 0f)];

    [Fact]
    public void Recalculated_normals_follow_the_clockwise_convention()
    {
        // Clockwise seen from -z (looking along +z): the front faces the viewer.
        var mesh = new Mesh();
        mesh.Set(Triangle, [0, 1, 2]);

        mesh.RecalculateNormals();

        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void Too_many_vertices_are_refused()
    {
        var mesh = new Mesh("big");

        // One vertex over the limit is refused with the mesh's name in the message, while exactly
        // the limit is accepted below.
        var e = Assert.Throws<ArgumentException>(() => mesh.Vertices = new Vector3[Mesh.MaxVertexCount + 1]);
        Assert.Contains("big", e.Message, StringComparison.Ordinal);
        mesh.Vertices = new Vector3[Mesh.MaxVertexCount];
        Assert.Equal(Mesh.MaxVertexCount, mesh.VertexCount);
    }

    /// <summary>
    /// The cases are an incomplete triangle, an index one past the last vertex (3 with vertices 0
    /// to 2) and a negative index. ThrowsAny also accepts types derived from ArgumentException.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 3 })]
    [InlineData(new[] { 0, -1, 2 })]
    public void Triangles_must_be_whole_and_in_range(int[] triangles)
    {
        var mesh = new Mesh();
        mesh.Vertices = Triangle;

        Assert.ThrowsAny<ArgumentException>(() => mesh.Triangles = triangles);
        Assert.Equal(0, mesh.TriangleCount);
    }

    [Fact]
    public void Fewer_vertices_than_the_triangles_use_are_refused()
    {
        var mesh = new Mesh();
        mesh.Set(Triangle, [0, 1, 2]);

        // Index 2 is in use, so two vertices are too few; the mesh must keep its three.
        Assert.Throws<ArgumentException>(() => mesh.Vertices = Triangle[..2]);
        Assert.Equal(3, mesh.VertexCount);
    }

    [Fact]
    public void Normals_of_another_length_are_refused_and_dropped_when_vertices_change_count()
    {
        var mesh = new Mesh();
        mesh.Set(Triangle, [0, 1, 2], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY]);

        Assert.Throws<ArgumentException>(() => mesh.Normals = [Vector3.UnitY]);
        mesh.Triangles = [];
        // Going from three to four vertices leaves the old normals without a match, so they are
        // dropped and not padded.
        mesh.Vertices = [.. Triangle, Vector3.One];
        Assert.Empty(mesh.Normals);
    }

    [Fact]
    public void Every_change_bumps_the_version_and_copies_are_independent()
    {
        var mesh = new Mesh();
        int start = mesh.Version;
        mesh.Set(Triangle, [0, 1, 2]);
        int afterSet = mesh.Version;

        var copy = mesh.Vertices;
        // The getter returns a copy, so this write must not reach the mesh. Changes go through the
        // mesh's own members, which raise the version.
        copy[0] = new Vector3(9f, 9f, 9f);

        Assert.True(afterSet > start);
        Assert.Equal(Vector3.Zero, mesh.Vertices[0]);
        mesh.RecalculateNormals();
        Assert.True(mesh.Version > afterSet);
    }
}
