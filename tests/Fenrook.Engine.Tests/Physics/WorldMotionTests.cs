/*
 * Checks how PhysicsWorld moves bodies: free flight, drag, impulses, torque, forces, kinematic
 * bodies, frozen axes and repeatability. A test builds its own world, adds bodies through the
 * PhysicsScenes helpers, advances it with Step or PhysicsScenes.Run, and compares poses and
 * velocities with values worked out from the physics formulas. Some expected values hold only for
 * a step of 0.02 s, because 100 steps are taken as 2 s and 50 steps as 1 s. No world or body is
 * shared between tests.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Physics;

public class WorldMotionTests
{
    private const float Dt = PhysicsScenes.Dt;

    [Fact]
    public void Thrown_ball_follows_the_parabola()
    {
        // Steps 100 times and keeps the largest distance from start + v0·t + ½·g·t², so an error
        // in the middle of the flight fails the test even if the end point is right.
        var world = new PhysicsWorld();
        var start = new Vector3(1f, 2f, 3f);
        var v0 = new Vector3(3f, 12f, -2f);
        var body = PhysicsScenes.Ball(world, start, 0.25f, out _);
        body.LinearVelocity = v0;
        float worst = 0f;
        for (int i = 1; i <= 100; i++)
        {
            world.Step(Dt);
            float t = i * Dt;
            var expected = start + (v0 * t) + (0.5f * world.Gravity * t * t);
            worst = MathF.Max(worst, Vector3.Distance(expected, body.Position));
        }

        Assert.True(worst < 1e-3f, $"worst position error {worst}");
        // The 2f is the flight time in seconds, 100 steps of 0.02 s. It must change together with
        // the loop count or Dt.
        Assert.True(Vector3.Distance(v0 + (world.Gravity * 2f), body.LinearVelocity) < 1e-3f);
    }

    [Fact]
    public void Body_without_gravity_keeps_its_velocity_and_drag_slows_it()
    {
        var world = new PhysicsWorld();
        var free = PhysicsScenes.Ball(world, Vector3.Zero, 0.1f, out _);
        free.UseGravity = false;
        free.LinearVelocity = new Vector3(2f, 0f, 0f);
        var dragged = PhysicsScenes.Ball(world, new Vector3(0f, 0f, 5f), 0.1f, out _);
        dragged.UseGravity = false;
        dragged.Drag = 2f;
        dragged.LinearVelocity = new Vector3(2f, 0f, 0f);
        PhysicsScenes.Run(world, 50);
        Assert.Equal(2f, free.LinearVelocity.X, 5);
        // At 2 units per second for 50 steps of 0.02 s the free ball covers 2 · 1 = 2 units from
        // the origin.
        Assert.Equal(2f, free.Position.X, 4);

        // Damping per second: e^(−2·1 s) of the speed is left, within the substepping's error.
        Assert.InRange(dragged.LinearVelocity.X, 2f * MathF.Exp(-2f) * 0.98f, 2f * MathF.Exp(-2f) * 1.02f);
    }

    /// <summary>
    /// The velocity is read without a step in between, so the impulse has to act at once. With mass
    /// 2.5 and j = −4 the impulse is (−4, 8, −2), the change is (−1.6, 3.2, −0.8) and the velocity
    /// ends near (−0.6, 5.2, 2.2).
    /// </summary>
    [Theory]
    [InlineData(1f, 3f)]
    [InlineData(2.5f, -4f)]
    [InlineData(0.2f, 0.75f)]
    public void Impulse_changes_velocity_by_exactly_J_over_m(float mass, float j)
    {
        var world = new PhysicsWorld();
        var body = PhysicsScenes.Ball(world, Vector3.Zero, 0.5f, out _);
        body.Mass = mass;
        body.LinearVelocity = new Vector3(1f, 2f, 3f);
        var impulse = new Vector3(j, -2f * j, 0.5f * j);
        body.AddForce(impulse, ForceMode.Impulse);
        // Compared without a tolerance, so rewriting the engine's arithmetic, for example
        // multiplying by a rounded 1/m, may change the last bit and fail here.
        Assert.Equal(new Vector3(1f, 2f, 3f) + (impulse / mass), body.LinearVelocity);
    }

    [Fact]
    public void Angular_impulse_changes_spin_by_the_inverse_inertia()
    {
        var world = new PhysicsWorld();
        // The vector holds half extents, which is why the inertia below uses full sizes 1, 2 and
        // 3.
        var body = PhysicsScenes.Box(world, Vector3.Zero, new Vector3(0.5f, 1f, 1.5f), out _);
        body.Mass = 3f;
        var j = new Vector3(0.6f, -0.4f, 0.9f);
        body.AddTorque(j, ForceMode.Impulse);

        // A solid box: I = m/12 (b² + c²) about each axis, sizes 1, 2, 3.
        var inertia = new Vector3(3f / 12f * (4f + 9f), 3f / 12f * (1f + 9f), 3f / 12f * (1f + 4f));
        // Inertia is (3.25, 2.5, 1.25), so the expected spin is about (0.185, −0.16, 0.72).
        // Dividing axis by axis works because the box is not rotated, which makes its own axes the
        // world axes.
        var expected = j / inertia;
        Assert.True(Vector3.Distance(expected, body.AngularVelocity) < 1e-5f, $"{body.AngularVelocity} vs {expected}");
    }

    [Fact]
    public void Force_mode_acts_over_one_step()
    {
        var world = new PhysicsWorld();
        var body = PhysicsScenes.Ball(world, Vector3.Zero, 0.5f, out _);
        body.UseGravity = false;
        body.Mass = 2f;
        // Without a ForceMode the push is a force that acts over the next step: 10 / 2 · 0.02 =
        // 0.1 units per second.
        body.AddForce(new Vector3(10f, 0f, 0f));
        world.Step(Dt);
        Assert.Equal(10f / 2f * Dt, body.LinearVelocity.X, 5);
        world.Step(Dt);
        // Same value as after the first step: the force was used up there, and a force that
        // lingered would give 0.2 here.
        Assert.Equal(10f / 2f * Dt, body.LinearVelocity.X, 5);
    }

    [Fact]
    public void Kinematic_body_ignores_impulses_and_turning_dynamic_starts_at_rest()
    {
        var world = new PhysicsWorld();
        var body = PhysicsScenes.Ball(world, Vector3.Zero, 0.5f, out _);
        body.IsKinematic = true;
        body.AddForce(Vector3.UnitX, ForceMode.Impulse);
        // The move covers one unit in a single step, which would be 50 units per second if it were
        // kept as a velocity. The check after turning dynamic makes sure that no such speed, nor
        // the earlier impulse, is left on the body.
        body.MovePosition(new Vector3(1f, 0f, 0f));
        world.Step(Dt);
        Assert.Equal(new Vector3(1f, 0f, 0f), body.Position);
        body.IsKinematic = false;
        Assert.Equal(Vector3.Zero, body.LinearVelocity);

        // The counterpart: a velocity set explicitly while kinematic is kept when the body turns
        // dynamic.
        var given = PhysicsScenes.Ball(world, new Vector3(0f, 0f, 4f), 0.5f, out _);
        given.IsKinematic = true;
        given.LinearVelocity = new Vector3(0f, 0f, 3f);
        given.IsKinematic = false;
        Assert.Equal(new Vector3(0f, 0f, 3f), given.LinearVelocity);
    }

    [Fact]
    public void Frozen_rotation_axes_do_not_turn()
    {
        var world = new PhysicsWorld();
        var body = PhysicsScenes.Box(world, Vector3.Zero, new Vector3(0.5f), out _);
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        body.AddTorque(new Vector3(1f, 1f, 1f), ForceMode.Impulse);
        // Read before any step, so the constraint has to cancel the X and Z parts when the torque
        // is applied. Y must be non-zero, or a torque ignored altogether would pass too.
        Assert.Equal(0f, body.AngularVelocity.X);
        Assert.Equal(0f, body.AngularVelocity.Z);
        Assert.NotEqual(0f, body.AngularVelocity.Y);
        PhysicsScenes.Run(world, 20);
        // Turning about Y alone leaves the body's up vector where it was, so a shift of it reveals
        // a tilt about X or Z.
        var up = Vector3.Transform(Vector3.UnitY, body.Rotation);
        Assert.True(Vector3.Distance(Vector3.UnitY, up) < 1e-4f);
    }

    [Fact]
    public void Same_scene_stepped_twice_gives_bit_identical_poses()
    {
        // A static local function cannot capture anything from the test, so the two runs share no
        // variables. Each creates its world anew and seeds Random with 7, which yields the same
        // start poses in the same order.
        static List<(Vector3, Quaternion)> Simulate()
        {
            var world = new PhysicsWorld();
            PhysicsScenes.Terrain(world, 17, 16f, (x, z) => 0.3f * MathF.Sin(x) * MathF.Cos(z * 0.7f));
            var rnd = new Random(7);
            var bodies = new List<PhysicsBody>();
            for (int i = 0; i < 12; i++)
            {
                // Start heights rise from 2 to 8.6 in steps of 0.6 while x and z stay within 3
                // units of the centre, so bodies drop onto the terrain close together and contacts
                // take part in the comparison.
                var at = new Vector3((rnd.NextSingle() * 6f) - 3f, 2f + (i * 0.6f), (rnd.NextSingle() * 6f) - 3f);
                var b = i % 3 == 0 ? PhysicsScenes.Ball(world, at, 0.3f, out _) : PhysicsScenes.Box(world, at, new Vector3(0.3f, 0.2f, 0.4f), out _);
                b.AngularVelocity = new Vector3(rnd.NextSingle(), rnd.NextSingle(), rnd.NextSingle());
                bodies.Add(b);
            }

            PhysicsScenes.Run(world, 150);
            return bodies.ConvertAll(b => (b.Position, b.Rotation));
        }

        var first = Simulate();
        var second = Simulate();
        for (int i = 0; i < first.Count; i++)
        {
            // Bits are compared because float equality treats 0 and −0 as equal, which would hide
            // a difference between the runs.
            Assert.Equal(Bits(first[i].Item1), Bits(second[i].Item1));
            Assert.Equal(Bits(first[i].Item2), Bits(second[i].Item2));
        }
    }

    private static (int, int, int) Bits(Vector3 v) => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    private static (int, int, int, int) Bits(Quaternion q) =>
        (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));
}
