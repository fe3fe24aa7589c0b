/*
 * Checks changes made to a living physics world: moving the vertices of a mesh collider, and
 * switching collisions between layers on and off. Crater produces the changed vertex arrays, which
 * are handed to a world collider, to a bare TriangleBvh or to a MeshCollider component. The
 * updated structure is then compared with one built fresh from the same vertices, or probed with
 * rays and resting balls. The layer test works directly on a PhysicsWorld and reads its events
 * after each step.
 */
using System.Numerics;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Physics;

public sealed class MeshUpdateAndLayerTests
{
    /// <summary>
    /// Works on a clone, so the array passed in stays as it was and can serve as the earlier state.
    /// Distance is measured in the horizontal plane only, because each vertex is first moved to the
    /// centre's height; a vertex exactly at the radius is left alone. A negative depth raises a
    /// hill.
    /// </summary>
    private static Vector3[] Crater(Vector3[] vertices, Vector3 centre, float radius, float depth)
    {
        var result = (Vector3[])vertices.Clone();
        for (int i = 0; i < result.Length; i++)
        {
            var flat = result[i] with { Y = centre.Y };
            if (Vector3.Distance(flat, centre) < radius)
            {
                result[i].Y -= depth;
            }
        }

        return result;
    }

    [Fact]
    public void Vertex_update_refits_what_moved_and_wakes_only_what_rests_there()
    {
        var world = new PhysicsWorld();
        var mesh = TriangleMesh.Grid(33, 33, 0.5f, (k, j) => 1f);
        // The grid has 32 cells of 0.5 m, 16 m in all, and the offset of -8 centres it on the
        // world origin.
        var terrain = world.CreateMesh(null, mesh, new Vector3(-8f, 0f, -8f));
        var near = PhysicsScenes.Ball(world, new Vector3(0.2f, 2f, 0.1f), 0.25f, out _);
        var far = PhysicsScenes.Ball(world, new Vector3(6.2f, 2f, 6.1f), 0.25f, out _);
        PhysicsScenes.Run(world, 80);
        Assert.True(near.IsSleeping && far.IsSleeping);

        // The centre is given in mesh space: (8, 1, 8) minus the offset of 8 is the world origin,
        // right under the near ball. The far ball lies almost 9 m away, well outside the radius of
        // 2.
        var moved = Crater(mesh.Vertices, new Vector3(8f, 1f, 8f), 2f, 0.8f);
        terrain.UpdateMeshVertices(moved);
        // No step has run since the update, so the waking must come from the update call itself.
        Assert.False(near.IsSleeping);
        Assert.True(far.IsSleeping);

        // Rays see the crater at once and the untouched surface as it was.
        Assert.Equal(0.2f, PhysicsScenes.SurfaceY(world, 0.6f, 0.4f), 1e-4f);
        Assert.Equal(1f, PhysicsScenes.SurfaceY(world, -6f, -6f), 1e-4f);
        PhysicsScenes.Run(world, 100);
        // The floor of the crater is at 1 - 0.8 = 0.2, so the near ball settles with its centre
        // around 0.45, while the far one still stands at 1 + 0.25.
        Assert.InRange(near.Position.Y, 0.2f, 0.5f);
        Assert.Equal(1.25f, far.Position.Y, 2e-3f);
    }

