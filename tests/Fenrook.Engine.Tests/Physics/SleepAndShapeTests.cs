/*
 * Covers when bodies fall asleep and wake, and how unusual setups behave: kinematic pushers,
 * jointed chains, compound bodies, zero-sized colliders and replaced meshes. The tests build bare
 * worlds, mostly with the PhysicsScenes helpers, and advance them in fixed steps of Dt. A common
 * pattern is to run until things are at rest, assert that they sleep, disturb one thing, and then
 * check who woke, often before another step is taken.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Physics;

public class SleepAndShapeTests
{
    private const float Dt = PhysicsScenes.Dt;

    [Fact]
    public void Sleeping_body_wakes_on_impulse_and_on_a_body_landing_on_it()
    {
        var world = new PhysicsWorld();
        PhysicsScenes.Ground(world);
        // Centre at 0.5 with half extents of 0.5: the box starts resting exactly on the ground's
        // top at 0.
        var box = PhysicsScenes.Box(world, new Vector3(0f, 0.5f, 0f), new Vector3(0.5f), out _);
        PhysicsScenes.Run(world, 60);
        Assert.True(box.IsSleeping);
        box.AddForce(new Vector3(0f, 0f, 2f), ForceMode.Impulse);
        // Waking and the change of speed take effect at once, with no step between. The speed
        // equals the impulse of 2, as it does for a mass of 1.
        Assert.False(box.IsSleeping);
        Assert.Equal(2f, box.LinearVelocity.Z);
        PhysicsScenes.Run(world, 120);
        Assert.True(box.IsSleeping);
        float z = box.Position.Z;
        Assert.True(z > 0.05f);

        // Aimed with the z where the box came to rest after its slide, and dropped 1.8 m onto its
        // top.
        var ball = PhysicsScenes.Ball(world, new Vector3(0.3f, 3f, z), 0.2f, out _);
        ball.Mass = 5f;
        // Stops at the first step that wakes the box. Running on could let it fall asleep again
        // and hide the wake-up.
        for (int s = 0; s < 60 && box.IsSleeping; s++)
        {
            world.Step(Dt);
        }

        Assert.False(box.IsSleeping);
    }

    [Fact]
    public void Stack_sleeps_as_one_and_wakes_as_one()
    {
        var world = new PhysicsWorld();
        PhysicsScenes.Ground(world);
        var bottom = PhysicsScenes.Box(world, new Vector3(0f, 0.5f, 0f), new Vector3(0.5f), out _);
        var top = PhysicsScenes.Box(world, new Vector3(0f, 1.5f, 0f), new Vector3(0.5f), out _);
        PhysicsScenes.Run(world, 60);
        Assert.True(bottom.IsSleeping && top.IsSleeping);
        // Waking the lower box must wake the upper one in the same call, since no step runs before
        // the check.
        bottom.WakeUp();
        Assert.False(top.IsSleeping);
    }

    [Fact]
    public void Kinematic_body_pushes_a_dynamic_one_aside()
    {
        var world = new PhysicsWorld();
        PhysicsScenes.Ground(world);
        var pusher = PhysicsScenes.Box(world, new Vector3(-2f, 0.5f, 0f), new Vector3(0.5f), out _);
        pusher.IsKinematic = true;
        var crate = PhysicsScenes.Box(world, new Vector3(0f, 0.25f, 0f), new Vector3(0.25f), out _);
        // The crate is asleep before the pusher moves, so the push has to wake it as well.
        PhysicsScenes.Run(world, 40);
        Assert.True(crate.IsSleeping);
        // The target moves 0.05 per step, 2.5 m/s, and ends at −2 + 60 × 0.05 = 1. The gap between
        // the two faces is 1.25, so they meet after about 25 steps.
        for (int s = 1; s <= 60; s++)
        {
            pusher.MovePosition(new Vector3(-2f + (s * 0.05f), 0.5f, 0f));
            world.Step(Dt);
        }

        Assert.Equal(1f, pusher.Position.X, 4);
        // The pusher's front face ends at 1.5; a crate centre short of that would mean it was run
        // through.
        Assert.True(crate.Position.X > 1.5f - 0.01f, $"crate at {crate.Position}");
    }

    [Fact]
    public void Joined_bodies_do_not_collide_and_neither_do_bones_of_one_chain()
    {
        var world = new PhysicsWorld();
        // Radii of 0.5 with centres 0.6 apart: neighbours overlap from the start, so contacts
        // would show at once if joints didn't suppress them.
        var a = PhysicsScenes.Ball(world, new Vector3(0f, 5f, 0f), 0.5f, out var ca);
        var b = PhysicsScenes.Ball(world, new Vector3(0.6f, 5f, 0f), 0.5f, out var cb);
        var c = PhysicsScenes.Ball(world, new Vector3(1.2f, 5f, 0f), 0.5f, out var cc);
        foreach (var body in new[] { a, b, c })
        {
            body.UseGravity = false;
        }

        // The anchor is in the space of the first body: 0.3 to its left is halfway to its
        // neighbour.
        world.CreateJoint(b, a, new Vector3(-0.3f, 0f, 0f), Vector3.UnitX);
        world.CreateJoint(c, b, new Vector3(-0.3f, 0f, 0f), Vector3.UnitX);

        // a and c overlap too, yet share no joint: they are bones of one chain.
        c.Position = new Vector3(0.3f, 5f, 0f);
        PhysicsScenes.Run(world, 10);
        Assert.Empty(world.Events);
        Assert.False(world.AreTouching(ca, cc));
        Assert.False(world.AreTouching(ca, cb));
    }

    /// <summary>
    /// Three equal boxes weigh the same, so the centre of mass is the average of their centres: x
    /// (−1 + 1 + 1) / 3 and y (0 + 0 + 2) / 3.
    /// </summary>
    [Fact]
    public void Compound_body_has_its_centre_of_mass_between_its_colliders()
    {
        var world = new PhysicsWorld();
        var body = world.CreateBody(Vector3.Zero, Quaternion.Identity);
        world.CreateBox(body, new Vector3(0.5f), new Vector3(-1f, 0f, 0f));
        world.CreateBox(body, new Vector3(0.5f), new Vector3(1f, 0f, 0f));
        world.CreateBox(body, new Vector3(0.5f), new Vector3(1f, 2f, 0f));
        Assert.True(Vector3.Distance(new Vector3(1f / 3f, 2f / 3f, 0f), body.WorldCenterOfMass) < 1e-5f);

        // A push through the centre of mass does not spin it.
        body.UseGravity = false;
        body.AddForce(new Vector3(0f, 0f, 3f), ForceMode.Impulse);
        PhysicsScenes.Run(world, 10);
        Assert.True(body.AngularVelocity.Length() < 1e-5f);
        // Position is the body's own origin, not its centre of mass. Any spin would swing it
        // sideways, so x and y must stay exactly zero.
        Assert.Equal(Vector3.Zero, body.Position with { Z = 0f });
    }

    /// <summary>
    /// Sizes of zero invite divisions by zero in mass, inertia and normals, which would show up as
    /// NaN or infinity in the pose.
    /// </summary>
    [Fact]
    public void Zero_sized_colliders_neither_break_the_step_nor_the_queries()
    {
        var world = new PhysicsWorld();
        PhysicsScenes.Ground(world);
        var body = world.CreateBody(new Vector3(0f, 1f, 0f), Quaternion.Identity);
        world.CreateSphere(body, 0f);
        world.CreateBox(body, Vector3.Zero);
        world.CreateCapsule(body, 0f, 0f, CapsuleDirection.Y);
        PhysicsScenes.Run(world, 100);
        Assert.True(float.IsFinite(body.Position.Y) && float.IsFinite(body.Rotation.W));
        Assert.True(body.Position.Y > -0.01f);
        // Whether the ray hits is left open; only a finite distance is required.
        world.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit);
        Assert.True(float.IsFinite(hit.Distance));
        var found = new List<PhysicsCollider>();
        world.OverlapSphere(body.Position, 0.1f, found);
        // All three point-like colliders must still be found. The filter leaves out the ground,
        // which may be within reach too.
        Assert.Equal(3, found.Count(c => c.Body == body));
    }

    [Fact]
    public void New_mesh_rebuilds_collision_and_wakes_what_rests_on_the_change()
    {
        var world = new PhysicsWorld();
        // The grid spans 16 by 16 at height 1 and its corner is at −8, so mesh point (8, 1, 8)
        // lies at the world's origin. Balls of radius 0.25 therefore rest at 1.25.
        var mesh = TriangleMesh.Grid(17, 17, 1f, (k, j) => 1f);
        var terrain = world.CreateMesh(null, mesh, new Vector3(-8f, 0f, -8f));
        var near = PhysicsScenes.Ball(world, new Vector3(0.2f, 2f, 0.1f), 0.25f, out _);
        var far = PhysicsScenes.Ball(world, new Vector3(6.2f, 2f, 6.1f), 0.25f, out _);
        PhysicsScenes.Run(world, 80);
        Assert.True(near.IsSleeping && far.IsSleeping);
        Assert.Equal(1.25f, near.Position.Y, 2e-3f);

        // A crater under the near ball: the same triangles, lower heights.
        var crater = new Vector3[mesh.Vertices.Length];
        for (int i = 0; i < crater.Length; i++)
        {
            var v = mesh.Vertices[i];
            // Lowers the vertices less than 3 from the middle to 0.2. The near ball is above them;
            // the far one, about 8.7 away, is not.
            crater[i] = Vector3.DistanceSquared(v, new Vector3(8f, 1f, 8f)) < 9f ? v with { Y = 0.2f } : v;
        }

        terrain.SetMesh(new TriangleMesh(crater, mesh.Triangles), Vector3.One);
        Assert.False(near.IsSleeping);
        // Waking is local to the change: a ball on untouched triangles sleeps on.
        Assert.True(far.IsSleeping);
        PhysicsScenes.Run(world, 100);
        Assert.InRange(near.Position.Y, 0.2f, 0.5f);
        Assert.Equal(1.25f, far.Position.Y, 2e-3f);

        // A different grid rebuilds the tree from scratch.
        terrain.SetMesh(TriangleMesh.Grid(5, 5, 4f, (k, j) => 0.5f), Vector3.One);
        PhysicsScenes.Run(world, 80);
        // The new floor at 0.5 puts the far ball at 0.5 + 0.25, so this time it must have woken
        // and dropped.
        Assert.Equal(0.75f, far.Position.Y, 2e-3f);
    }
}
