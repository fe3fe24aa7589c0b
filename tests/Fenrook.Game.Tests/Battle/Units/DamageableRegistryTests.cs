/*
 * Pins down the two-way lookup between damageables and their colliders, and the relay of contacts
 * by CollisionHandler. The registry keeps a list of colliders for each damageable and one owner
 * for each collider, and the two directions can differ once a collider is taken over.
 * Registry_case runs one named scenario per row on a new registry; the separate facts cover list
 * copying, registration by root and the order of subscribers.
 */
using System.Numerics;
using Fenrook.Battle.Damage;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle.Units;

public class DamageableRegistryTests
{
    /// <summary>
    /// Makes an object with a box collider. Under a parent it keeps its local pose and so moves
    /// along with the parent, which does not matter to the lookups tested here.
    /// </summary>
    private static Collider Box(string name, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent is not null)
        {
            o.Transform.SetParent(parent, worldPositionStays: false);
        }

        return o.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// Each string must match a case label in Registry_case exactly; a name without a label ends in
    /// the default branch and fails the test.
    /// </summary>
    public static TheoryData<string> Cases =>
    [
        "second registration replaces the first",
        "empty list is found by damageable only",
        "collider of two damageables is the later one's",
        "never registered collider",
        "unregistered owner",
        "stale unregister keeps the new owner",
        "stale unregister of one collider keeps the new owner",
        "kept list shows changes",
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Registry_case(string name)
    {
        using var host = new TestHost();
        host.CreateScene();
        var registry = new DamageableMapperService();
        var a = new RecordingDamageable("a");
        var b = new RecordingDamageable("b");
        var c1 = Box("c1");
        var c2 = Box("c2");
        var c3 = Box("c3");

        switch (name)
        {
            case "second registration replaces the first":
                registry.Register(a, [c1, c2]);
                registry.Register(a, [c3]);
                // The second call does not add to the first: c1 and c2 lose their owner as well as
                // their place in the list.
                Assert.False(registry.TryGetDamageable(c1, out _));
                Assert.False(registry.TryGetDamageable(c2, out _));
                Assert.Same(a, Owner(registry, c3));
                Assert.True(registry.TryGetColliders(a, out var list));
                Assert.Equal([c3], list);
                break;
            case "empty list is found by damageable only":
                registry.Register(a, Array.Empty<Collider>());
                // An empty list still counts as a registration, so the lookup succeeds and gives
                // an empty list, unlike the lookup for a damageable that was never registered.
                Assert.True(registry.TryGetColliders(a, out var empty));
                Assert.Empty(empty);
                Assert.False(registry.TryGetDamageable(c1, out _));
                break;
            case "collider of two damageables is the later one's":
                registry.Register(a, [c1]);
                registry.Register(b, [c1]);
                Assert.Same(b, Owner(registry, c1));
                // Only the owner of c1 changes. The list of a still names c1, so finding a
                // collider in a damageable's list does not prove that it is the current owner.
                Assert.True(registry.TryGetColliders(a, out var stillNamed));
                Assert.Equal([c1], stillNamed);
                break;
            case "never registered collider":
                registry.Register(a, [c1]);
                Assert.False(registry.TryGetDamageable(c2, out var none));
                // A failed lookup also sets its out value to null, in both directions.
                Assert.Null(none);
                Assert.False(registry.TryGetColliders(b, out var noList));
                Assert.Null(noList);
                break;
            case "unregistered owner":
                registry.Register(a, [c1, c2]);
                registry.Unregister(a);
                Assert.False(registry.TryGetDamageable(c1, out _));
                Assert.False(registry.TryGetDamageable(c2, out _));
                Assert.False(registry.TryGetColliders(a, out _));
                // Unregistering a damageable that is already gone must not throw.
                registry.Unregister(a);
                break;
            case "stale unregister keeps the new owner":
                // A collider taken over by b stays b's when a, its former owner, leaves.
                registry.Register(a, [c1, c2]);
                registry.Register(b, [c1]);
                // Here a's list still holds c1 and c2, so removal has to check the owner of each:
                // c1 belongs to b and stays, c2 is still a's and goes.
                registry.Unregister(a);
                Assert.Same(b, Owner(registry, c1));
                Assert.False(registry.TryGetDamageable(c2, out _));
                break;
            case "stale unregister of one collider keeps the new owner":
                registry.Register(a, [c1]);
                registry.RegisterCollider(b, c1);
                // The call names a, but c1 now belongs to b, so the owner stays. The same call
                // with b, the real owner, does remove it.
                registry.UnregisterCollider(a, c1);
                Assert.Same(b, Owner(registry, c1));
                registry.UnregisterCollider(b, c1);
                Assert.False(registry.TryGetDamageable(c1, out _));
                break;
            case "kept list shows changes":
                registry.Register(a, [c1]);
                Assert.True(registry.TryGetColliders(a, out var kept));
                registry.RegisterCollider(a, c2);
                // Adding the same collider twice leaves it in the list once, as the next check
                // shows.
                registry.RegisterCollider(a, c2);
                // The list fetched before the changes shows them too: it is a live view and not a
                // snapshot. A caller that loops over it while colliders are added or removed has
                // to reckon with that.
                Assert.Equal([c1, c2], kept);
                registry.UnregisterCollider(a, c1);
                Assert.Equal([c2], kept);
                registry.Unregister(a);
                Assert.False(registry.TryGetColliders(a, out _));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(name));
        }
    }

