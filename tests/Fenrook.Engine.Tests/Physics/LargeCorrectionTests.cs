using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Physics;

/// <summary>
/// Steps that begin with large corrections to make: bodies deep inside the ground or each other
/// (the ground is solid below its surface; an old overlap eases apart instead of flinging them),
/// and a joined chain wrenched far past its limits.
/// </summary>
public sealed class LargeCorrectionTests
{
    // The solver's bound on the push-out speed, with room for gravity and the last substep.
    private const float PushOutSpeed = 10f;
    private const float Slack = 1.5f;

    [Theory]
    [InlineData("ball", 0.3f)]
    [InlineData("ball", 0.45f)]
    [InlineData("box", 0.3f)]
    [InlineData("capsule", 0.6f)]
    public void A_body_whose_centre_is_under_the_ground_rises_out_of_it_and_never_falls_through(string shape, float depth)
    {
        var world = new PhysicsWorld();
        PhysicsScenes.Terrain(world, 17, 16f, (x, z) => 1f);
        var at = new Vector3(0.3f, 1f - depth, 0.2f);
        var body = world.CreateBody(at, Quaternion.Identity);
        // How far the shape reaches below its centre: at rest, the centre stands this high on the ground.
        float bottom;
        switch (shape)
        {
            case "ball":
                world.CreateSphere(body, 0.5f);
                bottom = 0.5f;
                break;
            case "box":
                world.CreateBox(body, new Vector3(0.4f, 0.4f, 0.4f));
                bottom = 0.4f;
                break;
            default:
                world.CreateCapsule(body, 0.3f, 1.6f, CapsuleDirection.Y);
                bottom = 0.8f;
                break;
        }

        float fastest = 0f;
        var last = body.Position;
        for (int i = 0; i < 150; i++)
        {
            world.Step(PhysicsScenes.Dt);
            fastest = MathF.Max(fastest, Vector3.Distance(body.Position, last) / PhysicsScenes.Dt);
            last = body.Position;
        }

        Assert.InRange(body.Position.Y - bottom, 0.95f, 1.05f);
        Assert.True(fastest <= PushOutSpeed * Slack, $"rose at up to {fastest:F1} m/s");
    }

    [Fact]
    public void Two_balls_placed_into_each_other_part_at_a_bounded_speed_and_come_to_rest()
    {
        var world = new PhysicsWorld { Gravity = Vector3.Zero };
        var a = PhysicsScenes.Ball(world, new Vector3(-0.2f, 0f, 0f), 0.5f, out _);
        var b = PhysicsScenes.Ball(world, new Vector3(0.2f, 0f, 0f), 0.5f, out _);
        float fastest = 0f;
        var lastA = a.Position;
        for (int i = 0; i < 100; i++)
        {
            world.Step(PhysicsScenes.Dt);
            fastest = MathF.Max(fastest, Vector3.Distance(a.Position, lastA) / PhysicsScenes.Dt);
            lastA = a.Position;
        }

        Assert.InRange(Vector3.Distance(a.Position, b.Position), 0.99f, 1.2f);
        Assert.True(fastest <= PushOutSpeed * Slack, $"parted at up to {fastest:F1} m/s");
        Assert.True(a.LinearVelocity.Length() < 0.5f && b.LinearVelocity.Length() < 0.5f, "no speed is left over from the push");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_chain_wrenched_far_past_its_limits_and_spun_comes_back_without_flying_apart(int seed)
    {
        var world = new PhysicsWorld();
        PhysicsScenes.Terrain(world, 33, 16f, (x, z) => 0f);
        var random = new Random(seed);
        var links = new List<PhysicsBody>();
        var at = new Vector3(0f, 0.5f, 0f);
        for (int i = 0; i < 11; i++)
        {
            var b = world.CreateBody(at + new Vector3(0.2f, 0f, 0f), Quaternion.Identity);
            world.CreateCapsule(b, 0.1f, 0.4f, CapsuleDirection.X);
            if (i > 0)
            {
                var j = world.CreateJoint(b, links[i - 1], new Vector3(-0.2f, 0f, 0f), Vector3.UnitX);
                j.SwingLimit = 30f;
                j.TwistMin = -20f;
                j.TwistMax = 20f;
            }

            links.Add(b);
            at += new Vector3(0.4f, 0f, 0f);
        }

        // Every link turned far from its neighbours and spinning fast: the corrections of one substep are large.
        foreach (var b in links)
        {
            var axis = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            b.Rotation = Quaternion.CreateFromAxisAngle(axis, 2.6f);
            b.AngularVelocity = axis * 45f;
        }

        for (int s = 0; s < 200; s++)
        {
            world.Step(PhysicsScenes.Dt);
            foreach (var b in links)
            {
                Assert.True(float.IsFinite(b.Position.X + b.Position.Y + b.Position.Z), $"step {s}: a link at {b.Position}");
                Assert.True(b.Position.Length() < 30f, $"step {s}: a link thrown to {b.Position}");
            }
        }
    }
}