    [Fact]
    public void Many_updates_match_a_rebuild_from_the_same_vertices()
    {
        var world = new PhysicsWorld();
        var mesh = TriangleMesh.Grid(17, 17, 1f, (k, j) => 0f);
        var updated = world.CreateMesh(null, mesh, Vector3.Zero);
        var vertices = mesh.Vertices;
        var random = new Random(7);
        for (int round = 0; round < 20; round++)
        {
            var centre = new Vector3(random.NextSingle() * 16f, 0f, random.NextSingle() * 16f);
            // The craters add up, since each round starts from the previous result. An error left
            // behind by one partial update would therefore remain and show in the comparison at
            // the end.
            vertices = Crater(vertices, centre, 1f + (random.NextSingle() * 3f), 0.3f);
            updated.UpdateMeshVertices(vertices);
        }

        var rebuiltWorld = new PhysicsWorld();
        rebuiltWorld.CreateMesh(null, new TriangleMesh(vertices, mesh.Triangles), Vector3.Zero);
        // Strides of 0.7 and 0.9 over 1 m cells put the rays at changing places within the cells,
        // so both triangles of a cell get sampled.
        for (float x = 0.3f; x < 16f; x += 0.7f)
        {
            for (float z = 0.2f; z < 16f; z += 0.9f)
            {
                Assert.Equal(PhysicsScenes.SurfaceY(rebuiltWorld, x, z), PhysicsScenes.SurfaceY(world, x, z), 1e-5f);
            }
        }
    }

    [Fact]
    public void Updated_boxes_and_edge_flags_equal_a_fresh_build()
    {
        var grid = TriangleMesh.Grid(17, 17, 1f, (k, j) => 0f);
        var updated = new TriangleBvh();
        updated.Build((Vector3[])grid.Vertices.Clone(), grid.Triangles);
        var vertices = grid.Vertices;
        var random = new Random(3);
        for (int round = 0; round < 12; round++)
        {
            var centre = new Vector3(random.NextSingle() * 16f, 0f, random.NextSingle() * 16f);
            // Digging and raising take turns, so boxes have to follow vertices in both directions
            // and not just grow downwards.
            vertices = Crater(vertices, centre, 1f + (random.NextSingle() * 3f), round % 2 == 0 ? 0.6f : -0.4f);
            // A radius of at least 1 contains a vertex of the 1 m grid wherever the centre falls,
            // as the nearest one is at most 0.71 m away. Each round therefore changes something
            // and the update must return true.
            Assert.True(updated.UpdateVertices(vertices, Vector3.One, out _, out _));
        }

        // The same vertices a second time move nothing, which the update reports with false.
        Assert.False(updated.UpdateVertices(vertices, Vector3.One, out _, out _));
        var fresh = new TriangleBvh();
        fresh.Build((Vector3[])vertices.Clone(), grid.Triangles);
        Assert.Equal(fresh.Min, updated.Min);
        Assert.Equal(fresh.Max, updated.Max);
        for (int t = 0; t < fresh.TriangleCount; t++)
        {
            Assert.Equal(fresh.ActiveEdges(t), updated.ActiveEdges(t));
        }

        var hits = new List<int>();
        var freshHits = new List<int>();
        updated.Query(new Vector3(3f, -1f, 3f), new Vector3(9f, 1f, 5f), hits);
        fresh.Query(new Vector3(3f, -1f, 3f), new Vector3(9f, 1f, 5f), freshHits);
        // The two trees may visit their triangles in different orders, so the hits are sorted and
        // only their content is compared.
        Assert.Equal(freshHits.Order(), hits.Order());
    }

    [Fact]
    public void Vertex_update_checks_its_input()
    {
        var world = new PhysicsWorld();
        var box = world.CreateBox(null, Vector3.One, Vector3.Zero);
        // A box has no vertices to replace, so the call itself is invalid; below, the collider is
        // a mesh but 8 vertices do not match the 9 of a 3 by 3 grid.
        Assert.Throws<InvalidOperationException>(() => box.UpdateMeshVertices(new Vector3[4]));
        var terrain = world.CreateMesh(null, TriangleMesh.Grid(3, 3, 1f, (k, j) => 0f), Vector3.Zero);
        Assert.Throws<ArgumentException>(() => terrain.UpdateMeshVertices(new Vector3[8]));
    }

