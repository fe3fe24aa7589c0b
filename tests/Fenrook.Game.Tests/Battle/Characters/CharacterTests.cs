/*
 * Covers a Character from outside: damage, healing and death, aiming, cooldown particles, the hit
 * blink and registration with the battle services. The tests build a FighterField, spawn a
 * fighter, act on it and step frames when the effect needs time. Health starts at 100, and the
 * default flat field sends a fighter into a ragdoll at 20 explosion damage, so the damage numbers
 * are chosen around those limits.
 */
using System.Numerics;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Characters.Physics;
using Fenrook.Battle.Damage;
using Fenrook.Engine;
using Xunit;

namespace Fenrook.Game.Tests.Battle.Characters;

public class CharacterTests
{
    [Fact]
    public void A_hit_below_zero_kills_once_and_the_next_hit_of_the_frame_does_nothing()
    {
        using var field = new FighterField(FighterField.Flat);
        var fighter = field.Spawn(Vector3.Zero);
        var controller = FighterField.Ragdoll(fighter);
        int damaged = 0;
        fighter.Damaged += _ => damaged++;
        fighter.TakeDamage(FighterField.Hit(DamageType.Piercing, 90f, Vector3.UnitX, 0f));
        Assert.False(fighter.ShouldBeDestroyed);
        // 90 leaves 10 health, and 15 more gives -5: health is not clamped at zero.
        fighter.TakeDamage(FighterField.Hit(DamageType.Piercing, 15f, Vector3.UnitX, 0f));
        Assert.Equal(-5f, fighter.Health);
        Assert.True(fighter.ShouldBeDestroyed);
        Assert.Equal(CharacterPhysicsState.Dead, controller.State);
        // Neither this hit nor the heal may touch a dead fighter: health stays at -5, and the
        // event count and the floating counters stay at two.
        fighter.TakeDamage(FighterField.Hit(DamageType.Piercing, 15f, Vector3.UnitX, 0f));
        fighter.Heal(50f);
        Assert.Equal(-5f, fighter.Health);
        Assert.Equal(2, damaged);
        Assert.Equal(2, field.Counters.ActiveCounters.Count);
    }

    [Theory]
    [InlineData(100f, true)]
    [InlineData(99.99f, false)]
    public void A_hit_of_exactly_the_remaining_health_kills(float damage, bool dies)
    {
        using var field = new FighterField(FighterField.Flat);
        var fighter = field.Spawn(Vector3.Zero);
        fighter.TakeDamage(FighterField.Hit(DamageType.Piercing, damage, Vector3.UnitX, 0f));
        Assert.Equal(dies, fighter.ShouldBeDestroyed);
    }

    [Fact]
    public void The_damaged_handlers_see_the_new_health_but_not_yet_the_death()
    {
        using var field = new FighterField(FighterField.Flat);
        var fighter = field.Spawn(Vector3.Zero);
        (float Health, bool Dead) seen = default;
        // The handler copies the values while the event runs. Reading them after TakeDamage would
        // show the death already set.
        fighter.Damaged += c => seen = (c.Health, c.ShouldBeDestroyed);
        fighter.TakeDamage(FighterField.Hit(DamageType.Piercing, 100f, Vector3.UnitX, 0f));
        Assert.Equal((0f, false), seen);
    }

    /// <summary>
    /// Row one: 100 - 20 + 50 would be 130 and stops at 100. Row two heals a full fighter, so
    /// nothing is gained or shown. Row three: 100 - 50 + 10 = 60.
    /// </summary>
    [Theory]
    [InlineData(20f, 50f, 100f, 1)]
    [InlineData(0f, 10f, 100f, 0)]
    [InlineData(50f, 10f, 60f, 1)]
    public void Heals_stop_at_the_maximum_and_show_only_a_gain(float damage, float heal, float expected, int shown)
    {
        using var field = new FighterField(FighterField.Flat);
        var fighter = field.Spawn(Vector3.Zero);
        fighter.TakeDamage(FighterField.Hit(DamageType.Piercing, damage, Vector3.UnitX, 0f));
        fighter.Heal(heal);
        Assert.Equal(expected, fighter.Health);
        // A hit above zero shows a counter of its own, so the rows expect 2, 0 and 2 in total.
        Assert.Equal(shown + (damage > 0f ? 1 : 0), field.Counters.ActiveCounters.Count);
    }

