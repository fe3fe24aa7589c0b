/*
 * Holds the solver to numbers: resting height, tunnelling at speed, stack drift, bounce height and
 * joint limits. Each test sets up a bare world through PhysicsScenes, steps it by Dt and mostly
 * checks after each step, so a brief error is caught even if the end state looks right. Several
 * also require sleep in the end, which a jittering solution would not reach. Surface heights come
 * from rays that skip the layer PhysicsScenes.Ball puts its collider on, so the ball can't be
 * mistaken for the ground.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Physics;

public class SolverAccuracyTests
{
    private const float Dt = PhysicsScenes.Dt;

    // A terrain with hills around a flat plateau at 1.5 m, so that a ball dropped on the plateau has nowhere to roll.
    private static float Plateau(float x, float z) =>
        MathF.Max(MathF.Abs(x), MathF.Abs(z)) < 5f ? 1.5f : 1.5f + (0.4f * MathF.Sin(x) * MathF.Cos(z));

    /// <summary>
    /// The resolutions give cells of 1.25 and 0.3125 m over 40 m, so the same drop is tried on
    /// coarse and fine triangles.
    /// </summary>
    [Theory]
    [InlineData(33, 0.5f)]
    [InlineData(129, 0.5f)]
    [InlineData(33, 0.15f)]
    public void Sphere_dropped_on_terrain_rests_one_radius_above_it_and_sleeps(int resolution, float radius)
    {
        var world = new PhysicsWorld();
        PhysicsScenes.Terrain(world, resolution, 40f, Plateau);
        var ball = PhysicsScenes.Ball(world, new Vector3(0.37f, 4f, -0.81f), radius, out _);
        // Stays -1 until the ball sleeps, which both ends the loop and tells the assertion below
        // whether it happened.
        int asleepAt = -1;
        for (int i = 0; i < 150 && asleepAt < 0; i++)
        {
            world.Step(Dt);
            if (ball.IsSleeping)
            {
                asleepAt = i;
            }
        }

        Assert.True(asleepAt >= 0, "the ball did not fall asleep within 3 s");
        float surface = PhysicsScenes.SurfaceY(world, ball.Position.X, ball.Position.Z);
        float height = ball.Position.Y - surface;
        // One per cent either way: a radius of 0.5 must rest between 0.495 and 0.505 above the
        // surface.
        Assert.InRange(height, radius * 0.99f, radius * 1.01f);
    }

    /// <summary>
    /// At 60 m/s the ball covers 1.2 m per step, twelve times the smaller radius, so looking only
    /// at the positions after each step could miss the ground.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    public void Sphere_at_60_metres_per_second_does_not_tunnel_through_terrain(float radius)
    {
        var world = new PhysicsWorld();
        PhysicsScenes.Terrain(world, 33, 40f, (x, z) => 0.5f * MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.5f));
        var ball = PhysicsScenes.Ball(world, new Vector3(-6f, 12f, 2f), radius, out _);
        ball.LinearVelocity = Vector3.Normalize(new Vector3(1f, -3f, 0.5f)) * 60f;
        for (int i = 0; i < 60; i++)
        {
            world.Step(Dt);
            var p = ball.Position;
            // Measured under the ball's current place, as the terrain is wavy. SurfaceY asserts a
            // hit, so the test also fails if the ball leaves the terrain.
            float surface = PhysicsScenes.SurfaceY(world, p.X, p.Z);
            Assert.True(p.Y > surface, $"step {i}: centre {p.Y} below the surface {surface}");
        }
    }

    /// <summary>
    /// The thinnest wall is 0.04 m thick and the fastest ball moves 2.4 m per step, so it could be
    /// in front of the wall at one step and far behind at the next.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 60f)]
    [InlineData(0.02f, 60f)]
    [InlineData(0.05f, 120f)]
    public void Sphere_at_speed_does_not_pass_a_thin_wall(float halfThickness, float speed)
    {
        var world = new PhysicsWorld();
        world.CreateBox(null, new Vector3(halfThickness, 3f, 3f), new Vector3(5f, 0f, 0f));
        var ball = PhysicsScenes.Ball(world, new Vector3(0f, 0.3f, 0.2f), 0.1f, out _);
        ball.UseGravity = false;
        ball.LinearVelocity = new Vector3(speed, 0f, 0f);
        for (int i = 0; i < 30; i++)
        {
            world.Step(Dt);
            Assert.True(ball.Position.X < 5f - halfThickness, $"step {i}: {ball.Position}");
        }

        // Near face minus radius: for a half thickness of 0.05 that is 5 − 0.05 − 0.1 = 4.85.
        // Gravity is off, so the ball has to stay there after the impact without bouncing off.
        Assert.Equal(5f - halfThickness - 0.1f, ball.Position.X, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stack_of_five_boxes_stands_for_ten_seconds(bool sleeping)
    {
        var world = new PhysicsWorld();
        PhysicsScenes.Ground(world);
        var boxes = new List<PhysicsBody>();
        for (int i = 0; i < 5; i++)
        {
            var b = PhysicsScenes.Box(world, new Vector3(0f, 0.5f + i, 0f), new Vector3(0.5f), out _);
            if (!sleeping)
            {
                // A threshold of zero keeps the boxes awake, so the solver has to hold the stack
                // for all 500 steps. In the other case sleep may freeze it.
                b.SleepThreshold = 0f;
            }

            boxes.Add(b);
        }

        float worst = 0f;
        for (int s = 0; s < 500; s++)
        {
            world.Step(Dt);
            for (int i = 0; i < 5; i++)
            {
                // Measured from the starting pose in every direction, so sinking, sliding and
                // leaning all count towards the one centimetre.
                worst = MathF.Max(worst, Vector3.Distance(boxes[i].Position, new Vector3(0f, 0.5f + i, 0f)));
            }
        }

        Assert.True(worst < 0.01f, $"drift {worst}");
        Assert.Equal(sleeping, boxes.TrueForAll(b => b.IsSleeping));
    }

    /// <summary>
    /// The ground's restitution is 0 and the ball's 0.5, yet the bounce expected below is that of
    /// 0.5, so the pair doesn't use the lower value or the mean.
    /// </summary>
    [Fact]
    public void Bouncing_ball_never_rises_above_its_previous_bounce()
    {
        var world = new PhysicsWorld();
        var ground = PhysicsScenes.Ground(world);
        var ball = PhysicsScenes.Ball(world, new Vector3(0f, 2f, 0f), 0.25f, out var collider);
        collider.Restitution = 0.5f;
        ground.Restitution = 0f;
        var peaks = new List<float>();
        bool rising = false;
        float top = 0f;
        for (int s = 0; s < 300; s++)
        {
            world.Step(Dt);
            // Tracks the highest centre while the ball rises. The first step in which it no longer
            // rises closes the bounce and resets the tracking.
            if (ball.LinearVelocity.Y > 0f)
            {
                rising = true;
                top = MathF.Max(top, ball.Position.Y);
            }
            else if (rising)
            {
                // Less the radius, so that a peak is a height above the resting position.
                peaks.Add(top - 0.25f);
                rising = false;
                top = 0f;
            }
        }

        Assert.True(peaks.Count >= 3, $"{peaks.Count} bounces");

        // Restitution 0.5 keeps a quarter of the height at each bounce.
        Assert.InRange(peaks[0], 1.75f * 0.25f * 0.97f, 1.75f * 0.25f * 1.01f);
        for (int i = 1; i < peaks.Count; i++)
        {
            Assert.True(peaks[i] < peaks[i - 1], $"bounce {i} rose to {peaks[i]} after {peaks[i - 1]}");
        }

        Assert.True(ball.IsSleeping);
    }

    [Fact]
    public void Chain_of_eleven_capsules_keeps_its_joint_limits_and_sleeps()
    {
        var world = new PhysicsWorld();
        PhysicsScenes.Terrain(world, 33, 16f, (x, z) => 0.25f * MathF.Sin(x * 2.2f) * MathF.Cos(z * 1.8f));
        var links = new List<PhysicsBody>();
        var joints = new List<PhysicsJoint>();

        // Laid out along an arc, 2 m up, each link turned 20° from the last; the end is thrown up and sideways.
        var at = new Vector3(0f, 2f, 0f);
        for (int i = 0; i < 11; i++)
        {
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 20f * Rotations.Deg2Rad);
            var along = Vector3.Transform(Vector3.UnitX, rotation);
            // The variable at is the link's near end, so the centre lies half a length, 0.2,
            // further along. Advancing by 0.4 afterwards puts the next link's near end on this
            // one's far end.
            var b = world.CreateBody(at + (along * 0.2f), rotation);
            world.CreateCapsule(b, 0.1f, 0.4f, CapsuleDirection.X);
            b.Mass = 2f;
            if (i > 0)
            {
                // The anchor is the new link's near end, where the two already meet, so the joint
                // starts with no gap. The axis runs along the link: turning about it is twist,
                // bending away from it is swing.
                var j = world.CreateJoint(b, links[i - 1], new Vector3(-0.2f, 0f, 0f), Vector3.UnitX);
                j.SwingLimit = 30f;
                j.TwistMin = -20f;
                j.TwistMax = 20f;
                joints.Add(j);
            }

            links.Add(b);
            at += along * 0.4f;
        }

        links[10].LinearVelocity = new Vector3(0f, 3f, 2f);
        int asleepAt = -1;
        for (int s = 0; s < 250 && asleepAt < 0; s++)
        {
            world.Step(Dt);
            // Checked at every step, as the worst strain comes with the throw and the impacts, not
            // at rest. The slack is 3° of swing, 2° of twist and 2 cm at the anchors.
            foreach (var j in joints)
            {
                Assert.True(j.CurrentSwing() < j.SwingLimit + 3f, $"step {s}: swing {j.CurrentSwing()}");
                Assert.InRange(j.CurrentTwist(), j.TwistMin - 2f, j.TwistMax + 2f);
                Assert.True(j.CurrentSeparation() < 0.02f, $"step {s}: anchors {j.CurrentSeparation()} apart");
            }

            if (links.TrueForAll(b => b.IsSleeping))
            {
                asleepAt = s;
            }
        }

        // The lower bound rejects the -1 left when the chain never slept; the upper one asks for
        // sleep within about 4.6 s, sooner than the loop's 5 s.
        Assert.InRange(asleepAt, 0, 230);
    }
}