    [Fact]
    public void Vertex_update_through_the_component_allocates_nothing()
    {
        using var host = new TestHost();
        var obj = new SceneObject("Terrain");
        var collider = obj.AddComponent<MeshCollider>();
        var mesh = new Mesh { IndexFormat = IndexFormat.UInt32 };
        var grid = TriangleMesh.Grid(33, 33, 0.5f, (k, j) => 0f);
        mesh.Set(grid.Vertices, grid.Triangles);
        collider.SharedMesh = mesh;
        host.Step();
        var up = (Vector3[])grid.Vertices.Clone();
        var down = (Vector3[])grid.Vertices.Clone();
        up[500].Y = 1f;
        down[500].Y = -1f;
        // Both arrays go through once before measuring, so that one-time costs of the first calls
        // are not counted as allocations of the update.
        collider.UpdateVertices(up);
        collider.UpdateVertices(down);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            // Alternating between the arrays makes each call a real change. Repeating one array
            // would let an early exit for unchanged vertices pass the test.
            collider.UpdateVertices(i % 2 == 0 ? up : down);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last round, i = 9, applied the down array. The ray starts at 1 + 5 = 6 above the
        // moved vertex and must meet it at -1, which proves that the measured calls did their
        // work.
        Assert.True(Fenrook.Engine.Physics.Raycast(up[500] + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(-1f, hit.Point.Y, 1e-4f);
    }

    [Fact]
    public void Ignored_layers_make_no_contacts_but_queries_see_them()
    {
        const int projectile = 9;
        var world = new PhysicsWorld { Gravity = Vector3.Zero };
        world.IgnoreLayerCollision(projectile, projectile);
        Assert.True(world.GetIgnoreLayerCollision(projectile, projectile));
        Assert.False(world.GetIgnoreLayerCollision(projectile, 0));
        // In both pairs the centres are 0.1 m apart with radii of 0.2, so they overlap deeply. The
        // pairs are 5 m from each other and cannot interfere.
        var a = PhysicsScenes.Ball(world, Vector3.Zero, 0.2f, out var ca);
        var b = PhysicsScenes.Ball(world, new Vector3(0.1f, 0f, 0f), 0.2f, out var cb);
        var c = PhysicsScenes.Ball(world, new Vector3(0f, 0f, 5f), 0.2f, out var cc);
        var d = PhysicsScenes.Ball(world, new Vector3(0.1f, 0f, 5f), 0.2f, out var cd);
        ca.Layer = projectile;
        cb.Layer = projectile;
        cc.Layer = projectile;
        cd.Layer = 0;
        int contacts = 0;
        // Adds to the shared count and does not reset it. The later check for more than zero still
        // measures only the second run, because the first is asserted to have added nothing.
        void Run(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                world.Step(PhysicsScenes.Dt);
                foreach (var e in world.Events)
                {
                    if ((e.ColliderA == ca && e.ColliderB == cb) || (e.ColliderA == cb && e.ColliderB == ca))
                    {
                        contacts++;
                    }
                }
            }
        }

        Run(3);
        Assert.Equal(0, contacts);

        // Without gravity only a contact could move the ball, so its position must be exactly the
        // starting one.
        Assert.Equal(new Vector3(0.1f, 0f, 0f), b.Position);

        // A ball of another layer still pushes one of the ignored layer.
        Assert.True(d.Position.X - c.Position.X > 0.1f);

        var found = new List<PhysicsCollider>();
        world.OverlapSphere(a.Position, 0.05f, found);
        Assert.Contains(ca, found);
        // The first query also reaches ball b, whose centre is only 0.1 m away. Without clearing,
        // the second check could pass on that earlier result.
        found.Clear();
        world.OverlapSphere(b.Position, 0.05f, found);
        Assert.Contains(cb, found);

        world.IgnoreLayerCollision(projectile, projectile, false);
        Assert.False(world.GetIgnoreLayerCollision(projectile, projectile));
        Run(3);
        Assert.True(contacts > 0);
        Assert.NotEqual(a.Position, b.Position);
    }
}
