/*
 * Tests how CharacterRagdollPhysicsController picks its state after a hit: Idle, Pushed, Ragdoll
 * or Dead. Most tests spawn a fighter on flat ground, let it settle for a few frames and then hit
 * it through TakeDamage, checking the state and the velocity of the main body. The others follow a
 * state over time: adding up damage, braking after a push, and falling. Navigation is built only
 * where the fighter has to walk back.
 */
using System.Numerics;
using Fenrook.Battle.Characters.Physics;
using Fenrook.Battle.Damage;
using Xunit;

namespace Fenrook.Game.Tests.Battle.Characters;

public class RagdollControllerTests
{
    /// <summary>
    /// The damage limits are inclusive: 20 explosion throws and 19.9 only pushes; 60 piercing
    /// throws and 50 pushes. Below the limit the force decides: 1 pushes, while 0.02 is too weak
    /// and leaves the fighter Idle.
    /// </summary>
    public static TheoryData<DamageType, float, float, CharacterPhysicsState> Hits => new()
    {
        { DamageType.Explosion, 20f, 5f, CharacterPhysicsState.Ragdoll },
        { DamageType.Explosion, 19.9f, 5f, CharacterPhysicsState.Pushed },
        { DamageType.Piercing, 50f, 5f, CharacterPhysicsState.Pushed },
        { DamageType.Piercing, 60f, 5f, CharacterPhysicsState.Ragdoll },
        { DamageType.Piercing, 5f, 1f, CharacterPhysicsState.Pushed },
        { DamageType.Piercing, 5f, 0.02f, CharacterPhysicsState.Idle },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_hit_on_an_idle_fighter_throws_pushes_or_leaves_it(DamageType type, float damage, float force, CharacterPhysicsState expected)
    {
        using var field = new FighterField(FighterField.Flat);
        var fighter = field.Spawn(Vector3.Zero);
        var controller = FighterField.Ragdoll(fighter);
        field.Step(3);
        fighter.TakeDamage(FighterField.Hit(type, damage, Vector3.UnitX, force));
        Assert.Equal(expected, controller.State);
        if (expected == CharacterPhysicsState.Pushed)
        {
            // Half the impulse force acts on the body. With force 5 and a mass of 2 that is 5 *
            // 0.5 / 2 = 1.25 units per second.
            Assert.Equal(force * 0.5f / controller.MainRigidbody!.Mass, controller.MainRigidbody.LinearVelocity.X, 3);
        }
    }

    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(1.0f, false)]
    public void Hits_that_trigger_nothing_add_up_to_a_ragdoll_within_the_window(float gap, bool ragdoll)
    {
        using var field = new FighterField(FighterField.Flat);
        // No single hit can trigger a ragdoll with an empty list, which leaves only the
        // accumulated damage. Set before Spawn, which reads it.
        field.Config = new CharacterRagdollPhysicsConfig([], enableAccumulatedDamageRagdoll: true);
        var fighter = field.Spawn(Vector3.Zero);
        var controller = FighterField.Ragdoll(fighter);
        field.Step(3);
        foreach (float damage in new[] { 40f, 40f, 10f })
        {
            // Goes straight to the controller and past the character's health, as 110 damage in
            // total would kill the fighter.
            controller.ProcessDamage(FighterField.Hit(DamageType.Piercing, damage, Vector3.UnitX, 0f), 1f);
            Assert.Equal(CharacterPhysicsState.Idle, controller.State);
            field.Host.StepSeconds(gap);
        }

        // The sum goes from 90 to 110. With gaps of 0.4 s the four hits span 1.2 s and count
        // together; with gaps of 1 s they span 3 s and the early ones have expired.
        controller.ProcessDamage(FighterField.Hit(DamageType.Piercing, 20f, Vector3.UnitX, 0f), 1f);
        Assert.Equal(ragdoll ? CharacterPhysicsState.Ragdoll : CharacterPhysicsState.Idle, controller.State);
    }

    [Theory]
    [InlineData(4.9f, true)]
    [InlineData(5f, false)]
    public void An_idle_fighter_counts_as_at_its_place_within_five_units(float distance, bool expected)
    {
        using var field = new FighterField(FighterField.Flat);
        var fighter = field.Spawn(Vector3.Zero);
        var controller = FighterField.Ragdoll(fighter);
        // Moves the place and not the fighter, so the distance is exact. The limit itself, 5,
        // already counts as away.
        controller.ChangeInitialPosition(new Vector3(distance, 0f, 0f));
        Assert.Equal(expected, fighter.IsAtInitialPosition());
    }

