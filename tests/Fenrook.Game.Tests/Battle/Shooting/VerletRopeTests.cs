/*
 * Checks VerletRope from its first layout through its stepped simulation, mostly on ropes that
 * Make strings between two scene objects. A test creates its TestHost before those objects, then
 * moves an end or steps frames of 0.02 s and reads the rope's public points, segment length and
 * disturbance factor. Only the helix radius test needs no host, since that formula is a static
 * function of length and distance.
 */
using System.Numerics;
using Fenrook.Battle.Rope;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle.Shooting;

public sealed class VerletRopeTests
{
    /// <summary>
    /// Puts the rope on the end object, sets Lock2D before Initialize, and returns both transforms
    /// so that a test can move the ends later.
    /// </summary>
    private static (VerletRope Rope, Transform Start, Transform End) Make(Vector3 start, Vector3 end, float length, bool lock2D)
    {
        var a = new SceneObject("RopeStartPoint");
        a.Transform.Position = start;
        var b = new SceneObject("Harpoon");
        b.Transform.Position = end;
        var rope = b.AddComponent<VerletRope>();
        rope.Lock2D = lock2D;
        rope.Initialize(a.Transform, b.Transform, length);
        return (rope, a.Transform, b.Transform);
    }

    /// <summary>
    /// Slack is length minus distance: 10 - 0 over 4π gives 0.796, and 100 - 1 gives 7.88, which is
    /// capped at 1. Ends at or beyond the rope's length give 0, not a negative radius.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0.7957747f)]
    [InlineData(10f, 10f, 0f)]
    [InlineData(10f, 12f, 0f)]
    [InlineData(100f, 1f, 1f)]
    public void Helix_radius_is_the_slack_over_four_pi_capped_at_one(float length, float distance, float radius) =>
        Assert.Equal(radius, VerletRope.HelixRadius(length, distance), 1e-5f);

    [Fact]
    public void A_rope_whose_ends_are_its_length_apart_starts_as_a_sagging_line()
    {
        using var host = new TestHost(frameDelta: 0.02f);
        var (rope, _, _) = Make(Vector3.Zero, new Vector3(10f, 0f, 0f), 10f, lock2D: false);
        var points = rope.Points.ToArray();
        Assert.Equal(30, points.Length);
        Assert.Equal(Vector3.Zero, points[0]);
        Assert.Equal(new Vector3(10f, 0f, 0f), points[29]);
        // Point 14 of 0..29 lies at t = 14/29, about 0.483, so x is about 4.83 and the sine sag of
        // depth 0.5 puts y at about -0.499.
        float t = 14f / 29f;
        Assert.Equal(new Vector3(10f * t, -0.5f * MathF.Sin(MathF.PI * t), 0f), points[14]);
    }

    [Fact]
    public void Ends_follow_their_transforms_and_the_points_keep_near_their_spacing()
    {
        using var host = new TestHost(frameDelta: 0.02f);
        var (rope, start, end) = Make(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 0.5f), 10f, lock2D: false);
        var line = rope.GetComponent<LineRenderer>()!;
        var buffer = new Vector3[30];
        for (int step = 0; step < 60; step++)
        {
            // At the last step the ends are about 5.1 apart, so a rope of length 10 is still slack
            // and its spacing is not forced by stretching.
            end.Position = new Vector3(0.05f * step, 1f + (0.02f * step), 0.5f + (0.06f * step));
            host.Step();
            Assert.Equal(start.Position, rope.Points[0]);
            Assert.Equal(end.Position, rope.Points[29]);
            Assert.Equal(30, line.GetPositions(buffer));
            Assert.Equal(rope.Points[15], buffer[15]);
        }

        float rest = 10f / 29f;
        Assert.Equal(rest, rope.SegmentLength, 1e-6f);
        // Thirty points make 29 segments of rest length 0.345. The loop leaves out the two
        // segments that touch the pinned ends and allows the others 20% either way.
        for (int i = 1; i < 28; i++)
        {
            Assert.InRange(Vector3.Distance(rope.Points[i], rope.Points[i + 1]), rest * 0.8f, rest * 1.2f);
        }
    }

    [Fact]
    public void The_disturbance_ramps_up_quadratically_and_fades_out_linearly()
    {
        using var host = new TestHost(frameDelta: 0.02f);
        var (rope, _, _) = Make(Vector3.Zero, new Vector3(3f, 1f, 0f), 10f, lock2D: true);
        host.Step();
        // One step is 0.04 of the 0.5 s ramp, squared 0.0016; after 25 steps the ramp is full.
        Assert.Equal(MathF.Pow(0.02f / 0.5f, 2f), rope.LastDisturbanceFactor, 1e-6f);
        host.Step(24);
        Assert.Equal(1f, rope.LastDisturbanceFactor, 1e-5f);
        rope.FadeOutDisturbance(1f);
        host.Step(25);
        Assert.Equal(0.5f, rope.LastDisturbanceFactor, 1e-4f);
        // 25 + 26 steps make 1.02 s, just past the 1 s fade, so the factor is exactly 0. A second
        // fade must not start it again.
        host.Step(26);
        Assert.Equal(0f, rope.LastDisturbanceFactor);
        rope.FadeOutDisturbance(1f);
        host.Step();
        Assert.Equal(0f, rope.LastDisturbanceFactor);
    }

    [Fact]
    public void A_locked_rope_stays_in_its_plane_and_tightening_stops_at_one_unit()
    {
        using var host = new TestHost(frameDelta: 0.02f);
        var (rope, _, end) = Make(new Vector3(0f, 0f, 4f), new Vector3(2f, 3f, 4f), 10f, lock2D: true);
        for (int step = 0; step < 20; step++)
        {
            end.Position += new Vector3(0.2f, 0.1f, 0f);
            host.Step();
            for (int i = 1; i < 29; i++)
            {
                // Both ends stay at z = 4, so an exact comparison shows that nothing moves a point
                // out of the plane.
                Assert.Equal(4f, rope.Points[i].Z);
            }
        }

        // 10 - 20 is held at length 1. Adding 1 then gives 2, so the excess of the tightening is
        // not remembered.
        rope.Tighten(20f);
        Assert.Equal(1f / 29f, rope.SegmentLength, 1e-6f);
        rope.Untighten(1f);
        Assert.Equal(2f / 29f, rope.SegmentLength, 1e-6f);
    }

    [Fact]
    public void A_rope_takes_the_velocities_of_its_ends()
    {
        using var host = new TestHost(frameDelta: 0.02f);
        var a = new SceneObject("Anchor");
        var b = new SceneObject("Harpoon");
        b.Transform.Position = new Vector3(0f, 0f, 1f);
        var body = b.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.LinearVelocity = new Vector3(0f, 0f, 20f);
        var rope = b.AddComponent<VerletRope>();
        rope.Lock2D = false;
        rope.Initialize(a.Transform, b.Transform, 10f);
        host.Step();
        // Point 28 is the last one not pinned to an end. The harpoon covers 0.4 in one step, and
        // its neighbour must be carried past z = 1, where the harpoon began.
        Assert.True(rope.Points[28].Z > 1f);
    }
}
