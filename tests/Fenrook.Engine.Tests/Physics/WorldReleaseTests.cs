/*
 * Checks that a PhysicsWorld lets go of bodies once they are removed, both as references and as
 * memory. One test tracks owners through weak references and forces a collection; the other
 * measures the contact arrays during and after a pile-up. Both leave one fresh ball in the world,
 * so contact handling goes on running after the removal.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Physics;

/// <summary>The world forgets what left it: its reused slots and pools hold no removed collider's owner.</summary>
public sealed class WorldReleaseTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(40)]
    public void Bodies_that_touched_and_were_removed_are_not_kept_alive_by_the_world(int count)
    {
        var world = new PhysicsWorld();
        PhysicsScenes.Terrain(world, 17, 16f, (x, z) => 0f);
        var owners = Touch(world, count);

        // A later step with fewer pairs than the slots once held, then a collection.
        PhysicsScenes.Ball(world, new Vector3(0f, 0.5f, 0f), 0.5f, out _);
        PhysicsScenes.Run(world, 3);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection frees what only became unreachable once the finalizers had run.
        GC.Collect();

        Assert.All(owners, o => Assert.False(o.TryGetTarget(out _), "a removed collider's owner is still reachable"));
        // Keeps the world reachable up to this point. Without it the world itself could be
        // collected, and its owners with it, so the check would pass whatever the world still
        // held.
        GC.KeepAlive(world);
    }

    // Apart, so that no local of the test keeps the owners.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference<object>> Touch(PhysicsWorld world, int count)
    {
        var owners = new List<WeakReference<object>>();
        var bodies = new List<PhysicsBody>();
        for (int i = 0; i < count; i++)
        {
            // Balls of radius 0.5 start at height 0.45, sunk 0.05 into the flat ground, so the
            // lowest row touches from the start. Rows hold 8 balls: i = 9 goes to (−3, 1.45, 0.3).
            var body = PhysicsScenes.Ball(world, new Vector3((i % 8) - 4f, 0.45f + (i / 8), (i / 8) * 0.3f), 0.5f, out var collider);
            var owner = new object();
            collider.Owner = owner;
            body.Owner = owner;
            owners.Add(new WeakReference<object>(owner));
            bodies.Add(body);
        }

        PhysicsScenes.Run(world, 20);
        foreach (var body in bodies)
        {
            world.RemoveBody(body);
        }

        PhysicsScenes.Run(world, 2);
        return owners;
    }

    [Fact]
    public void The_contact_slots_of_a_pile_up_shrink_back_once_it_is_gone()
    {
        var world = new PhysicsWorld();
        PhysicsScenes.Terrain(world, 17, 16f, (x, z) => 0f);
        var pile = new List<PhysicsBody>();
        for (int i = 0; i < 2 * 14 * 14; i++)
        {
            // Two layers of 14 × 14 balls. For example, i = 210 is layer 1, row 1, column 0.
            // Layers are 0.98 apart for a diameter of 1, so they overlap and produce contacts.
            int layer = i / 196, row = i % 196 / 14, column = i % 14;
            pile.Add(PhysicsScenes.Ball(world, new Vector3(column - 6.5f, 0.5f + (layer * 0.98f), row - 6.5f), 0.5f, out _));
        }

        PhysicsScenes.Run(world, 30);
        int busy = world.Contacts.Points.Length;
        foreach (var body in pile)
        {
            world.RemoveBody(body);
        }

        PhysicsScenes.Ball(world, new Vector3(0f, 0.5f, 0f), 0.5f, out _);
        PhysicsScenes.Run(world, 1010);

        // Makes sure the arrays really grew; otherwise the small sizes checked next would prove
        // nothing about shrinking.
        Assert.True(busy >= 1024, $"the pile needed {busy} point slots");
        Assert.True(world.Contacts.Points.Length <= 256 && world.Contacts.Pairs.Length <= 64, $"{world.Contacts.Points.Length} point and {world.Contacts.Pairs.Length} pair slots left");
    }
}

