/*
 * Checks how a contact is turned into damage: the speed gate, the scaling of the impulse, self
 * damage, the registration of handlers and the ignoring of colliders after a hit. All tests but
 * the last build a Field, register its handler with a context, call HandleContact directly with a
 * chosen impulse and read what the recording damageables took. No physics step runs in those, so
 * their numbers do not depend on the simulation. The last test builds its own scene and steps it,
 * so there the contacts have to come from a real fall.
 */
using System.Numerics;
using Fenrook.Battle.Damage;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle.Units;

public class CollisionDamageTests
{
    /// <summary>
    /// Holds one complete setup per test, so registrations and recorded hits do not carry over from
    /// one test or theory row to the next.
    /// </summary>
    private sealed class Field : IDisposable
    {
        public Field()
        {
            Host = new TestHost(frameDelta: 0.02f);
            Host.CreateScene();
            Registry = new DamageableMapperService();
            Service = new CollisionDamageService(Registry, new CollisionDamageConfig());
            var body = new SceneObject("body");
            BodyCollider = body.AddComponent<SphereCollider>();
            Rigidbody = body.AddComponent<Rigidbody>();
            Rigidbody.UseGravity = false;
            Handler = body.AddComponent<CollisionHandler>();
            var target = new SceneObject("target");
            target.Transform.Position = new Vector3(5f, 0f, 0f);
            TargetCollider = target.AddComponent<BoxCollider>();
            // Target and Self already exist here, because property initializers run before the
            // constructor body. These two registrations are what lets the service go from a
            // touched collider to the damageable that takes the hit.
            Registry.Register(Target, [TargetCollider]);
            Registry.Register(Self, [BodyCollider]);
        }

        public TestHost Host { get; }

        public DamageableMapperService Registry { get; }

        public CollisionDamageService Service { get; }

        public Collider BodyCollider { get; }

        public Rigidbody Rigidbody { get; }

        public CollisionHandler Handler { get; }

        public Collider TargetCollider { get; }

        public RecordingDamageable Target { get; } = new("target");

        public RecordingDamageable Self { get; } = new("self");

        /// <summary>
        /// Makes a new context with new settings on each call, so a test can change one context
        /// without changing another. Without a rigidbody the speed gate does not apply, which lets
        /// a test look at the impulse alone.
        /// </summary>
        public CollisionDamageContext Context(bool withRigidbody = true, bool damageSelf = false, bool withSelf = true) => new()
        {
            Self = withSelf ? Self : null,
            Rigidbody = withRigidbody ? Rigidbody : null,
            Colliders = [BodyCollider],
            Settings = new CollisionDamageSettings(1f, damageSelf, 1f),
        };

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// One speed at its limit is enough, and the limits are inclusive or lower than the rows'
    /// values. Speed 1.9 with spin 0.5 misses both and is dropped; raising the spin to 1.0 passes,
    /// and so does speed 2.0 without spin. The last row has no rigidbody in its context, so the
    /// contact passes although both speeds are zero.
    /// </summary>
    [Theory]
    [InlineData(true, 1.9f, 0.5f, false)]
    [InlineData(true, 1.9f, 1.0f, true)]
    [InlineData(true, 2.0f, 0f, true)]
    [InlineData(false, 0f, 0f, true)]
    public void Speed_gate_lets_a_contact_pass_when_either_speed_reaches_its_threshold(bool withRigidbody, float speed, float spin, bool passes)
    {
        using var field = new Field();
        field.Rigidbody.LinearVelocity = new Vector3(speed, 0f, 0f);
        field.Rigidbody.AngularVelocity = new Vector3(0f, spin, 0f);
        field.Service.Register(field.Handler, field.Context(withRigidbody));

        // An impulse of 500 is far above the damage minimum, so a missing hit can only be the work
        // of the speed gate.
        field.Service.HandleContact(field.Handler, field.TargetCollider, new Vector3(0f, 500f, 0f), Vector3.One);

        Assert.Equal(passes ? 1 : 0, field.Target.Hits.Count);
    }

