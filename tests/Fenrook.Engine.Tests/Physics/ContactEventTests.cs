/*
 * Checks the contact events a PhysicsWorld reports: the order of enter, stay and exit, the contact
 * data, triggers, ignored pairs, removed colliders and sleeping bodies. Events holds those of the
 * latest step only, so tests that need a whole sequence step one at a time and collect as they go,
 * while tests of a settled state run several steps and read the last list. EventsOf picks out the
 * events of one pair. Box sizes are half extents, and a box made with a null body is fixed in the
 * world.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Physics;

public class ContactEventTests
{
    private const float Dt = PhysicsScenes.Dt;

    /// <summary>
    /// Returns the types for one pair in the order the world lists them. It accepts the colliders
    /// either way round, so callers need not know which of them the world reports as A.
    /// </summary>
    private static List<ContactEventType> EventsOf(PhysicsWorld world, PhysicsCollider a, PhysicsCollider b)
    {
        var list = new List<ContactEventType>();
        foreach (var e in world.Events)
        {
            if ((e.ColliderA == a && e.ColliderB == b) || (e.ColliderA == b && e.ColliderB == a))
            {
                list.Add(e.Type);
            }
        }

        return list;
    }

    [Fact]
    public void Box_sliding_off_a_ledge_enters_stays_then_exits()
    {
        var world = new PhysicsWorld();
        // Half height 0.5 around y -0.5 puts the top at 0, with the edges at x ±2. The box starts
        // with its underside on it.
        var ledge = world.CreateBox(null, new Vector3(2f, 0.5f, 2f), new Vector3(0f, -0.5f, 0f));
        var box = PhysicsScenes.Box(world, new Vector3(0f, 0.25f, 0f), new Vector3(0.25f), out var boxCollider);
        // Low friction on both colliders lets the box cross the 2 metres to the edge before it
        // loses its speed.
        boxCollider.Friction = 0.1f;
        ledge.Friction = 0.1f;
        box.LinearVelocity = new Vector3(4f, 0f, 0f);
        var sequence = new List<ContactEventType>();
        for (int s = 0; s < 100; s++)
        {
            world.Step(Dt);
            sequence.AddRange(EventsOf(world, ledge, boxCollider));
        }

        Assert.True(box.Position.Y < -1f, "the box did not fall off");
        Assert.Equal(ContactEventType.CollisionEnter, sequence[0]);
        int exit = sequence.IndexOf(ContactEventType.CollisionExit);
        Assert.True(exit > 5, $"exit at {exit}");
        // Index 0 is the enter, so the range covers indices 1 to exit - 1: an exit at 30 gives 29
        // events that must all be stays.
        Assert.All(sequence.GetRange(1, exit - 1), t => Assert.Equal(ContactEventType.CollisionStay, t));
        // The exit is the last event. A second enter or a further stay would make the list longer.
        Assert.Equal(exit + 1, sequence.Count);
    }

    [Fact]
    public void Contact_reports_points_normal_and_the_impulse_of_the_step()
    {
        var world = new PhysicsWorld();
        var ground = PhysicsScenes.Ground(world);
        var ball = PhysicsScenes.Ball(world, new Vector3(0f, 0.5f, 0f), 0.5f, out var collider);
        ball.Mass = 2f;
        // The first step of contact reports an enter, so a few more are run to have a stay in the
        // last list.
        PhysicsScenes.Run(world, 5);
        PhysicsContactEvent? stay = null;
        foreach (var e in world.Events)
        {
            if (e.Type == ContactEventType.CollisionStay)
            {
                stay = e;
            }
        }

        Assert.NotNull(stay);
        var ev = stay.Value;
        Assert.Same(ground, ev.ColliderA);
        Assert.Same(collider, ev.ColliderB);
        // The ball touches the ground at the origin, directly under its centre.
        Assert.True(ev.Points.Length >= 1);
        var p = ev.Points[0];
        Assert.True(Vector3.Distance(Vector3.Zero, p.Point) < 1e-3f, $"{p.Point}");

        // The normal points from B (the ball) towards A (the ground).
        Assert.True(Vector3.Distance(-Vector3.UnitY, p.Normal) < 1e-4f);

        // Resting: the ground gives the ball m·g·dt each step.
        float impulse = -ev.ImpulseOnA.Y;
        Assert.Equal(2f * 9.81f * Dt, impulse, 1e-3f);
    }

    [Fact]
    public void Impact_impulse_matches_the_momentum_taken()
    {
        var world = new PhysicsWorld();
        var ground = PhysicsScenes.Ground(world);
        var ball = PhysicsScenes.Ball(world, new Vector3(0f, 0.6f, 0f), 0.5f, out _);
        ball.Mass = 3f;
        // Without gravity the impulse has to account for the ball's own momentum alone, 3 · 8 =
        // 24.
        ball.UseGravity = false;
        ball.LinearVelocity = new Vector3(0f, -8f, 0f);
        Vector3 total = Vector3.Zero;
        // The gap to the ground is 0.1, which takes 0.0125 s at 8 m/s, so the impact falls within
        // the first steps.
        for (int s = 0; s < 5; s++)
        {
            world.Step(Dt);
            foreach (var e in world.Events)
            {
                if (e.ColliderA == ground && e.Type == ContactEventType.CollisionEnter)
                {
                    // The event gives the impulse on the ground, which points down; negated, it is
                    // the impulse on the ball.
                    total = -e.ImpulseOnA;
                    // The relative velocity is the one before the impact, not the zero left after
                    // it.
                    Assert.Equal(-8f, e.RelativeVelocity.Y, 1e-3f);
                }
            }
        }

        // The ball doesn't bounce, so the contact takes all of its momentum and no more.
        Assert.Equal(0f, ball.LinearVelocity.Y, 1e-3f);
        Assert.Equal(3f * 8f, total.Y, 0.05f);
    }

    [Fact]
    public void Trigger_enters_stays_and_exits_and_never_pushes()
    {
        var world = new PhysicsWorld();
        var trigger = world.CreateBox(null, new Vector3(1f), new Vector3(0f, 0f, 0f));
        trigger.IsTrigger = true;
        var ball = PhysicsScenes.Ball(world, new Vector3(-3f, 0f, 0f), 0.25f, out var collider);
        ball.UseGravity = false;
        ball.LinearVelocity = new Vector3(5f, 0f, 0f);
        var sequence = new List<ContactEventType>();
        // The ball has to travel 4.25 from its start to leave the trigger, 0.85 s at 5 m/s, so the
        // loop must last longer than that to see the exit.
        for (int s = 0; s < 70; s++)
        {
            world.Step(Dt);
            sequence.AddRange(EventsOf(world, trigger, collider));
        }

        // With gravity off, a changed speed could only come from the trigger pushing back.
        Assert.Equal(5f, ball.LinearVelocity.X, 5);
        Assert.Equal(ContactEventType.TriggerEnter, sequence[0]);
        Assert.Equal(ContactEventType.TriggerExit, sequence[^1]);
        // Leaves out the first and last entries, enter and exit, which are checked above.
        Assert.All(sequence.GetRange(1, sequence.Count - 2), t => Assert.Equal(ContactEventType.TriggerStay, t));

        // Overlapping from x −1.25 to 1.25 at 5 m/s: half a second of steps.
        Assert.InRange(sequence.Count, 24, 27);
    }

    [Fact]
    public void Removing_a_collider_drops_its_ignored_pairs()
    {
        var world = new PhysicsWorld();
        var ground = PhysicsScenes.Ground(world);
        var kept = PhysicsScenes.Ball(world, new Vector3(2f, 1f, 0f), 0.25f, out var keptCollider);
        // Two ignored pairs are made per round, so 100 would pile up if removing a collider left
        // its pairs behind.
        for (int i = 0; i < 50; i++)
        {
            var body = PhysicsScenes.Ball(world, new Vector3(0f, 1f, 0f), 0.25f, out var collider);
            world.IgnoreCollision(ground, collider);
            world.IgnoreCollision(keptCollider, collider);
            world.RemoveCollider(collider);
            world.RemoveBody(body);
        }

        world.IgnoreCollision(ground, keptCollider);
        // Only the pair just added may be left.
        Assert.Equal(1, world.IgnoredPairCount);
        // The arguments are swapped against the call that set the pair, as the lookup must not
        // depend on their order.
        Assert.True(world.GetIgnoreCollision(keptCollider, ground));

        world.RemoveCollider(keptCollider);
        Assert.Equal(0, world.IgnoredPairCount);
        _ = kept;
    }

    [Fact]
    public void Ignored_pair_passes_through_and_can_be_restored()
    {
        var world = new PhysicsWorld();
        var ground = PhysicsScenes.Ground(world);
        var ball = PhysicsScenes.Ball(world, new Vector3(0f, 1f, 0f), 0.25f, out var collider);
        world.IgnoreCollision(ground, collider);
        // Thirty steps are enough for the ball to fall from height 1 to below the ground's surface
        // at 0.
        PhysicsScenes.Run(world, 30);
        Assert.True(ball.Position.Y < 0f);
        // An ignored pair reports nothing, not even while the shapes overlap.
        Assert.Empty(world.Events);

        world.IgnoreCollision(ground, collider, false);
        // The ball is below the ground and still falling, so both position and speed are reset
        // before the collision is tried again.
        ball.Position = new Vector3(0f, 1f, 0f);
        ball.LinearVelocity = Vector3.Zero;
        PhysicsScenes.Run(world, 60);
        // At rest the centre is one radius above the ground.
        Assert.Equal(0.25f, ball.Position.Y, 2e-3f);
    }

    [Fact]
    public void Removing_a_collider_between_steps_drops_its_pairs_quietly()
    {
        var world = new PhysicsWorld();
        var ground = PhysicsScenes.Ground(world);
        var a = PhysicsScenes.Ball(world, new Vector3(0f, 0.25f, 0f), 0.25f, out var ca);
        var b = PhysicsScenes.Ball(world, new Vector3(2f, 0.25f, 0f), 0.25f, out var cb);
        PhysicsScenes.Run(world, 3);
        // Makes sure that there is a live contact to remove; otherwise the rest would prove
        // nothing.
        Assert.True(world.AreTouching(ground, ca));

        // As a contact handler might: remove one body while reading the events of the step.
        foreach (var e in world.Events)
        {
            if (e.ColliderB == ca)
            {
                world.RemoveBody(a);
            }

            // The removal must neither break the loop over the events nor clear the body of a
            // collider they refer to, so handlers that run later can still read it.
            Assert.False(e.ColliderB.Body is null);
        }

        // Removing a body removes its collider too.
        Assert.True(a.IsRemoved && ca.IsRemoved);
        PhysicsScenes.Run(world, 3);
        Assert.DoesNotContain(world.Events, e => e.ColliderA == ca || e.ColliderB == ca);
        // The second ball is untouched and must go on reporting its contact.
        Assert.Contains(world.Events, e => e.ColliderB == cb && e.Type == ContactEventType.CollisionStay);
    }

    [Fact]
    public void Sleeping_contacts_keep_staying()
    {
        var world = new PhysicsWorld();
        var ground = PhysicsScenes.Ground(world);
        var ball = PhysicsScenes.Ball(world, new Vector3(0f, 0.25f, 0f), 0.25f, out var collider);
        PhysicsScenes.Run(world, 60);
        // The ball has to be asleep before the next step, or the check would only cover an
        // ordinary resting contact.
        Assert.True(ball.IsSleeping);
        world.Step(Dt);
        // Exactly one stay is expected: sleep must neither end the contact nor silence its events.
        Assert.Equal([ContactEventType.CollisionStay], EventsOf(world, ground, collider));
        Assert.Equal(1, world.Events[0].Points.Length);
    }

    [Fact]
    public void Every_collision_event_carries_a_contact_point()
    {
        // Fast throws of every shape at a floor, a terrain and a thin wall: pairs that touched
        // during a substep and part before the step ends still say where they met.
        var rnd = new Random(3);
        int events = 0;
        for (int trial = 0; trial < 8; trial++)
        {
            var world = new PhysicsWorld();
            // Even trials use the flat ground and odd ones the terrain, so both kinds of floor are
            // covered.
            if (trial % 2 == 0)
            {
                PhysicsScenes.Ground(world);
            }
            else
            {
                PhysicsScenes.Terrain(world, 33, 40f, (x, z) => 0.5f * MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.5f));
            }

            // The wall is only 0.1 thick at x 3. A body at 40 m/s covers that distance in 2.5 ms,
            // which makes very brief contacts likely.
            world.CreateBox(null, new Vector3(0.05f, 3f, 3f), new Vector3(3f, 1f, 0f));
            for (int i = 0; i < 6; i++)
            {
                var b = world.CreateBody(new Vector3((rnd.NextSingle() * 4f) - 2f, 1f + (rnd.NextSingle() * 3f), (rnd.NextSingle() * 4f) - 2f), Quaternion.Identity);
                // Goes through sphere, capsule and box in turn, so the six bodies of a trial hold
                // two of each shape.
                _ = (i % 3) switch
                {
                    0 => world.CreateSphere(b, 0.05f + (rnd.NextSingle() * 0.3f)),
                    1 => world.CreateCapsule(b, 0.1f, 0.6f, CapsuleDirection.Z),
                    _ => world.CreateBox(b, new Vector3(0.1f, 0.2f, 0.3f)),
                };
                // Up to 40 m/s either way in X, up to 60 downwards and up to 10 either way in Z.
                b.LinearVelocity = new Vector3((rnd.NextSingle() * 80f) - 40f, -rnd.NextSingle() * 60f, (rnd.NextSingle() * 20f) - 10f);
                b.AngularVelocity = new Vector3(rnd.NextSingle() * 20f, 0f, 0f);
            }

            for (int s = 0; s < 100; s++)
            {
                world.Step(Dt);
                foreach (var e in world.Events)
                {
                    // Only enter and stay need points; an exit is not checked, since the pair has
                    // parted by then.
                    if (e.Type is ContactEventType.CollisionEnter or ContactEventType.CollisionStay)
                    {
                        events++;
                        Assert.True(e.Points.Length > 0, $"trial {trial}, step {s}: {e.Type} without points");
                    }
                }
            }
        }

        // The check for points passes by itself if nothing collides, so a large number of events
        // is required as well.
        Assert.True(events > 1000);
    }
}