    [Fact]
    public void The_aim_fades_over_a_second_and_then_the_view_turns_back()
    {
        // Frames of 0.05 s make the fade easy to count: 20 frames are one second.
        using var field = new FighterField(FighterField.Flat, frameDelta: 0.05f);
        var fighter = field.Spawn(Vector3.Zero, yaw: 10f);
        var original = fighter.View.Transform.Rotation;
        // Keeps the animation from writing over the bone angles that are read below.
        fighter.View.Animator!.Enabled = false;
        var spine = fighter.View.AimingRotation.HorizontalRotationTargets![0].Transform!;
        var chest = fighter.View.AimingRotation.VerticalRotationTargets![0].Transform!;
        fighter.StartAiming(Rotations.Euler(0f, 60f, 0f));
        Assert.True(fighter.View.RotationConstraint!.Enabled);
        Assert.True(fighter.View.HideOnShoot![0].ActiveSelf);
        fighter.UpdateAiming(30f, 10f);
        // An upward aim of 10 turns the chest by -10 about X, which wraps to 350.
        Assert.Equal(350f, Rotations.Wrap360(chest.LocalEulerAngles.X), 2);
        fighter.DelayStopAiming();
        field.Step(5);
        // Five frames are 0.25 s, so 0.75 of the aim is left: 30 * 0.75 = 22.5 for the spine and
        // 10 * 0.75 = 7.5 for the chest.
        Assert.Equal(22.5f, Rotations.Wrap360(spine.LocalEulerAngles.Y), 2);
        Assert.Equal(360f - 7.5f, Rotations.Wrap360(chest.LocalEulerAngles.X), 2);
        Assert.True(fighter.IsAiming);
        // Together 21 frames, or 1.05 s, just past the end of the fade.
        field.Step(16);
        Assert.False(fighter.IsAiming);
        Assert.False(fighter.View.RotationConstraint.Enabled);
        Assert.True(Rotations.Angle(original, fighter.View.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void A_vertical_offset_is_added_before_the_sign_turns()
    {
        var bone = new SceneObject("Bone").Transform;
        var aiming = new AimingRotation([], [new RotationTarget(bone, 1f, RotationAxis.X)], 0f, 5f);
        aiming.UpdateRotation(0f, 20f);
        // -(20 + 5) = -25, which wraps to 335. Adding the offset after the sign change would give
        // -15, or 345.
        Assert.Equal(335f, Rotations.Wrap360(bone.LocalEulerAngles.X), 2);
        // An axis value outside the enum must leave the bone as it was.
        new RotationTarget(bone, 1f, (RotationAxis)7).ApplyRotation(90f);
        Assert.Equal(335f, Rotations.Wrap360(bone.LocalEulerAngles.X), 2);
    }

    [Fact]
    public void Cooldown_particles_go_off_in_a_ragdoll_and_come_back_only_if_still_wanted()
    {
        using var field = new FighterField(FighterField.Flat);
        field.BuildNavigation();
        var fighter = field.Spawn(Vector3.Zero);
        var controller = FighterField.Ragdoll(fighter);
        fighter.SetCooldownEffectActive(true);
        field.Step(2);
        Assert.True(fighter.View.IsCooldownEffectActive());
        // 25 is over the explosion limit of 20, so the fighter goes into a ragdoll while its
        // cooldown effect is still wanted.
        fighter.TakeDamage(FighterField.Hit(DamageType.Explosion, 25f, -Vector3.UnitZ, 2f));
        field.Step(1);
        Assert.False(fighter.View.IsCooldownEffectActive());
        field.Host.StepUntil(() => !fighter.IsInAnyPhysicsState([CharacterPhysicsState.Ragdoll, CharacterPhysicsState.GettingUp]), 600);
        field.Step(1);
        Assert.True(fighter.View.IsCooldownEffectActive());

        fighter.TakeDamage(FighterField.Hit(DamageType.Explosion, 25f, -Vector3.UnitZ, 2f));
        field.Step(1);
        // The wish is withdrawn while the particles are already off, so getting up must not switch
        // them on again.
        fighter.SetCooldownEffectActive(false);
        field.Host.StepUntil(() => controller.State is not (CharacterPhysicsState.Ragdoll or CharacterPhysicsState.GettingUp), 600);
        field.Step(1);
        Assert.False(fighter.View.IsCooldownEffectActive());
        // An empty set of states matches nothing.
        Assert.False(fighter.IsInAnyPhysicsState([]));
    }

    [Fact]
    public void A_blink_during_a_blink_takes_over_and_the_colours_come_back()
    {
        using var field = new FighterField(FighterField.Flat);
        var fighter = field.Spawn(Vector3.Zero);
        var material = fighter.View.Renderers![0].Material;
        var emission = Shader.PropertyToId("_Emission");
        // Read before the first hit, as the colour is white from then on until the blink ends.
        var before = material.GetColor(emission);
        fighter.TakeDamage(FighterField.Hit(DamageType.Piercing, 1f, Vector3.UnitX, 0f));
        Assert.Equal(Color.White, material.GetColor(emission));
        // Two fighters must not share a material, or a blink on one would colour the other.
        Assert.NotSame(fighter.View.Renderers[0].SharedMaterial, field.Spawn(Vector3.One).View.Renderers![0].SharedMaterial);
        field.Step(2);
        // Lands while the first blink still shows. If the second blink took the current white for
        // the resting colour, the material would stay white at the end.
        fighter.TakeDamage(FighterField.Hit(DamageType.Piercing, 1f, Vector3.UnitX, 0f));
        field.Host.StepSeconds(0.5f);
        Assert.Equal(before, material.GetColor(emission));
    }

    [Fact]
    public void A_view_without_renderers_or_animator_still_takes_hits_aims_and_shoots()
    {
        using var field = new FighterField(FighterField.Flat);
        var root = new SceneObject("Plain");
        var view = root.AddComponent<CharacterView>();
        // Built by hand and not added to field.Characters, so the field does not tick this
        // character; the aim has to end without that.
        var plain = new Character(new CharacterConfig(), view, field.Mapper, field.HealthBars, field.Effects, field.Counters, field.Audio, Fenrook.Battle.Team.Enemy);
        plain.TakeDamage(FighterField.Hit(DamageType.Explosion, 30f, Vector3.UnitX, 5f));
        plain.StartAiming(Quaternion.Identity);
        plain.UpdateAiming(10f, 10f);
        plain.PlayShootEffect();
        plain.TriggerCelebrate();
        plain.DelayStopAiming();
        // 70 frames at 1/60 s are about 1.17 s, enough for the one-second fade to finish.
        field.Step(70);
        Assert.Equal(70f, plain.Health);
        Assert.False(plain.IsAiming);
        Assert.True(plain.IsAtInitialPosition());
        plain.Unregister();
        plain.DisposeDamageBlinkEffect();
    }

    [Fact]
    public void Registering_covers_every_collider_of_the_view_and_unregistering_forgets_them()
    {
        using var field = new FighterField(FighterField.Flat);
        var fighter = field.Spawn(Vector3.Zero);
        var controller = FighterField.Ragdoll(fighter);
        Assert.True(field.Mapper.TryGetDamageable(controller.CapsuleCollider!, out var found));
        Assert.Same(fighter, found);
        // A hit on a limb has to find the same registry as one on the capsule, so the ragdoll
        // colliders are mapped even while they are switched off.
        Assert.All(controller.RagdollColliders, c => Assert.True(field.Mapper.TryGetDamageable(c, out _)));
        Assert.Equal(1, field.HealthBars.Count);
        fighter.Unregister();
        Assert.False(field.Mapper.TryGetDamageable(controller.CapsuleCollider!, out _));
        Assert.Equal(0, field.HealthBars.Count);
    }

    [Fact]
    public void A_shot_hides_the_held_stone()
    {
        using var field = new FighterField(FighterField.Flat);
        var fighter = field.Spawn(Vector3.Zero);
        fighter.StartAiming(Quaternion.Identity);
        var held = fighter.View.HideOnShoot![0];
        // Aiming has to show the stone first, or the check after the shot would prove nothing.
        Assert.True(held.ActiveSelf);
        fighter.PlayShootEffect();
        Assert.False(held.ActiveSelf);
    }
}
