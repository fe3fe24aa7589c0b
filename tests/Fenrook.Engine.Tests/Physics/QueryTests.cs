/*
 * Checks rays and sphere overlaps against a bare PhysicsWorld, with no scene or host. Each test
 * places a few colliders at positions where the answer can be worked out by hand, runs queries,
 * and compares distances, normals or the colliders found. No test steps the simulation, so the
 * queries have to be right straight after colliders are created, changed or moved. Result lists
 * are filled by the query and belong to the caller, who clears them between uses where needed.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Absolute slack for distances, points and normals, in world units.
    /// </summary>
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// The shape name picks the collider in the test's switch, so a new name needs its own case
    /// there or it gets the mesh. As an example, the first ray passes 0.5 above the centre of a
    /// sphere of radius 2: half the chord is √(4 − 0.25) ≈ 1.936, so the hit is at 5 − 1.936 ≈
    /// 3.064.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> ShapeRays => new()
    {
        // shape, origin, direction, expected distance, expected normal
        { "sphere", new Vector3(-5f, 0.5f, 0f), Vector3.UnitX, 5f - MathF.Sqrt(4f - 0.25f), Vector3.Normalize(new Vector3(-MathF.Sqrt(3.75f), 0.5f, 0f)) },
        { "sphere", new Vector3(0f, 10f, 0f), -Vector3.UnitY, 8f, Vector3.UnitY },
        { "capsule side", new Vector3(-4f, 0.7f, 0f), Vector3.UnitX, 3.5f, -Vector3.UnitX },
        { "capsule cap", new Vector3(0f, 6f, 0f), -Vector3.UnitY, 6f - 1.5f - 0.5f, Vector3.UnitY },
        { "box face", new Vector3(0f, 0f, -9f), Vector3.UnitZ, 9f - 3f, -Vector3.UnitZ },
        { "box rotated", new Vector3(-6f, 0f, 0f), Vector3.UnitX, 6f - MathF.Sqrt(2f), Vector3.Normalize(new Vector3(-1f, -1f, 0f)) },
        { "mesh top", new Vector3(0.3f, 5f, 0.2f), -Vector3.UnitY, 5f - 0.25f, Vector3.UnitY },
        { "mesh bottom", new Vector3(0.3f, -5f, 0.2f), Vector3.UnitY, 5f + 0.25f, -Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(ShapeRays))]
    public void Ray_against_each_shape_matches_the_closed_form(string shape, Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        var world = new PhysicsWorld();
        switch (shape)
        {
            case "sphere":
                world.CreateSphere(null, 2f, Vector3.Zero);
                break;
            case "capsule side":
            case "capsule cap":
                // Radius 0.5, height 4 along y, centred at (0, 0, 0): the segment runs from y −1.5 to 1.5.
                world.CreateCapsule(null, 0.5f, 4f, CapsuleDirection.Y);
                break;
            case "box face":
                world.CreateBox(null, new Vector3(1f, 2f, 3f));
                break;
            case "box rotated":
                // A unit-half cube turned 45° about z: its edge points at the ray.
                world.CreateBox(null, new Vector3(1f, 1f, 1f), Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f));
                break;
            // Serves both mesh rows. The 4 by 4 grid is shifted by -2 to centre it on the origin,
            // flat at height 0.25. Rays from above and below must both hit it, each with the
            // normal facing back to the ray.
            default:
                world.CreateMesh(null, TriangleMesh.Grid(5, 5, 1f, (k, j) => 0.25f), new Vector3(-2f, 0f, -2f));
                break;
        }

        // The direction is three times too long on purpose: the distance must come back in world
        // units, not in multiples of the direction's length.
        Assert.True(world.Raycast(origin, direction * 3f, out var hit));
        Assert.Equal(distance, hit.Distance, Tolerance);
        Assert.True(Vector3.Distance(origin + (direction * distance), hit.Point) < Tolerance);
        // The rotated box is hit exactly on an edge, where the row's averaged normal belongs to
        // neither face. Each face normal makes 45° with the ray, a dot product of about 0.707,
        // hence the bound of 0.7 below.
        if (shape != "box rotated")
        {
            Assert.True(Vector3.Distance(normal, hit.Normal) < Tolerance, $"normal {hit.Normal}");
        }
        else
        {
            // Along an edge either face normal is right.
            Assert.True(Vector3.Dot(hit.Normal, -direction) > 0.7f);
        }
    }

    /// <summary>
    /// The origin (0.1, 0.1, 0.1) lies within all three shapes, so the first hit has to be the box
    /// behind them, whose near face is at x 4.5.
    /// </summary>
    [Theory]
    [InlineData(ShapeType.Sphere)]
    [InlineData(ShapeType.Capsule)]
    [InlineData(ShapeType.Box)]
    public void Ray_starting_inside_a_solid_does_not_hit_it(ShapeType shape)
    {
        var world = new PhysicsWorld();
        var inner = shape switch
        {
            ShapeType.Sphere => world.CreateSphere(null, 1f),
            ShapeType.Capsule => world.CreateCapsule(null, 0.5f, 3f, CapsuleDirection.Z),
            _ => world.CreateBox(null, new Vector3(1f)),
        };
        var beyond = world.CreateBox(null, new Vector3(0.5f), new Vector3(5f, 0f, 0f));
        Assert.True(world.Raycast(new Vector3(0.1f, 0.1f, 0.1f), Vector3.UnitX, out var hit));
        Assert.Same(beyond, hit.Collider);
        Assert.NotSame(inner, hit.Collider);
    }

    /// <summary>
    /// Four boxes stand in a row along x, and each but the last has one reason to be skipped.
    /// Changing one query argument at a time shows which box the ray then stops at.
    /// </summary>
    [Fact]
    public void Ray_respects_max_distance_masks_triggers_and_disabled_colliders()
    {
        var world = new PhysicsWorld();
        var layer2 = world.CreateBox(null, new Vector3(0.5f), new Vector3(2f, 0f, 0f));
        layer2.Layer = PhysicsWorld.IgnoreRaycastLayer;
        var trigger = world.CreateBox(null, new Vector3(0.5f), new Vector3(4f, 0f, 0f));
        trigger.IsTrigger = true;
        var disabled = world.CreateBox(null, new Vector3(0.5f), new Vector3(6f, 0f, 0f));
        disabled.Enabled = false;
        var wall = world.CreateBox(null, new Vector3(0.5f), new Vector3(8f, 0f, 0f));
        wall.Layer = 3;

        // With default arguments the ignore-raycast layer is passed over but triggers count, so
        // the box at 4 answers.
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Same(trigger, hit.Collider);
        // Without triggers the ray also goes through the disabled box at 6 and reaches the wall.
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitX, out hit, triggers: QueryTriggerInteraction.Ignore));
        Assert.Same(wall, hit.Collider);
        // An explicit mask of all layers brings back the nearest box, which the default mask
        // leaves out.
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitX, out hit, layerMask: PhysicsWorld.AllLayers));
        Assert.Same(layer2, hit.Collider);
        // The wall's near face is at 8 − 0.5 = 7.5. A limit of 7 falls short, while a limit of
        // exactly 7.5 still counts as a hit.
        Assert.False(world.Raycast(Vector3.Zero, Vector3.UnitX, out _, 7f, 1 << 3));
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 7.5f, 1 << 3));
        Assert.Equal(7.5f, hit.Distance, Tolerance);
        Assert.False(world.Raycast(Vector3.Zero, Vector3.UnitX, out _, 100f, 1 << 4));
        // A zero direction has no meaning as a ray; it must report a miss rather than throw.
        Assert.False(world.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    [Fact]
    public void Ignored_pairs_do_not_blind_rays()
    {
        var world = new PhysicsWorld();
        var body = world.CreateBody(new Vector3(0f, 5f, 0f), Quaternion.Identity);
        var mine = world.CreateSphere(body, 0.2f);
        var target = world.CreateBox(null, new Vector3(0.5f), new Vector3(3f, 5f, 0f));
        world.IgnoreCollision(mine, target);
        // Asked with the arguments swapped, since the ignored pair has no order.
        Assert.True(world.GetIgnoreCollision(target, mine));
        Assert.True(world.Raycast(new Vector3(0.5f, 5f, 0f), Vector3.UnitX, out var hit));
        Assert.Same(target, hit.Collider);
        var found = new List<PhysicsCollider>();
        // The query covers x from 0.1 to 2.9. The small sphere reaches to 0.2 and the box begins
        // at 2.5, so both overlap it although they ignore each other.
        world.OverlapSphere(new Vector3(1.5f, 5f, 0f), 1.4f, found);
        Assert.Equal([mine, target], found);
    }

    /// <summary>
    /// The colliders are created out of order along the ray, so creation order can't pass for
    /// distance order. The box at y 5 is off the line and must not appear.
    /// </summary>
    [Fact]
    public void Raycast_all_returns_each_collider_once_nearest_first()
    {
        var world = new PhysicsWorld();
        var far = world.CreateSphere(null, 0.5f, new Vector3(9f, 0f, 0f));
        var near = world.CreateBox(null, new Vector3(0.5f), new Vector3(3f, 0f, 0f));
        var mid = world.CreateCapsule(null, 0.25f, 2f, CapsuleDirection.Y, new Vector3(6f, 0f, 0f));
        world.CreateBox(null, new Vector3(0.5f), new Vector3(3f, 5f, 0f));
        var hits = new List<PhysicsRaycastHit>();
        Assert.Equal(3, world.RaycastAll(Vector3.Zero, Vector3.UnitX, hits));
        Assert.Equal([near, mid, far], hits.ConvertAll(h => h.Collider));
        // Near surfaces: 3 − 0.5, 6 − 0.25 and 9 − 0.5. Rounding allows an exact list comparison.
        Assert.Equal([2.5f, 5.75f, 8.5f], hits.ConvertAll(h => MathF.Round(h.Distance, 4)));
        // A limit of 6 drops the sphere at 8.5. The return value counts only the new hits, while
        // the list keeps the earlier three, hence 3 + 2 = 5.
        Assert.Equal(2, world.RaycastAll(Vector3.Zero, Vector3.UnitX, hits, 6f));
        Assert.Equal(5, hits.Count);
    }

    /// <summary>
    /// Pairs of colliders sit just inside and just outside the reach of a sphere of radius 2, so an
    /// error of a hundredth or so changes the set.
    /// </summary>
    [Fact]
    public void Sphere_overlap_finds_exactly_the_touching_set_in_creation_order()
    {
        var world = new PhysicsWorld();
        var mesh = world.CreateMesh(null, TriangleMesh.Grid(9, 9, 1f, (k, j) => 0f), new Vector3(-4f, -3f, -4f));
        var touching = world.CreateSphere(null, 1f, new Vector3(2.99f, 0f, 0f));
        var apart = world.CreateSphere(null, 1f, new Vector3(3.01f, 0f, 0f));
        // Corners at distance √2 (c − 0.5) from the origin: 1.91 touches a radius of 2, 1.92 does not.
        var boxCorner = world.CreateBox(null, new Vector3(0.5f), new Vector3(-1.91f, 1.91f, 0f));
        var boxCornerOut = world.CreateBox(null, new Vector3(0.5f), new Vector3(1.92f, -1.92f, 0f));
        // The capsule runs along x past the origin, so its nearest surface is 2.49 − 0.5 = 1.99
        // away; its twin opposite is 2.01 away.
        var capsule = world.CreateCapsule(null, 0.5f, 4f, CapsuleDirection.X, new Vector3(0f, 0f, -2.49f));
        var capsuleOut = world.CreateCapsule(null, 0.5f, 4f, CapsuleDirection.X, new Vector3(0f, 0f, 2.51f));
        var trigger = world.CreateSphere(null, 0.5f, new Vector3(0f, 1f, 0f));
        trigger.IsTrigger = true;
        var disabled = world.CreateSphere(null, 0.5f, new Vector3(0f, -1f, 0f));
        disabled.Enabled = false;

        var found = new List<PhysicsCollider>();
        world.OverlapSphere(Vector3.Zero, 2f, found);
        // The order is part of the contract: results follow creation, not distance. The trigger
        // counts by default; the disabled sphere does not, though it lies well within reach.
        Assert.Equal([touching, boxCorner, capsule, trigger], found);
        Assert.DoesNotContain(apart, found);
        Assert.DoesNotContain(boxCornerOut, found);
        Assert.DoesNotContain(capsuleOut, found);

        // Emptied first, so that the trigger found by the previous query can't be mistaken for a
        // new result.
        found.Clear();
        world.OverlapSphere(Vector3.Zero, 2f, found, triggers: QueryTriggerInteraction.Ignore);
        Assert.DoesNotContain(trigger, found);

        // The mesh lies 3 below: a radius of 3 reaches it, 2.99 does not.
        found.Clear();
        world.OverlapSphere(Vector3.Zero, 2.99f, found, 1 << 0);
        Assert.DoesNotContain(mesh, found);
        found.Clear();
        // Slightly more than 3, so the result doesn't hang on rounding at exact contact.
        world.OverlapSphere(Vector3.Zero, 3.0001f, found, 1 << 0);
        Assert.Contains(mesh, found);
    }

    [Fact]
    public void Queries_follow_a_body_that_moved()
    {
        var world = new PhysicsWorld();
        var body = world.CreateBody(new Vector3(0f, 0f, 5f), Quaternion.Identity);
        var c = world.CreateBox(body, new Vector3(0.5f));
        Assert.True(world.Raycast(new Vector3(0f, 0f, 0f), Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.Distance, Tolerance);
        // No step follows this assignment, so the ray and the bounds below must pick up the new
        // pose by themselves.
        body.Position = new Vector3(0f, 0f, 8f);
        Assert.True(world.Raycast(new Vector3(0f, 0f, 0f), Vector3.UnitZ, out hit));
        Assert.Equal(7.5f, hit.Distance, Tolerance);
        // Half extents of 0.5 give a full size of 1 on each axis.
        Assert.Equal(new Bounds(new Vector3(0f, 0f, 8f), Vector3.One), c.Bounds);
    }
}
