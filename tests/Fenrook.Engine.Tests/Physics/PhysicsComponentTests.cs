/*
 * Checks how the scene components Rigidbody and the colliders stay in step with the physics world
 * behind them. Poses flow both ways: a written Transform is taken over by the next step or query,
 * and a simulated pose is written back to the Transform after stepping. The tests change a pose, a
 * parent, a layer, a scale or an enabled state, and then look at the result through Engine.Physics
 * queries, often without a step in between. Host, Ground and Ball build the common scene pieces,
 * and expected distances follow from the sizes given there.
 */
using System.Numerics;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Physics;

public class PhysicsComponentTests
{
    /// <summary>
    /// A Step of this host advances the simulation by 0.02 s; velocities in the tests turn into
    /// distances with that number.
    /// </summary>
    private static TestHost Host()
    {
        var host = new TestHost(frameDelta: 0.02f);
        host.CreateScene();
        return host;
    }

    /// <summary>
    /// Takes the height of the top face, not of the centre: the box is 1 m thick, so its centre
    /// goes half a metre lower. With the default the ground fills y from -1 to 0.
    /// </summary>
    private static SceneObject Ground(float top = 0f)
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        return ground;
    }

    private static (SceneObject Object, Rigidbody Body, SphereCollider Collider) Ball(Vector3 at, float radius = 0.5f, string name = "Ball")
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        var rb = o.AddComponent<Rigidbody>();
        return (o, rb, c);
    }

    [Fact]
    public void Rigidbody_falls_rests_on_a_static_collider_and_writes_its_pose_back()
    {
        using var host = Host();
        Ground();
        var (ball, rb, _) = Ball(new Vector3(1f, 3f, 2f));
        host.Step();
        Assert.True(ball.Transform.Position.Y < 3f);
        // The fall of 2.5 m takes about 0.7 s. The rest of the two seconds gives the ball time to
        // settle and fall asleep, which is asserted below.
        host.Step(100);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 2e-3f);
        Assert.Equal(rb.Position, ball.Transform.Position);
        Assert.True(rb.IsSleeping);
    }

    [Fact]
    public void Written_transform_teleports_the_body_at_the_next_step()
    {
        using var host = Host();
        var (ball, rb, _) = Ball(new Vector3(0f, 10f, 0f));
        rb.UseGravity = false;
        rb.LinearVelocity = new Vector3(1f, 0f, 0f);
        host.Step();
        // Written between steps, so the next one must start from here instead of overwriting it
        // with the simulated pose.
        ball.Transform.Position = new Vector3(5f, 5f, 5f);
        host.Step();
        // The step first takes the new position and then moves on with the kept velocity: 5 + 1 *
        // 0.02. A teleport must neither stop the body nor turn the jump into speed.
        Assert.Equal(5f + 0.02f, ball.Transform.Position.X, 4);
        Assert.Equal(5f, ball.Transform.Position.Y, 4);
        Assert.Equal(new Vector3(1f, 0f, 0f), rb.LinearVelocity);
    }

    [Fact]
    public void Rigidbody_position_set_moves_body_and_transform_at_once()
    {
        using var host = Host();
        var (ball, rb, collider) = Ball(new Vector3(0f, 10f, 0f));
        rb.Position = new Vector3(0f, 1f, 8f);
        Assert.Equal(new Vector3(0f, 1f, 8f), ball.Transform.Position);
        // No step has run, so the query only hits if the setter moved the body at once. The near
        // side of the ball is at 8 - 0.5 = 7.5.
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out var hit));
        Assert.Same(collider, hit.Collider);
        Assert.Equal(7.5f, hit.Distance, 1e-4f);
        Assert.Same(rb, hit.Rigidbody);
    }

    [Fact]
    public void Queries_see_a_transform_written_since_the_last_step()
    {
        using var host = Host();
        var wall = new SceneObject("Wall");
        wall.AddComponent<BoxCollider>();
        wall.Transform.Position = new Vector3(0f, 0f, 4f);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(3.5f, hit.Distance, 1e-4f);
        // Both position and scale change without a step. A unit box stretched to 4 along Z reaches
        // 2 m towards the ray, so the hit moves to 9 - 2 = 7.
        wall.Transform.Position = new Vector3(0f, 0f, 9f);
        wall.Transform.LocalScale = new Vector3(1f, 1f, 4f);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(7f, hit.Distance, 1e-4f);
    }

    [Fact]
    public void Child_colliders_move_with_the_parent_body()
    {
        using var host = Host();
        Ground();
        var root = new SceneObject("Root");
        root.Transform.Position = new Vector3(0f, 2f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        var left = new SceneObject("Left");
        left.Transform.SetParent(root.Transform, false);
        left.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
        left.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        var right = new SceneObject("Right");
        right.Transform.SetParent(root.Transform, false);
        right.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var rc = right.AddComponent<SphereCollider>();
        rc.Radius = 0.25f;
        // The collider finds its body on the parent object, as its own object has none.
        Assert.Same(rb, rc.AttachedRigidbody);
        host.Step(120);
        // The box half and the sphere radius are both 0.25 and sit at equal distances left and
        // right, so the compound lands level and the root rests at 0.25, as does the right part.
        Assert.Equal(0.25f, root.Transform.Position.Y, 3e-3f);
        Assert.Equal(0.25f, right.Transform.Position.Y, 3e-3f);
        Assert.True(Engine.Physics.Raycast(new Vector3(1f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(rc, hit.Collider);
    }

    [Fact]
    public void Parents_are_written_before_children_and_a_sleeping_child_stays_where_it_lies()
    {
        using var host = Host();
        Ground();
        var (parent, prb, _) = Ball(new Vector3(0f, 0.5f, 0f), 0.5f, "Parent");
        var (child, crb, _) = Ball(new Vector3(3f, 0.25f, 0f), 0.25f, "Child");
        // Keeps the world pose while changing the parent, so the child stays on the ground where
        // it was placed.
        child.Transform.SetParent(parent.Transform, true);
        // Both must be asleep first: the case of interest is a child whose body does not move
        // while its parent's transform does.
        host.Step(60);
        Assert.True(prb.IsSleeping && crb.IsSleeping);

        // The parent rolls away; the child, asleep, keeps its world place even though its transform is below the parent's.
        prb.LinearVelocity = new Vector3(0f, 0f, 2f);
        host.Step(20);
        Assert.True(parent.Transform.Position.Z > 0.5f);
        // Moving and rolling the parent would carry the child along through the hierarchy. Its
        // world pose has to be put back after the parent's has been written; in the other order
        // the parent's write would drag it away again.
        Assert.True(Vector3.Distance(new Vector3(3f, 0.25f, 0f), child.Transform.Position) < 1e-3f, $"{child.Transform.Position}");
        Assert.True(Vector3.Distance(crb.Position, child.Transform.Position) < 1e-5f);
    }

    [Fact]
    public void Kinematic_child_follows_its_parent()
    {
        using var host = Host();
        var (root, rb, _) = Ball(new Vector3(0f, 10f, 0f), 0.3f, "Root");
        rb.UseGravity = false;
        rb.LinearVelocity = new Vector3(0f, 0f, 5f);
        var bone = new SceneObject("Bone");
        bone.Transform.SetParent(root.Transform, false);
        bone.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        var boneBody = bone.AddComponent<Rigidbody>();
        // A kinematic body takes its pose from the transform, so it follows the hierarchy, where
        // the sleeping dynamic child of the test above keeps its own place.
        boneBody.IsKinematic = true;
        boneBody.DetectCollisions = false;
        var boneCollider = bone.AddComponent<SphereCollider>();
        boneCollider.Radius = 0.2f;
        host.Step(10);
        Assert.Equal(1f, root.Transform.Position.Z, 3);
        // The root has moved 5 * 0.2 = 1 m along Z, and the bone hangs 2 m to its side. The ray
        // finds the collider although DetectCollisions is off, so that setting does not hide it
        // from queries.
        Assert.True(Engine.Physics.Raycast(new Vector3(2f, 20f, root.Transform.Position.Z), -Vector3.UnitY, out var hit));
        Assert.Same(boneCollider, hit.Collider);
        Assert.Equal(bone.Transform.Position, boneBody.Position);
    }

    [Fact]
    public void Removing_the_rigidbody_makes_its_colliders_static_and_back()
    {
        using var host = Host();
        var (ball, rb, collider) = Ball(new Vector3(0f, 5f, 0f));
        Assert.Same(rb, collider.AttachedRigidbody);
        // Without an enabled body the collider stays in the world as a static one, so ten steps
        // leave the ball exactly at 5.
        rb.Enabled = false;
        Assert.Null(collider.AttachedRigidbody);
        host.Step(10);
        Assert.Equal(5f, ball.Transform.Position.Y);
        rb.Enabled = true;
        Assert.Same(rb, collider.AttachedRigidbody);
        host.Step(10);
        Assert.True(ball.Transform.Position.Y < 5f);
        // Destroying the body has the same effect on the collider as disabling it: it loses the
        // attachment but can still be hit by the ray below.
        EngineObject.DestroyImmediate(rb);
        Assert.Null(collider.AttachedRigidbody);
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 20f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(collider, hit.Collider);
    }

    [Fact]
    public void Switching_kinematic_to_dynamic_starts_at_rest()
    {
        using var host = Host();
        var (ball, rb, _) = Ball(new Vector3(0f, 5f, 0f));
        rb.IsKinematic = true;
        rb.UseGravity = false;
        host.Step();
        // A kinematic move of 1 m within one step amounts to 50 m/s. None of that may remain when
        // the body turns dynamic, or it would fly off; with gravity off it must stay exactly in
        // place.
        ball.Transform.Position = new Vector3(1f, 5f, 0f);
        host.Step();
        rb.IsKinematic = false;
        Assert.Equal(Vector3.Zero, rb.LinearVelocity);
        host.Step(5);
        Assert.Equal(new Vector3(1f, 5f, 0f), ball.Transform.Position);
    }

    [Fact]
    public void Object_layer_masks_rays_and_changes_are_seen()
    {
        using var host = Host();
        var wall = new SceneObject("Wall");
        wall.AddComponent<BoxCollider>();
        wall.Transform.Position = new Vector3(0f, 0f, 3f);
        wall.Layer = Engine.Physics.IgnoreRaycastLayer;
        // The overload without a mask leaves this layer out, while the next call names all layers
        // and sees the same wall.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, Engine.Physics.AllLayers));
        // The collider already exists when the layer changes, and no step follows, so the query
        // has to pick up the new layer itself. Masks hold one bit per layer: 1 << 7 includes the
        // wall, 1 << 8 misses it.
        wall.Layer = 7;
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 10f, 1 << 7));
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, 1 << 8));
        Assert.Same(wall.Transform, hit.Transform);
    }

    [Fact]
    public void Disabled_colliders_and_inactive_objects_are_invisible()
    {
        using var host = Host();
        var near = new SceneObject("Near");
        var nearCollider = near.AddComponent<BoxCollider>();
        near.Transform.Position = new Vector3(0f, 0f, 2f);
        var far = new SceneObject("Far");
        var farCollider = far.AddComponent<SphereCollider>();
        far.Transform.Position = new Vector3(0f, 0f, 6f);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(nearCollider, hit.Collider);
        nearCollider.Enabled = false;
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(farCollider, hit.Collider);
        far.SetActive(false);
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        // The sphere reaches from z = 1 to 7 and covers both objects, so an empty result means
        // they are hidden, not out of reach.
        Assert.Empty(Engine.Physics.OverlapSphere(new Vector3(0f, 0f, 4f), 3f));
        nearCollider.Enabled = true;
        Assert.Equal([nearCollider], Engine.Physics.OverlapSphere(new Vector3(0f, 0f, 4f), 3f));
    }

    [Fact]
    public void Ignored_pair_holds_from_before_the_shapes_exist_and_across_disabling()
    {
        using var host = Host();
        var ground = Ground();
        var groundCollider = ground.GetComponent<BoxCollider>()!;
        var o = new SceneObject("Ball");
        // The object is inactive while its components are added and the pair is ignored, so the
        // setting is made before the ball takes part in the simulation and must still hold once it
        // does.
        o.SetActive(false);
        o.Transform.Position = new Vector3(0f, 1f, 0f);
        var c = o.AddComponent<SphereCollider>();
        o.AddComponent<Rigidbody>();
        Engine.Physics.IgnoreCollision(groundCollider, c);
        // Asked with the two colliders swapped: the pair has no order.
        Assert.True(Engine.Physics.GetIgnoreCollision(c, groundCollider));
        o.SetActive(true);
        // Turning the collider off and on again must not lose the ignored pair.
        c.Enabled = false;
        c.Enabled = true;
        host.Step(40);
        // In 0.8 s the ball falls about 3 m from y = 1. Below -1 its centre has passed the
        // underside of the ground, so it went through and did not merely sink in.
        Assert.True(o.Transform.Position.Y < -1f);
        Engine.Physics.IgnoreCollision(groundCollider, c, false);
        Assert.False(Engine.Physics.GetIgnoreCollision(c, groundCollider));
    }

    [Fact]
    public void Mesh_collider_takes_the_mesh_scale_and_rebuilds_on_assignment()
    {
        using var host = Host();
        var terrain = new SceneObject("Terrain");
        terrain.Transform.Position = new Vector3(-8f, 0f, -8f);
        // The 8 m grid becomes 16 m wide and is centred by the offset of -8. Heights are tripled,
        // so the surface at 1 in the mesh lies at 3 in the world.
        terrain.Transform.LocalScale = new Vector3(2f, 3f, 2f);
        var grid = TriangleMesh.Grid(9, 9, 1f, (k, j) => 1f);
        var mesh = new Mesh("Collider");
        mesh.Set(grid.Vertices, grid.Triangles);
        var collider = terrain.AddComponent<MeshCollider>();
        collider.SharedMesh = mesh;
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(3f, hit.Point.Y, 1e-4f);
        Assert.Equal(Vector3.UnitY, hit.Normal);

        // From below the surface is seen too.
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, -10f, 0f), Vector3.UnitY, out hit));
        // The normal faces the side the ray came from, so it points down here.
        Assert.Equal(-Vector3.UnitY, hit.Normal);

        var lowered = grid.Vertices.Select(v => v with { Y = 0.5f }).ToArray();
        // Changing the Mesh alone does not reach the collider, which keeps the surface at 3 until
        // the mesh is assigned again.
        mesh.Set(lowered, grid.Triangles);
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out hit));
        Assert.Equal(3f, hit.Point.Y, 1e-4f);
        // Going through null makes the next assignment a change of value, and the collider then
        // takes the new vertices: 0.5 * 3 = 1.5.
        collider.SharedMesh = null;
        collider.SharedMesh = mesh;
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out hit));
        Assert.Equal(1.5f, hit.Point.Y, 1e-4f);

        var (ball, _, _) = Ball(new Vector3(1f, 4f, 1f), 0.25f);
        host.Step(80);
        // The ball rests at 1.5 + 0.25, so the simulation uses the rebuilt surface just as the
        // rays do.
        Assert.Equal(1.75f, ball.Transform.Position.Y, 3e-3f);
    }

    [Fact]
    public void Zero_scale_objects_are_tolerated()
    {
        using var host = Host();
        Ground();
        var o = new SceneObject("Flat");
        o.Transform.Position = new Vector3(0f, 2f, 0f);
        // Shrinks the three shapes below to nothing, which could lead to divisions by zero in mass
        // or inertia. A NaN from there would fail the finite check, and the ground at 0 must still
        // stop the body.
        o.Transform.LocalScale = Vector3.Zero;
        o.AddComponent<BoxCollider>();
        o.AddComponent<CapsuleCollider>();
        o.AddComponent<SphereCollider>();
        var rb = o.AddComponent<Rigidbody>();
        host.Step(60);
        Assert.True(float.IsFinite(o.Transform.Position.Y));
        Assert.True(rb.Position.Y > -0.01f);
        Assert.DoesNotContain(host.Log.Entries, e => e.Sink != LogSink.Info);
    }

    [Fact]
    public void Capsule_and_box_sizes_follow_the_object_scale()
    {
        using var host = Host();
        var o = new SceneObject("Scaled");
        o.Transform.LocalScale = new Vector3(2f, 3f, 1f);
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        // The height follows the Y scale: 2 * 3 = 6, so the top is at 3.
        Assert.Equal(10f - 3f, hit.Distance, 1e-4f);
        Assert.True(Engine.Physics.Raycast(new Vector3(10f, 0f, 0f), -Vector3.UnitX, out hit));
        // The radius follows the X scale of 2, the larger of the two across the capsule, which
        // gives 0.5 * 2 = 1.
        Assert.Equal(10f - 1f, hit.Distance, 1e-4f);
        capsule.Enabled = false;
        var box = o.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0f, 1f);
        // The centre offset is scaled too, here by a Z scale of 1, and the unit box takes on the
        // size of the object's scale.
        Assert.Equal(new Bounds(new Vector3(0f, 0f, 1f), new Vector3(2f, 3f, 1f)), box.Bounds);
    }
}
