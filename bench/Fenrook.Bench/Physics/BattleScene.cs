/*
 * Builds a repeatable physics load and keeps it going. The constructor lays the terrain, lets the
 * resting ragdolls settle on it, and only then adds the active bodies, recording each one's start
 * pose and launch values in three lists. Step advances the world and, once per cycle, calls Throw,
 * which restores the active bodies from those lists, so no bodies are created after construction.
 * A caller should check RestingAsleep before measuring, since construction succeeds even if the
 * ragdolls never settle.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Bench.Physics;

/// <summary>
/// A battle-sized physics world: the terrain collider, 16 ragdolls of 11 bones at rest, and an
/// active set that is thrown again every cycle so that the load never dies down: 4 ragdolls
/// falling, 20 projectiles in flight and 10 props of 6 pieces breaking apart.
/// </summary>
internal sealed class BattleScene
{
    /// <summary>
    /// Counted in steps of 0.02 s, so 150 steps make a cycle of 3 s.
    /// </summary>
    public const int CycleSteps = 150;

    private readonly List<(PhysicsBody Body, Vector3 Position, Quaternion Rotation)> _fallers = [];
    private readonly List<(PhysicsBody Body, Vector3 Position, Vector3 Velocity)> _projectiles = [];
    /// <summary>
    /// The impulse is stored per unit of mass; Throw multiplies it by the body's mass.
    /// </summary>
    private readonly List<(PhysicsBody Body, Vector3 Position, Vector3 Impulse)> _pieces = [];
    private int _step;

    public BattleScene(int terrainResolution)
    {
        const float Size = 40f;
        // A row of n points spans n - 1 cells: 33 points give cells of 1.25, 129 points give
        // 0.3125, and the field stays 40 wide.
        float cell = Size / (terrainResolution - 1);
        // Heights are computed from distance (index times cell), not from the bare index, so every
        // resolution samples the same hills, at most 0.6 up or down.
        var mesh = TriangleMesh.Grid(terrainResolution, terrainResolution, cell, (k, j) =>
            0.6f * MathF.Sin(k * cell * 0.35f) * MathF.Cos(j * cell * 0.3f));
        World.CreateMesh(null, mesh, new Vector3(-Size / 2f, 0f, -Size / 2f));

        var resting = new List<PhysicsBody>();
        for (int i = 0; i < 16; i++)
        {
            // Two rows of eight: x runs from -15 to 13 in steps of 4, and z is -6 for the first
            // eight and -2 for the rest.
            resting.AddRange(Ragdoll(World, new Vector3(-15f + ((i % 8) * 4f), 0.8f, -6f + ((i / 8) * 4f))));
        }

        // Stops as soon as all are asleep, or after 1500 steps (30 s simulated). The active set
        // must not exist yet, or its impacts could keep waking the ragdolls.
        for (int i = 0; i < 1500 && resting.Exists(b => !b.IsSleeping); i++)
        {
            World.Step(0.02f);
        }

        // Checked again because the loop may also have ended at its step limit.
        RestingAsleep = resting.TrueForAll(b => b.IsSleeping);

        for (int i = 0; i < 4; i++)
        {
            foreach (var b in Ragdoll(World, new Vector3(-10f + (i * 6f), 6f, 8f)))
            {
                // Poses are taken before the world steps again, so they are the exact build poses
                // that Throw returns to.
                _fallers.Add((b, b.Position, b.Rotation));
            }
        }

        for (int i = 0; i < 20; i++)
        {
            var body = World.CreateBody(new Vector3(-18f + (i * 1.8f), 4f + (i % 3), 14f), Quaternion.Identity);
            // Even indices become spheres and odd ones capsules, ten of each.
            var c = i % 2 == 0 ? World.CreateSphere(body, 0.15f) : World.CreateCapsule(body, 0.1f, 0.5f, CapsuleDirection.Z);
            c.Layer = 9;
            body.Mass = 0.5f;
            _projectiles.Add((body, body.Position, new Vector3(6f + (i % 4), 5f, -6f)));
        }

        // The fixed seed gives the same impulses on every run, which keeps results comparable.
        var rnd = new Random(5);
        for (int i = 0; i < 10; i++)
        {
            var centre = new Vector3(-16f + (i * 3.5f), 1.5f, -12f);
            for (int k = 0; k < 6; k++)
            {
                // Six pieces stand three wide and two high: k = 4 gives column 1, row 1, an offset
                // of (0.42, 0.42, 0).
                var at = centre + new Vector3((k % 3) * 0.42f, (k / 3) * 0.42f, 0f);
                var body = World.CreateBody(at, Quaternion.Identity);
                World.CreateBox(body, new Vector3(0.2f)).Layer = 10;
                // Sideways parts lie in [-2, 2) and the upward part in [3, 4), so every piece
                // flies up and scatters.
                _pieces.Add((body, at, new Vector3((rnd.NextSingle() * 4f) - 2f, 3f + rnd.NextSingle(), (rnd.NextSingle() * 4f) - 2f)));
            }
        }

        // Needed here because the bodies have only poses so far; without it the first cycle would
        // run with no launch velocities.
        Throw();
    }

    public PhysicsWorld World { get; } = new();

    public bool RestingAsleep { get; }

    public int BodyCount => World.Bodies.Count;

    /// <summary>One 0.02 s step; every cycle the active set is thrown again.</summary>
    public void Step()
    {
        // The counter rises before the test, so the 150th call throws first and then steps.
        if (++_step % CycleSteps == 0)
        {
            Throw();
        }

        World.Step(0.02f);
    }

    public int AwakeCount()
    {
        int n = 0;
        foreach (var b in World.Bodies)
        {
            if (!b.IsSleeping && !b.IsKinematic)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Adds one ragdoll to the given world and returns its 11 bodies, hips first. Part offsets are
    /// relative to the given point, with the lowest body centre 0.3 above it. Ten joints link the
    /// bodies into a tree rooted at the hips.
    /// </summary>
    public static List<PhysicsBody> Ragdoll(PhysicsWorld w, Vector3 at)
    {
        var list = new List<PhysicsBody>();
        PhysicsBody Capsule(Vector3 p, float r, float h, CapsuleDirection d, float mass)
        {
            var b = w.CreateBody(at + p, Quaternion.Identity);
            w.CreateCapsule(b, r, h, d).Layer = 8;
            b.Mass = mass;
            list.Add(b);
            return b;
        }

        var hips = Capsule(new(0f, 1f, 0f), 0.15f, 0.4f, CapsuleDirection.X, 8f);
        var spine = Capsule(new(0f, 1.35f, 0f), 0.15f, 0.45f, CapsuleDirection.Y, 8f);
        var head = w.CreateBody(at + new Vector3(0f, 1.75f, 0f), Quaternion.Identity);
        w.CreateSphere(head, 0.12f).Layer = 8;
        head.Mass = 4f;
        list.Add(head);
        var upperArmL = Capsule(new(-0.35f, 1.5f, 0f), 0.06f, 0.3f, CapsuleDirection.X, 2f);
        var lowerArmL = Capsule(new(-0.65f, 1.5f, 0f), 0.05f, 0.3f, CapsuleDirection.X, 1.5f);
        var upperArmR = Capsule(new(0.35f, 1.5f, 0f), 0.06f, 0.3f, CapsuleDirection.X, 2f);
        var lowerArmR = Capsule(new(0.65f, 1.5f, 0f), 0.05f, 0.3f, CapsuleDirection.X, 1.5f);
        var upperLegL = Capsule(new(-0.12f, 0.7f, 0f), 0.08f, 0.4f, CapsuleDirection.Y, 4f);
        var lowerLegL = Capsule(new(-0.12f, 0.3f, 0f), 0.06f, 0.4f, CapsuleDirection.Y, 3f);
        var upperLegR = Capsule(new(0.12f, 0.7f, 0f), 0.08f, 0.4f, CapsuleDirection.Y, 4f);
        var lowerLegR = Capsule(new(0.12f, 0.3f, 0f), 0.06f, 0.4f, CapsuleDirection.Y, 3f);
        void Joint(PhysicsBody b, PhysicsBody parent, Vector3 anchor, Vector3 axis, float swing, float twist)
        {
            // The anchor is given in the ragdoll's own coordinates and turned into an offset from
            // the child body's position. For the spine that is 1.15 - 1.35 = -0.2 in y. No
            // rotation is needed because every part is created unrotated.
            var j = w.CreateJoint(b, parent, at + anchor - b.Position, axis);
            j.SwingLimit = swing;
            j.TwistMin = -twist;
            j.TwistMax = twist;
        }

        Joint(spine, hips, new(0f, 1.15f, 0f), Vector3.UnitY, 30f, 20f);
        Joint(head, spine, new(0f, 1.6f, 0f), Vector3.UnitY, 40f, 30f);
        Joint(upperArmL, spine, new(-0.2f, 1.5f, 0f), -Vector3.UnitX, 70f, 30f);
        Joint(lowerArmL, upperArmL, new(-0.5f, 1.5f, 0f), -Vector3.UnitX, 60f, 10f);
        Joint(upperArmR, spine, new(0.2f, 1.5f, 0f), Vector3.UnitX, 70f, 30f);
        Joint(lowerArmR, upperArmR, new(0.5f, 1.5f, 0f), Vector3.UnitX, 60f, 10f);
        Joint(upperLegL, hips, new(-0.12f, 0.9f, 0f), -Vector3.UnitY, 50f, 20f);
        Joint(lowerLegL, upperLegL, new(-0.12f, 0.5f, 0f), -Vector3.UnitY, 60f, 10f);
        Joint(upperLegR, hips, new(0.12f, 0.9f, 0f), -Vector3.UnitY, 50f, 20f);
        Joint(lowerLegR, upperLegR, new(0.12f, 0.5f, 0f), -Vector3.UnitY, 60f, 10f);
        return list;
    }

    // Puts the active set back where it started and throws it again.
    private void Throw()
    {
        // Velocities are overwritten along with the pose; otherwise the motion left from the last
        // cycle would carry over and cycles would differ.
        foreach (var (body, position, rotation) in _fallers)
        {
            body.Position = position;
            body.Rotation = rotation;
            body.LinearVelocity = new Vector3(0f, 0f, -1.5f);
            body.AngularVelocity = Vector3.Zero;
        }

        foreach (var (body, position, velocity) in _projectiles)
        {
            body.Position = position;
            body.Rotation = Quaternion.Identity;
            body.AngularVelocity = Vector3.Zero;
            body.LinearVelocity = velocity;
        }

        foreach (var (body, position, impulse) in _pieces)
        {
            body.Position = position;
            body.Rotation = Quaternion.Identity;
            // Both velocities must be cleared before the impulses below, which add to whatever
            // motion the body has.
            body.LinearVelocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            // Scaling by mass cancels the division by mass, so the velocity gained equals the
            // stored impulse whatever the piece weighs.
            body.AddForce(impulse * body.Mass, ForceMode.Impulse);
            body.AddTorque(impulse * 0.05f, ForceMode.Impulse);
        }
    }
}
