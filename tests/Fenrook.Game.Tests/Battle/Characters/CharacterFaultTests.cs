/*
 * Drives a spawned fighter through overlapping actions, such as a hit during a formation move, a
 * new aim during a return or a teleport during a get-up, and checks that the older action no
 * longer interferes. Each test builds its own FighterField, spawns a fighter, starts one action,
 * steps some frames and starts the next. Results are read from the ragdoll controller, the view's
 * transforms and the host's log. Frames last a sixtieth of a second, so the step counts are
 * timings, and changing one can move a check out of the window it is meant to hit.
 */
using System.Numerics;
using Fenrook.Battle.Characters.Physics;
using Fenrook.Battle.Damage;
using Fenrook.Engine;
using Xunit;

namespace Fenrook.Game.Tests.Battle.Characters;

/// <summary>Regressions: each case failed before its mend.</summary>
public class CharacterFaultTests
{
    private static readonly Vector3 Back = -Vector3.UnitZ;

    [Theory]
    [InlineData("ragdoll")]
    [InlineData("dead")]
    [InlineData("returning")]
    public void The_pause_after_a_formation_move_leaves_main_physics_off_outside_idle_and_pushed(string state)
    {
        using var field = new FighterField(FighterField.Flat);
        field.BuildNavigation();
        var fighter = field.Spawn(Vector3.Zero);
        var controller = FighterField.Ragdoll(fighter);
        field.Step(5);
        fighter.LerpPosition(new Vector3(0f, 0f, 0.5f), Quaternion.Identity);
        // Ten frames in, the move's pause is still running, so the state change below falls inside
        // it.
        field.Step(10);
        switch (state)
        {
            case "ragdoll":
                fighter.TakeDamage(FighterField.Hit(DamageType.Explosion, 30f, Back, 0.5f));
                break;
            case "dead":
                fighter.TakeDamage(FighterField.Hit(DamageType.Explosion, 500f, Back, 0.5f));
                break;
            // The returning case uses no damage: a reposition three units away makes the fighter
            // leave Idle.
            default:
                fighter.RepositionInFormation(new Vector3(3f, 0f, 0.5f));
                break;
        }

        // Taken after the switch, so one set of checks serves all three cases. The NotEqual guards
        // against a case that never left Idle and would prove nothing.
        var expected = controller.State;
        Assert.NotEqual(CharacterPhysicsState.Idle, expected);
        // With the ten frames above this makes 100 since the move, the span after which
        // A_later_move_restarts_the_pause finds main physics back on. The end of the pause has
        // therefore come, and must not have switched the body on here.
        field.Step(90);
        Assert.Equal(expected, controller.State);
        Assert.True(controller.MainRigidbody!.IsKinematic);
        Assert.False(controller.CapsuleCollider!.Enabled);
    }

    [Fact]
    public void A_push_inside_the_pause_brings_the_capsule_with_the_body_and_the_fighter_stays_on_the_ground()
    {
        using var field = new FighterField(FighterField.Flat);
        field.BuildNavigation();
        var fighter = field.Spawn(Vector3.Zero);
        var controller = FighterField.Ragdoll(fighter);
        field.Step(5);
        // A move to the place where the fighter already stands starts the pause without shifting
        // it.
        fighter.LerpPosition(Vector3.Zero, Quaternion.Identity);
        field.Step(2);
        fighter.TakeDamage(FighterField.Hit(DamageType.Piercing, 10f, Vector3.UnitX, 2f));
        Assert.Equal(CharacterPhysicsState.Pushed, controller.State);
        Assert.False(controller.MainRigidbody!.IsKinematic);
        // Body and capsule must come on together: a body that is no longer kinematic falls through
        // the ground while its capsule is off. The height check after 30 frames would show that
        // fall.
        Assert.True(controller.CapsuleCollider!.Enabled);
        field.Step(30);
        Assert.True(fighter.View.Transform.Position.Y > -0.05f, $"fell to {fighter.View.Transform.Position}");
    }