    [Theory]
    [InlineData("pushed")]
    [InlineData("returning")]
    public void Death_in_any_state_throws_the_ragdoll_for_good(string before)
    {
        using var field = new FighterField(FighterField.Flat);
        field.BuildNavigation();
        var fighter = field.Spawn(Vector3.Zero);
        var controller = FighterField.Ragdoll(fighter);
        field.Step(3);
        // Both branches must leave Idle first: 10 piercing is under the ragdoll limit and only
        // pushes, and the short walk is still going after five frames.
        if (before == "pushed")
        {
            fighter.TakeDamage(FighterField.Hit(DamageType.Piercing, 10f, Vector3.UnitX, 2f));
        }
        else
        {
            fighter.RepositionInFormation(new Vector3(3f, 0f, 0f));
            field.Step(5);
        }

        Assert.NotEqual(CharacterPhysicsState.Idle, controller.State);
        fighter.TakeDamage(FighterField.Hit(DamageType.Piercing, 500f, Vector3.UnitY, 3f));
        Assert.True(fighter.ShouldBeDestroyed);
        Assert.Equal(CharacterPhysicsState.Dead, controller.State);
        Assert.True(controller.MainRigidbody!.IsKinematic);
        // The killing blow points up, and its push must reach the ragdoll's hips, since the main
        // body is kinematic by now.
        Assert.True(controller.HipsRigidbody!.LinearVelocity.Y > 0.5f);
        // Neither a teleport nor a second of frames may bring a dead fighter out of its ragdoll.
        fighter.ForceTeleportToInitialPosition();
        field.Step(60);
        Assert.Equal(CharacterPhysicsState.Dead, controller.State);
        Assert.True(controller.IsRagdollActive);
    }

    [Fact]
    public void A_pushed_body_brakes_and_returns_once_slow_for_the_recovery_delay()
    {
        using var field = new FighterField(FighterField.Flat, frameDelta: 0.02f);
        field.BuildNavigation();
        var fighter = field.Spawn(Vector3.Zero);
        var controller = FighterField.Ragdoll(fighter);
        field.Step(3);
        var body = controller.MainRigidbody!;

        // A push to 2 units per second: 4 N·s on the 2 kg body, so the impulse force is 8.
        fighter.TakeDamage(FighterField.Hit(DamageType.Piercing, 1f, Vector3.UnitX, 8f));
        // 8 * 0.5 / 2 = 2.
        Assert.Equal(2f, body.LinearVelocity.X, 3);
        float start = field.Host.Time.Time;
        // The end of Pushed is awaited and the next state checked after it, so a move to any state
        // but ReturningToPosition fails at once.
        field.Host.StepUntil(() => controller.State != CharacterPhysicsState.Pushed, 200);
        float took = field.Host.Time.Time - start;
        Assert.Equal(CharacterPhysicsState.ReturningToPosition, controller.State);

        // Braking alone takes (2 - 0.32) / 5 ≈ 0.34 s, the delay 0.3 s more; ground friction may shorten the slide.
        Assert.InRange(took, 0.4f, 0.7f);
    }

    [Fact]
    public void A_second_hit_while_pushed_adds_its_push_even_when_tiny()
    {
        using var field = new FighterField(FighterField.Flat);
        var fighter = field.Spawn(Vector3.Zero);
        var controller = FighterField.Ragdoll(fighter);
        field.Step(3);
        fighter.TakeDamage(FighterField.Hit(DamageType.Piercing, 1f, Vector3.UnitX, 4f));
        var v = controller.MainRigidbody!.LinearVelocity;
        // 0.02 would leave an idle fighter standing, but a pushed one takes it: 0.02 * 0.5 = 0.01,
        // or 0.005 units per second on a mass of 2.
        fighter.TakeDamage(FighterField.Hit(DamageType.Piercing, 1f, Vector3.UnitZ, 0.02f));
        Assert.Equal(CharacterPhysicsState.Pushed, controller.State);
        // Compared with the velocity just before the second hit, so a small sideways drift from
        // the simulation does no harm.
        Assert.Equal(v.Z + (0.01f / controller.MainRigidbody.Mass), controller.MainRigidbody.LinearVelocity.Z, 4);
    }

    [Fact]
    public void A_pushed_body_that_keeps_falling_never_counts_as_slow()
    {
        using var field = new FighterField(FighterField.Flat);
        // High enough that the fighter is still in the air after the 62 frames, about a second, of
        // this test.
        var fighter = field.Spawn(new Vector3(0f, 30f, 0f));
        var controller = FighterField.Ragdoll(fighter);
        field.Step(2);
        // Gives only 0.1 * 0.5 / 2 = 0.025 units per second sideways, so the body is slow in x
        // from the start and only its fall can keep it Pushed.
        fighter.TakeDamage(FighterField.Hit(DamageType.Piercing, 1f, Vector3.UnitX, 0.1f));
        Assert.Equal(CharacterPhysicsState.Pushed, controller.State);
        field.Step(60);
        Assert.Equal(CharacterPhysicsState.Pushed, controller.State);
        // Braking takes the sideways speed to exactly zero, while the fall goes on unbraked.
        Assert.Equal(0f, controller.MainRigidbody!.LinearVelocity.X);
        Assert.True(controller.MainRigidbody.LinearVelocity.Y < -5f);
    }
}
