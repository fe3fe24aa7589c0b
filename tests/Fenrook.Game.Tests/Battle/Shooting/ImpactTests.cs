/*
 * Drives the explosion, direct damage and piercing impacts by hand, without a ProjectileService.
 * Each test registers targets in a DamageableMapperService, creates the impact from its config for
 * the player's team, calls the On... methods in the order a flight would, and reads the hits that
 * the fake characters recorded. ShouldBeDestroyed is how an impact tells its owner that the
 * projectile is finished. The piercing impact also keeps state between calls, so there
 * OnInitialize has to come before the ticks and contacts.
 */
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.Damage;
using Fenrook.Battle.Projectiles;
using Fenrook.Battle.Projectiles.Impact;
using Fenrook.Battle.Terrain;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle.Shooting;

public sealed class ImpactTests
{
    /// <summary>
    /// Columns are distance, damage and force. Both values fall linearly to zero at a distance of
    /// 5: at 2.5 the factor is 1 - 2.5 / 5 = 0.5, giving 10 of 20 damage and 5 of 10 force. At 5.2
    /// the line would give -0.8 damage, so the result is held at 0, but the hit is still delivered.
    /// </summary>
    public static TheoryData<float, float, float> Distances => new()
    {
        { 0f, 20f, 10f },
        { 2.5f, 10f, 5f },
        { 5f, 0f, 0f },
        { 5.2f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void Explosion_damage_and_push_fall_off_with_distance(float distance, float damage, float force)
    {
        using var host = new TestHost();
        var mapper = new DamageableMapperService();
        var target = new FakeCharacter(Team.Enemy, new Vector3(distance, 0f, 0f));
        mapper.Register(target, target.Object.Transform);
        var impact = new ExplosionImpactConfig().Create(mapper, Team.Player);
        impact.OnImpact(Vector3.Zero, Vector3.UnitX, null);
        Assert.True(impact.ShouldBeDestroyed);
        var hit = Assert.Single(target.Hits);
        Assert.Equal(damage, hit.Damage, 1e-4f);
        Assert.Equal(force, hit.ImpulseForce, 1e-4f);
        Assert.Equal(DamageType.Explosion, hit.DamageType);
        Assert.Equal(Vector3.Zero, hit.WorldPosition);
        // At distance zero there is no direction from the centre to the target, so the push goes
        // straight up instead.
        Assert.Equal(distance == 0f ? Vector3.UnitY : Vector3.UnitX, hit.ImpulseDirection);
    }

    [Fact]
    public void An_explosion_spares_the_shooters_side_and_hits_each_damageable_once_with_its_carving()
    {
        using var host = new TestHost();
        var mapper = new DamageableMapperService();
        var own = new FakeCharacter(Team.Player, new Vector3(1f, 0f, 0f));
        var enemy = new FakeCharacter(Team.Enemy, new Vector3(-1f, 0f, 0f));
        // A second collider for the same enemy, on the character layer and inside the blast. It is
        // attached before Register so that it is there to be mapped to the enemy, and it would
        // cause a second hit if the explosion counted colliders.
        var arm = new SceneObject("Arm") { Layer = 7 };
        arm.Transform.SetParent(enemy.Object.Transform, worldPositionStays: false);
        arm.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        arm.AddComponent<SphereCollider>().Radius = 0.2f;
        mapper.Register(own, own.Object.Transform);
        mapper.Register(enemy, enemy.Object.Transform);
        var crater = new TerraformingImpactInfo(2f, 1f, 2f);
        var impact = new ExplosionImpactConfig(20f, 5f, 10f, crater, upwardModifier: 0.5f).Create(mapper, Team.Player);
        impact.OnImpact(Vector3.Zero, Vector3.UnitX, null);
        Assert.Empty(own.Hits);
        var hit = Assert.Single(enemy.Hits);
        Assert.Equal(crater, hit.TerraformingImpactInfo);
        // The upward part is added to a unit direction that is not normalised again: normalising
        // (-1, 0.5, 0) would give about 0.447 here, not 0.5.
        Assert.Equal(0.5f, hit.ImpulseDirection.Y, 1e-5f);
    }

    [Fact]
    public void A_direct_hit_on_a_wall_still_ends_the_projectile()
    {
        using var host = new TestHost();
        var mapper = new DamageableMapperService();
        var wall = new SceneObject("Wall").AddComponent<BoxCollider>();
        var impact = new DirectDamageImpactConfig().Create(mapper, Team.Player);
        // The wall is not registered with the mapper, so there is nothing to damage, but the
        // contact must still finish the projectile.
        impact.OnImpact(Vector3.Zero, new Vector3(0f, 0f, 0.01f), wall);
        Assert.True(impact.ShouldBeDestroyed);
    }

    [Fact]
    public void A_piercing_shot_damages_each_damageable_once_slows_down_and_ends_when_slow()
    {
        using var host = new TestHost();
        var mapper = new DamageableMapperService();
        var a = new FakeCharacter(Team.Enemy, new Vector3(2f, 0f, 0f));
        var b = new FakeCharacter(Team.Enemy, new Vector3(4f, 0f, 0f));
        mapper.Register(a, a.Object.Transform);
        mapper.Register(b, b.Object.Transform);
        var obj = new SceneObject("Harpoon");
        var view = obj.AddComponent<ProjectileView>();
        view.Rigidbody = obj.AddComponent<Rigidbody>();
        // The launch speed must be set before OnInitialize and the first tick, because a shot that
        // starts too slow is not ended for being slow later.
        view.Rigidbody.LinearVelocity = new Vector3(10f, 0f, 0f);
        var impact = new PiercingImpactConfig().Create(mapper, Team.Player);
        impact.OnInitialize(view);
        impact.OnFixedTick(0.02f);
        var collider = a.Object.GetComponent<Collider>();
        impact.OnImpact(Vector3.One, Vector3.UnitX, collider);
        // The same collider again, as when a ray and a contact both report it; the enemy must not
        // be damaged twice.
        impact.OnImpact(Vector3.One, Vector3.UnitX, collider);
        impact.OnImpact(Vector3.One, Vector3.UnitX, b.Object.GetComponent<Collider>());
        Assert.Single(a.Hits);
        Assert.Single(b.Hits);
        Assert.Equal(2f, view.Rigidbody.Drag);
        Assert.Equal(0.5f, view.Rigidbody.AngularDrag);
        Assert.False(impact.ShouldBeDestroyed);
        // No step runs in this test, so drag never acts on the body and the slowing down is set by
        // hand.
        view.Rigidbody.LinearVelocity = new Vector3(0.4f, 0f, 0f);
        impact.OnFixedTick(0.02f);
        Assert.True(impact.ShouldBeDestroyed);
    }

    [Fact]
    public void A_piercing_shot_launched_too_slow_is_never_armed()
    {
        using var host = new TestHost();
        var obj = new SceneObject("Harpoon");
        var view = obj.AddComponent<ProjectileView>();
        view.Rigidbody = obj.AddComponent<Rigidbody>();
        view.Rigidbody.LinearVelocity = new Vector3(0.3f, 0f, 0f);
        var impact = new PiercingImpactConfig().Create(new DamageableMapperService(), Team.Player);
        impact.OnInitialize(view);
        impact.OnImpact(Vector3.Zero, Vector3.UnitX, null);
        impact.OnFixedTick(0.02f);
        // At 0.3 the shot is slower than the 0.4 that ends an armed one, yet neither the impact
        // nor the tick finishes it, since it was never fast enough to be armed.
        Assert.False(impact.ShouldBeDestroyed);
    }

    /// <summary>
    /// The expected depth fits 0.1 * min(1, speed / 10): 7.5 gives 0.075, and 12 is capped at the
    /// configured 0.1. A depth of -1 marks the row that is too slow to carve, where no hit at all
    /// is expected.
    /// </summary>
    [Theory]
    [InlineData(7.5f, 0.075f)]
    [InlineData(12f, 0.1f)]
    [InlineData(4.9f, -1f)]
    public void Grinding_along_carves_by_speed_at_most_every_tick(float speed, float depth)
    {
        using var host = new TestHost(frameDelta: 0.02f);
        var mapper = new DamageableMapperService();
        var ground = new FakeCharacter(Team.Enemy, Vector3.Zero);
        mapper.Register(ground, ground.Object.Transform);
        var obj = new SceneObject("Harpoon");
        var view = obj.AddComponent<ProjectileView>();
        view.Rigidbody = obj.AddComponent<Rigidbody>();
        // Without gravity the speed keeps the row's value through the steps that follow.
        view.Rigidbody.UseGravity = false;
        view.Rigidbody.LinearVelocity = new Vector3(speed, 0f, 0f);
        var impact = new PiercingImpactConfig(default, new TerraformingImpactInfo(0.5f, 0.1f, 0.6f)).Create(mapper, Team.Player);
        impact.OnInitialize(view);
        host.Step(10);
        var collider = ground.Object.GetComponent<Collider>();
        impact.OnCollisionStay(Vector3.Zero, Vector3.UnitX, collider);
        // Called twice with no step between, so the second contact falls within the same carving
        // interval and must add nothing.
        impact.OnCollisionStay(Vector3.Zero, Vector3.UnitX, collider);
        if (depth < 0f)
        {
            Assert.Empty(ground.Hits);
            return;
        }

        var hit = Assert.Single(ground.Hits);
        Assert.Equal(depth, hit.TerraformingImpactInfo.Depth, 1e-6f);
        Assert.Equal(0f, hit.Damage);
        // Six steps of 0.02 let 0.12 seconds pass, which is enough for the next contact to carve
        // again.
        host.Step(6);
        impact.OnCollisionStay(Vector3.Zero, Vector3.UnitX, collider);
        Assert.Equal(2, ground.Hits.Count);
    }
}