    /// <summary>
    /// With these settings damage is a tenth of the impulse: 50 gives 5 and 1000 gives 100. An
    /// impulse of 49 would give 4.9, which is dropped and not raised to 5; 2000 would give 200,
    /// which is cut to 100.
    /// </summary>
    [Theory]
    [InlineData(49f, 0f)]
    [InlineData(50f, 5f)]
    [InlineData(1000f, 100f)]
    [InlineData(2000f, 100f)]
    public void Impulse_gives_damage_from_the_minimum_to_the_cap(float impulse, float damage)
    {
        using var field = new Field();
        field.Service.Register(field.Handler, field.Context(withRigidbody: false));
        var point = new Vector3(1f, 2f, 3f);

        field.Service.HandleContact(field.Handler, field.TargetCollider, new Vector3(0f, impulse, 0f), point);

        // Zero in a row means that no hit is recorded, not that a hit with zero damage arrives.
        if (damage == 0f)
        {
            Assert.Empty(field.Target.Hits);
            return;
        }

        var hit = Assert.Single(field.Target.Hits);
        Assert.Equal(damage, hit.Damage, 4);
        Assert.Equal(DamageType.Piercing, hit.DamageType);
        Assert.Equal(point, hit.WorldPosition);
        // The impulse sets the amount of damage but is not handed on as a push, and the hit leaves
        // the terrain alone.
        Assert.Equal(Vector3.Zero, hit.ImpulseDirection);
        Assert.Equal(0f, hit.ImpulseForce);
        Assert.Equal(0f, hit.TerraformingImpactInfo.Radius);
    }

    /// <summary>
    /// The missing self is reported but does not stop the target's hit, and the error is repeated
    /// for each contact instead of being logged once.
    /// </summary>
    [Fact]
    public void Self_damage_without_a_self_logs_on_every_passing_contact_and_target_damage_still_works()
    {
        using var field = new Field();
        field.Service.Register(field.Handler, field.Context(withRigidbody: false, damageSelf: true, withSelf: false));

        field.Service.HandleContact(field.Handler, field.TargetCollider, new Vector3(0f, 100f, 0f), Vector3.Zero);
        field.Service.HandleContact(field.Handler, field.TargetCollider, new Vector3(0f, 100f, 0f), Vector3.Zero);

        Assert.Equal(2, field.Target.Hits.Count);
        Assert.Equal(
            [CollisionDamageService.MissingSelfError, CollisionDamageService.MissingSelfError],
            field.Host.Log.Lines(LogSink.Error));
    }

    [Fact]
    public void Contact_with_its_own_damageable_deals_only_self_damage()
    {
        using var field = new Field();
        var piece = new SceneObject("piece").AddComponent<BoxCollider>();
        // Gives Self a second collider that is not among the context's own, so the touched
        // collider leads back to the body's own damageable.
        field.Registry.RegisterCollider(field.Self, piece);
        field.Service.Register(field.Handler, field.Context(withRigidbody: false, damageSelf: true));

        field.Service.HandleContact(field.Handler, piece, new Vector3(0f, 300f, 0f), Vector3.Zero);

        // One hit of 30 for an impulse of 300: Self is not struck once as the touched target and
        // once more as self.
        Assert.Equal(30f, Assert.Single(field.Self.Hits).Damage, 4);
        Assert.Empty(field.Target.Hits);
    }

    [Fact]
    public void Unregistered_and_re_registered_handlers()
    {
        using var field = new Field();
        // The handler has no context yet, so the contact is dropped without an exception.
        field.Service.HandleContact(field.Handler, field.TargetCollider, new Vector3(0f, 300f, 0f), Vector3.Zero);
        Assert.Empty(field.Target.Hits);

        field.Service.Register(field.Handler, field.Context(withRigidbody: false));
        var newer = field.Context(withRigidbody: false);
        newer.Settings.DamageCoefficient = 2f;
        field.Service.Register(field.Handler, newer);
        field.Service.HandleContact(field.Handler, field.TargetCollider, new Vector3(0f, 300f, 0f), Vector3.Zero);
        // 300 times a tenth times the new coefficient 2 is 60. A single hit shows that the second
        // registration replaced the first; with both alive there would also be a hit of 30.
        Assert.Equal(60f, Assert.Single(field.Target.Hits).Damage, 4);

        field.Service.Unregister(field.Handler);
        // The second call finds nothing to remove and must be harmless.
        field.Service.Unregister(field.Handler);
        field.Service.HandleContact(field.Handler, field.TargetCollider, new Vector3(0f, 300f, 0f), Vector3.Zero);
        Assert.Single(field.Target.Hits);
    }