    /// <summary>
    /// The caller's list is copied at registration, so the later Add of c2 does not reach the
    /// registry. This is the opposite of the list handed out by TryGetColliders, which does follow
    /// the registry's changes.
    /// </summary>
    [Fact]
    public void Register_copies_the_callers_list()
    {
        using var host = new TestHost();
        host.CreateScene();
        var registry = new DamageableMapperService();
        var a = new RecordingDamageable();
        var c1 = Box("c1");
        var callers = new List<Collider> { c1 };
        registry.Register(a, callers);
        callers.Add(Box("c2"));
        Assert.True(registry.TryGetColliders(a, out var list));
        Assert.Equal([c1], list);
    }

    [Fact]
    public void Register_by_root_takes_active_colliders_in_hierarchy_order_and_never_later_ones()
    {
        using var host = new TestHost();
        host.CreateScene();
        var registry = new DamageableMapperService();
        var a = new RecordingDamageable();
        var root = Box("root");
        var first = Box("first", root.Transform);
        var hidden = Box("hidden", root.Transform);
        var deep = Box("deep", first.Transform);
        var last = Box("last", root.Transform);
        // Switched off before registration and on again after it. The colliders are gathered once,
        // at the call, so hidden stays without an owner even when it becomes active.
        hidden.SceneObject.SetActive(false);

        registry.Register(a, root.Transform);
        hidden.SceneObject.SetActive(true);

        Assert.True(registry.TryGetColliders(a, out var list));
        // Parents come before children and each branch is finished before the next sibling, which
        // puts deep ahead of last.
        Assert.Equal([root, first, deep, last], list);
        Assert.False(registry.TryGetDamageable(hidden, out _));
    }

    [Fact]
    public void Handler_without_subscribers_ignores_contacts_and_relays_to_each_subscriber_in_order()
    {
        using var host = new TestHost(frameDelta: 0.02f);
        host.CreateScene();
        var ground = Box("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ((BoxCollider)ground).Size = new Vector3(10f, 1f, 10f);
        var falling = Box("falling");
        falling.Transform.Position = new Vector3(0f, 1f, 0f);
        falling.SceneObject.AddComponent<Rigidbody>();
        var handler = falling.SceneObject.AddComponent<CollisionHandler>();

        // Lets the box fall and settle on the ground while nobody listens, so contacts without
        // subscribers are shown not to throw.
        host.Step(60);
        var calls = new List<string>();
        // Both subscribe once the box is already lying there, so the event has to be raised for a
        // contact that goes on, not just for the first touch.
        handler.CollisionStayed += (h, c) => calls.Add($"first {c.Collider.SceneObject.Name}");
        handler.CollisionStayed += (h, c) => calls.Add($"second {(ReferenceEquals(h, handler) ? "self" : "other")}");
        host.Step();

        // One step may raise the event more than once, so only the first round is compared: the
        // ground as the other collider, then the handler itself as sender, in order of
        // subscription.
        Assert.Equal(["first ground", "second self"], calls.Take(2));
    }

    /// <summary>
    /// Asserts that the collider has an owner before returning it, so a missing registration fails
    /// here and not in the comparison that follows.
    /// </summary>
    private static IDamageable Owner(DamageableMapperService registry, Collider collider)
    {
        Assert.True(registry.TryGetDamageable(collider, out var owner));
        return owner;
    }
}