    [Fact]
    public void A_later_move_restarts_the_pause()
    {
        using var field = new FighterField(FighterField.Flat);
        field.BuildNavigation();
        var fighter = field.Spawn(Vector3.Zero);
        var controller = FighterField.Ragdoll(fighter);
        field.Step(5);
        fighter.LerpPosition(new Vector3(0.3f, 0f, 0f), Quaternion.Identity);
        field.Step(60);
        fighter.LerpPosition(new Vector3(0.6f, 0f, 0f), Quaternion.Identity);
        field.Step(40); // 1.67 s after the first move, 0.67 s after the second
        // 100 frames after the first move its own pause would be over, as the check after the next
        // 60 frames shows for the second move. Still being kinematic here means that the second
        // move started the count again.
        Assert.True(controller.MainRigidbody!.IsKinematic);
        field.Step(60);
        Assert.False(controller.MainRigidbody.IsKinematic);
        Assert.True(controller.CapsuleCollider!.Enabled);
    }

    [Fact]
    public void A_move_replaces_only_its_own_running_tween()
    {
        using var field = new FighterField(FighterField.Flat);
        var fighter = field.Spawn(Vector3.Zero);
        var transform = fighter.View.Transform;
        // An unrelated tween on the same transform, one second or 60 frames long, which the moves
        // must leave alone.
        var popIn = transform.TweenScale(new Vector3(2f, 2f, 2f), 1f);
        fighter.LerpPosition(new Vector3(1f, 0f, 0f), Quaternion.Identity);
        field.Step(10);
        fighter.LerpPosition(new Vector3(2f, 0f, 0f), Quaternion.Identity);
        field.Step(40);
        // 50 frames have passed, so the scale tween should still be running. A tween killed by the
        // second move would be neither active nor complete.
        Assert.True(popIn.IsActive || popIn.IsComplete);
        // This brings the total to 80 frames, past the 60 the scale tween needs.
        field.Step(30);
        Assert.True(popIn.IsComplete);
        Assert.True(Vector3.Distance(transform.Position, new Vector3(2f, 0f, 0f)) < 0.05f, $"at {transform.Position}");
    }

