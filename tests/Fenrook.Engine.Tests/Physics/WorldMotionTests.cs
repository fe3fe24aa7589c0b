using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Physics;

public class WorldMotionTests
{
    private const float Dt = 0.02f;

    [Fact]
    public void Thrown_ball_follows_the_parabola()
    {
        var world = new PhysicsWorld();
        var start = new Vector3(1f, 2f, 3f);
        var v0 = new Vector3(3f, 12f, -2f);
        var body = world.CreateBody(start, Quaternion.Identity);
        world.CreateSphere(body, 0.25f);
        body.LinearVelocity = v0;
        for (int i = 0; i < 100; i++)
        {
            world.Step(Dt);
        }

        const float T = 2f;
        var expected = start + (v0 * T) + (0.5f * world.Gravity * T * T);
        Assert.True(Vector3.Distance(expected, body.Position) < 1e-3f, $"{body.Position} vs {expected}");
        Assert.True(Vector3.Distance(v0 + (world.Gravity * T), body.LinearVelocity) < 1e-3f);
    }
}
