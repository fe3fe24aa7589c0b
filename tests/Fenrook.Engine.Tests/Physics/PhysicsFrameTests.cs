/*
 * Drives whole engine frames through a TestHost and checks how physics is tied into them. Scene
 * objects get colliders and rigidbodies as components, the host steps the frames, and the world
 * behind PhysicsSystem.For is then inspected. One test reads the order of events from a journal
 * kept by a probe component; the other collects the debug lines and counts them by colour.
 */
using System.Numerics;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Physics;

public class PhysicsFrameTests
{
    private sealed class Pusher : Component, ICollisionCallbacks
    {
        public List<string> Journal { get; } = [];

        /// <summary>
        /// Must be set before the first host step, because FixedUpdate dereferences it without a
        /// null check.
        /// </summary>
        public Rigidbody? Body { get; set; }

        protected internal override void FixedUpdate()
        {
            // The test reads only the "fixed" prefix; the height is there to make a failing
            // journal readable.
            Journal.Add($"fixed {Body!.Position.Y:F3}");
        }

        public void OnCollisionEnter(Collision collision) => Journal.Add($"enter {collision.Collider.SceneObject.Name}");
    }

    [Fact]
    public void Each_fixed_step_runs_fixed_updates_then_the_step_then_the_callbacks()
    {
        // 0.05 s frames owe two or three 0.02 s steps each.
        using var host = new TestHost(frameDelta: 0.05f);
        // The scene comes first, so that the objects made below have one to live in.
        host.CreateScene();
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        var ball = new SceneObject("Ball");
        // The ground's top is at y 0 and the ball's radius is 0.5, which leaves a gap of 0.02 to
        // fall through. That keeps the contact from being the first journal entry.
        ball.Transform.Position = new Vector3(0f, 0.52f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = ball.AddComponent<Rigidbody>();
        var pusher = ball.AddComponent<Pusher>();
        pusher.Body = rb;
        var world = PhysicsSystem.For(host.Engine).World;
        // Four frames of 0.05 s make 0.2 s, which is ten steps of 0.02 s.
        host.Step(4);
        Assert.Equal(10, world.StepCount);
        Assert.Equal(10, pusher.Journal.Count(e => e.StartsWith("fixed", StringComparison.Ordinal)));

        // The ball lands during a step; its callback comes after that step, before the next fixed update.
        int enter = pusher.Journal.IndexOf("enter Ground");
        // IndexOf gives -1 when no callback came, so this also fails then, and it makes enter - 1
        // a valid index.
        Assert.True(enter > 0);
        Assert.StartsWith("fixed", pusher.Journal[enter - 1], StringComparison.Ordinal);
    }

    [Fact]
    public void Debug_draw_lists_collider_wireframes_and_contacts()
    {
        using var host = new TestHost(frameDelta: 0.02f);
        host.CreateScene();
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0f, 0.5f, 0f);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        host.Step(3);
        // Set through the static entry point and read back through the host's engine, which shows
        // that both reach the same system.
        Engine.Physics.DebugDraw = true;
        Assert.True(PhysicsSystem.For(host.Engine).DebugDraw);
        var lines = new List<PhysicsDebugLine>();
        PhysicsDebugDraw.Collect(PhysicsSystem.For(host.Engine).World, lines);
        // A box has 12 edges, and the ground is the only collider without a rigidbody.
        Assert.Equal(12, lines.Count(l => l.Color == PhysicsDebugDraw.StaticColor));
        Assert.Equal(48, lines.Count(l => l.Color == PhysicsDebugDraw.AwakeColor));
        // The ball touches the ground at the origin, so a contact line must start there and run
        // mostly up or down.
        Assert.Contains(lines, l => l.Color == PhysicsDebugDraw.ContactColor && Vector3.Distance(l.From, Vector3.Zero) < 0.01f && MathF.Abs(l.To.Y) > 0.2f);
    }
}