    [Fact]
    public void An_aim_again_without_a_stop_keeps_the_rotation_saved_first()
    {
        using var field = new FighterField(FighterField.Flat);
        var fighter = field.Spawn(Vector3.Zero, yaw: 30f);
        var original = fighter.View.Transform.Rotation;
        fighter.StartAiming(Rotations.Euler(0f, 90f, 0f));
        field.Step(3);
        // The fighter now faces 90 degrees. Saving the rotation again here would make StopAiming
        // return to 90 instead of the 30 it spawned with.
        fighter.StartAiming(Rotations.Euler(0f, 120f, 0f));
        fighter.StopAiming();
        // No frame is stepped after StopAiming, so the rotation must be restored within that call.
        Assert.True(Rotations.Angle(original, fighter.View.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void An_aim_soon_after_a_cancel_is_not_stopped_by_the_old_return()
    {
        using var field = new FighterField(FighterField.Flat);
        var fighter = field.Spawn(Vector3.Zero, yaw: 30f);
        var original = fighter.View.Transform.Rotation;
        var spine = fighter.View.AimingRotation.HorizontalRotationTargets![0].Transform!;
        fighter.StartAiming(Rotations.Euler(0f, 90f, 0f));
        fighter.UpdateAiming(30f, 10f);
        fighter.DelayStopAiming();
        // Half a second into the delayed return, the new aim begins while the old return is still
        // pending.
        field.Step(30);
        fighter.StartAiming(Rotations.Euler(0f, 90f, 0f));
        fighter.UpdateAiming(20f, 5f);
        // 90 frames since the cancel. A return takes at most 70, as the end of this test shows, so
        // the old one would have stopped the aim by now.
        field.Step(60);
        Assert.True(fighter.IsAiming);
        Assert.True(Rotations.Angle(Rotations.Euler(0f, 90f, 0f), fighter.View.Transform.Rotation) < 0.01f);

        // The new aim's angles hold after the animator and the old return would have run.
        fighter.UpdateAiming(20f, 5f);
        // Read with no frame in between, so this is the angle UpdateAiming itself wrote. Wrap360
        // keeps the comparison independent of how the Euler angle is signed.
        Assert.Equal(20f, Rotations.Wrap360(spine.LocalEulerAngles.Y), 2);
        fighter.DelayStopAiming();
        field.Step(70);
        Assert.False(fighter.IsAiming);
        // The rotation saved by the first aim survives the cancelled return, so the fighter ends
        // at its spawn yaw of 30 and not at 90.
        Assert.True(Rotations.Angle(original, fighter.View.Transform.Rotation) < 0.01f);
    }

    [Theory]
    [InlineData("ragdoll")]
    [InlineData("death")]
    public void A_trigger_or_killing_hit_during_the_get_up_throws_the_bones_again(string hit)
    {
        using var field = new FighterField(FighterField.Flat);
        field.BuildNavigation();
        var fighter = field.Spawn(Vector3.Zero);
        var controller = FighterField.Ragdoll(fighter);
        field.Step(5);
        fighter.TakeDamage(FighterField.Hit(DamageType.Explosion, 25f, Back, 2f));
        // The time a ragdoll needs to come to rest is not fixed, so the test waits for the blend
        // itself, for at most 600 frames, and then goes five frames into it.
        field.Host.StepUntil(() => controller.IsBlending, 600);
        field.Step(5);
        Assert.Equal(CharacterPhysicsState.GettingUp, controller.State);

        // The hit points straight up because the bones are lying low. The upward hip speed checked
        // below can then only come from this hit.
        fighter.TakeDamage(FighterField.Hit(DamageType.Explosion, hit == "death" ? 500f : 25f, Vector3.UnitY, 4f));
        Assert.Equal(hit == "death" ? CharacterPhysicsState.Dead : CharacterPhysicsState.Ragdoll, controller.State);
        Assert.False(controller.IsBlending);
        Assert.True(controller.IsRagdollActive);
        Assert.False(fighter.View.Animator!.Enabled);
        Assert.All(controller.RagdollRigidbodies, b => Assert.False(b.IsKinematic));
        Assert.All(controller.RagdollColliders, c => Assert.True(c.Enabled));
        Assert.True(controller.HipsRigidbody!.LinearVelocity.Y > 1f, "the hit did not throw the bones");

        // The old blend writes nothing more; the bones fall freely.
        field.Step(40);
        Assert.True(controller.IsRagdollActive);
        Assert.Equal(hit == "death" ? CharacterPhysicsState.Dead : CharacterPhysicsState.Ragdoll, controller.State);
        Assert.All(controller.RagdollRigidbodies, b => Assert.False(b.IsKinematic));
    }

    [Fact]
    public void A_teleport_during_the_get_up_stops_the_blend_and_the_bones_stand_at_the_place()
    {
        using var field = new FighterField(FighterField.Flat);
        field.BuildNavigation();
        var fighter = field.Spawn(Vector3.Zero);
        var controller = FighterField.Ragdoll(fighter);
        field.Step(5);
        // The added upward part and the strong force throw the body well away from its start, so
        // that the teleport has a distance to undo.
        fighter.TakeDamage(FighterField.Hit(DamageType.Explosion, 25f, Back + Vector3.UnitY, 5f));
        field.Host.StepUntil(() => controller.IsBlending, 600);
        field.Step(3);
        var hips = controller.HipsRigidbody!.Transform;
        var lay = hips.Position;
        // A precondition: only a fighter lying more than 1 unit away makes the later limit of 0.5
        // meaningful.
        Assert.True(new Vector2(lay.X, lay.Z).Length() > 1f, $"lay at {lay}");
        fighter.ForceTeleportToInitialPosition();
        Assert.False(controller.IsBlending);
        field.Step(2);
        Assert.Equal(CharacterPhysicsState.Idle, controller.State);
        // The hips are checked rather than the root, because the root could be moved while the
        // bones stayed where they lay.
        Assert.True(new Vector2(hips.Position.X, hips.Position.Z).Length() < 0.5f, $"hips at {hips.Position}, lay at {lay}");
        Assert.All(controller.RagdollRigidbodies, b => Assert.True(b.IsKinematic));
    }

    [Fact]
    public void The_ground_test_and_the_get_up_skip_the_fighters_own_bones()
    {
        using var field = new FighterField(FighterField.Flat);
        var fighter = field.Spawn(new Vector3(0f, 0f, 0f));
        var controller = FighterField.Ragdoll(fighter);
        field.Step(5);

        // Hanging in the air (kinematic main body, bones held): below the hips lie only its own legs.
        fighter.View.Transform.Position = new Vector3(0f, 3f, 0f);
        controller.SetPhysicsEnabled(false);
        controller.ActivateRagdoll();
        controller.CheckGrounded(1f);
        Assert.False(controller.IsGrounded);

        // The get-up ray starts inside the bones: the root goes to the ground, not onto a leg.
        foreach (var body in controller.RagdollRigidbodies)
        {
            body.IsKinematic = true;
        }

        // The task is dropped on purpose. The root's height is checked without stepping a frame,
        // so the ray and the move to the ground must happen before the method first awaits.
        _ = controller.DeactivateRagdollAsync(0.5f);
        Assert.True(MathF.Abs(fighter.View.Transform.Position.Y) < 0.01f, $"root at {fighter.View.Transform.Position}");
    }

    [Fact]
    public void A_wobble_of_a_bone_no_clip_drives_shows_its_own_pose_turned_and_gives_it_back()
    {
        using var field = new FighterField(FighterField.Flat);
        field.BuildNavigation();
        var fighter = field.Spawn(Vector3.Zero);
        var controller = FighterField.Ragdoll(fighter);
        field.Step(5);
        // With the animator off, nothing rewrites the spine each frame, so the wobble has to keep
        // the bone's own pose and put it back itself.
        fighter.View.Animator!.Enabled = false;
        var spine = fighter.View.Transform.Find("Hips/Spine")!;
        var own = spine.LocalRotation;
        fighter.TakeDamage(FighterField.Hit(DamageType.Piercing, 5f, Vector3.UnitX, 1f));
        Assert.Equal(CharacterPhysicsState.Pushed, controller.State);
        float widest = 0f;
        for (int i = 0; i < 40; i++)
        {
            field.Step();
            // Sampled every frame, because the peak falls somewhere inside the 40 frames and the
            // last pose alone would not show it.
            widest = MathF.Max(widest, Rotations.Angle(own, spine.LocalRotation));
        }

        // The lower bound proves that a wobble was visible. The upper one, 15 degrees plus a small
        // tolerance, catches a turn added on top of the previous frame's turned pose, which would
        // keep growing.
        Assert.InRange(widest, 10f, 15.01f);
        Assert.True(Rotations.Angle(own, spine.LocalRotation) < 0.01f);
    }

    [Fact]
    public void A_dead_ragdoll_shrunk_to_nothing_leaves_no_invalid_number()
    {
        using var field = new FighterField(FighterField.Flat);
        var fighter = field.Spawn(Vector3.Zero);
        var controller = FighterField.Ragdoll(fighter);
        field.Step(5);
        fighter.TakeDamage(FighterField.Hit(DamageType.Explosion, 500f, Back, 3f));
        Assert.Equal(CharacterPhysicsState.Dead, controller.State);
        // The shrink takes 0.3 s, about 18 frames, so most of the 60 frames below simulate bones
        // at zero scale, where a division by scale would give NaN or infinity.
        fighter.View.Transform.TweenScale(Vector3.Zero, 0.3f);
        for (int f = 0; f < 60; f++)
        {
            field.Step();
            foreach (var b in controller.RagdollRigidbodies)
            {
                // Checked each frame, so that a failure names the first bad frame and bone
                // together with the scale at that moment.
                if (!float.IsFinite(b.Transform.Rotation.W) || !float.IsFinite(b.LinearVelocity.X) || !float.IsFinite(b.AngularVelocity.X))
                {
                    Assert.Fail($"frame {f}, scale {fighter.View.Transform.LocalScale} {b.Name} v {b.LinearVelocity} w {b.AngularVelocity} q {b.Rotation}");
                }
            }
        }

        foreach (var body in controller.RagdollRigidbodies)
        {
            var p = body.Transform.Position;
            var q = body.Transform.Rotation;
            // One NaN or infinite component makes the whole sum non-finite, so a single test
            // covers the vector.
            Assert.True(float.IsFinite(p.X + p.Y + p.Z) && float.IsFinite(q.X + q.Y + q.Z + q.W), $"{body.Name}: {p} {q}");
        }

        Assert.True(field.Host.Log.Entries.Count == 0, string.Join("\n", field.Host.Log.Entries));
    }
}