    /// <summary>
    /// Ignoring is decided collider by collider: it must belong to the damaged target and have a
    /// Rigidbody on its own object. A Rigidbody on a parent does not count, and neither does
    /// sharing the level object.
    /// </summary>
    [Fact]
    public void Damaging_contact_ignores_only_the_targets_moving_colliders()
    {
        using var field = new Field();
        var level = new SceneObject("Level");
        field.TargetCollider.Transform.SetParent(level.Transform);
        field.TargetCollider.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        var bone = new SceneObject("bone");
        bone.Transform.SetParent(field.TargetCollider.Transform);
        var boneCollider = bone.AddComponent<SphereCollider>();
        bone.AddComponent<Rigidbody>().IsKinematic = true;
        // Belongs to the target and hangs below its Rigidbody, but has none itself, so it must
        // stay solid for the body.
        var anchor = new SceneObject("anchor").AddComponent<BoxCollider>();
        anchor.Transform.SetParent(field.TargetCollider.Transform);
        // Replaces the one-collider list from the Field constructor, so the target now owns all
        // three.
        field.Registry.Register(field.Target, [field.TargetCollider, boneCollider, anchor]);
        var ground = new SceneObject("ground").AddComponent<BoxCollider>();
        ground.Transform.SetParent(level.Transform);
        field.Service.Register(field.Handler, field.Context(withRigidbody: false));

        // 49 is below the damage minimum, and a contact that deals no damage must not switch off
        // any collision.
        field.Service.HandleContact(field.Handler, field.TargetCollider, new Vector3(0f, 49f, 0f), Vector3.Zero);
        Assert.False(Physics.GetIgnoreCollision(field.BodyCollider, field.TargetCollider));

        field.Service.HandleContact(field.Handler, field.TargetCollider, new Vector3(0f, 300f, 0f), Vector3.Zero);
        Assert.True(Physics.GetIgnoreCollision(field.BodyCollider, field.TargetCollider));
        Assert.True(Physics.GetIgnoreCollision(field.BodyCollider, boneCollider));
        Assert.False(Physics.GetIgnoreCollision(field.BodyCollider, anchor));
        Assert.False(Physics.GetIgnoreCollision(field.BodyCollider, ground));
    }

    [Fact]
    public void Falling_body_damages_a_registered_target_and_still_lands_on_the_ground()
    {
        using var host = new TestHost(frameDelta: 0.02f);
        host.CreateScene();
        var registry = new DamageableMapperService();
        var service = new CollisionDamageService(registry, new CollisionDamageConfig());

        // The level object holds the ground and the target, as characters stand under the level.
        var level = new SceneObject("Level");
        var ground = new SceneObject("ground");
        ground.Transform.SetParent(level.Transform);
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var groundCollider = ground.AddComponent<BoxCollider>();
        groundCollider.Size = new Vector3(10f, 1f, 10f);
        var terrain = new RecordingDamageable("terrain");
        // Done before the target exists, so the terrain's list gets the ground collider alone.
        registry.Register(terrain, level.Transform);

        var target = new SceneObject("target");
        target.Transform.SetParent(level.Transform);
        target.Transform.Position = new Vector3(0f, 0.5f, 0f);
        target.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        // Makes the target a moving one, so the body stops colliding with it after the damaging
        // contact, while the ground, without a Rigidbody, goes on holding the body.
        target.AddComponent<Rigidbody>().IsKinematic = true;
        var character = new RecordingDamageable("character");
        registry.Register(character, target.Transform);

        var body = new SceneObject("body");
        body.Transform.Position = new Vector3(0f, 4f, 0f);
        var bodyCollider = body.AddComponent<BoxCollider>();
        bodyCollider.Size = new Vector3(0.5f, 0.5f, 0.5f);
        var rigidbody = body.AddComponent<Rigidbody>();
        rigidbody.Mass = 10f;
        var handler = body.AddComponent<CollisionHandler>();
        var self = new RecordingDamageable("prop");
        registry.Register(self, [bodyCollider]);
        service.Register(handler, new CollisionDamageContext { Self = self, Rigidbody = rigidbody, Colliders = [bodyCollider], Settings = CollisionDamageSettings.Default });

        // 200 steps of 0.02 are 4 seconds, time for the fall, the hit and coming to rest.
        host.Step(200);

        Assert.NotEmpty(character.Hits);
        Assert.InRange(character.Hits[0].Damage, 5f, 100f);
        // The ground's top is at 0 and the body is 0.5 high, so its centre rests near 0.25. Had it
        // stayed on the target, whose top is at 1, it would be near 1.25.
        Assert.InRange(body.Transform.Position.Y, 0.2f, 0.3f);
        Assert.True(rigidbody.LinearVelocity.Length() < 0.1f);
    }
}
