using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Physics;

/// <summary>Small scenes the physics tests share.</summary>
internal static class PhysicsScenes
{
    public const float Dt = 0.02f;

    /// <summary>A terrain-like grid collider centred on the origin in x and z.</summary>
    public static PhysicsCollider Terrain(PhysicsWorld world, int resolution, float size, Func<float, float, float> height)
    {
        float cell = size / (resolution - 1);
        var mesh = TriangleMesh.Grid(resolution, resolution, cell, (k, j) => height((k * cell) - (size / 2f), (j * cell) - (size / 2f)));
        return world.CreateMesh(null, mesh, new Vector3(-size / 2f, 0f, -size / 2f));
    }

    public static PhysicsCollider Ground(PhysicsWorld world, float top = 0f) =>
        world.CreateBox(null, new Vector3(20f, 0.5f, 20f), new Vector3(0f, top - 0.5f, 0f));

    public static PhysicsBody Ball(PhysicsWorld world, Vector3 at, float radius, out PhysicsCollider collider)
    {
        var body = world.CreateBody(at, Quaternion.Identity);
        collider = world.CreateSphere(body, radius);
        collider.Layer = MovingLayer;
        return body;
    }

    public static PhysicsBody Box(PhysicsWorld world, Vector3 at, Vector3 halfExtents, out PhysicsCollider collider)
    {
        var body = world.CreateBody(at, Quaternion.Identity);
        collider = world.CreateBox(body, halfExtents);
        return body;
    }

    public static void Run(PhysicsWorld world, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            world.Step(Dt);
        }
    }

    /// <summary>A layer for moving test bodies, so that surface rays can look past them.</summary>
    public const int MovingLayer = 5;

    /// <summary>The surface height under (x, z), found by a ray from high above that ignores <see cref="MovingLayer"/>.</summary>
    public static float SurfaceY(PhysicsWorld world, float x, float z)
    {
        Assert.True(world.Raycast(new Vector3(x, 100f, z), -Vector3.UnitY, out var hit, 200f, ~(1 << MovingLayer), QueryTriggerInteraction.Ignore));
        return hit.Point.Y;
    }
}
