/*
 * Each case brings one fighter partway into a timed task, unloads the scene under it and steps on
 * for 120 frames. Afterwards the frame scheduler must hold no pending waits for Update or
 * EndOfFrame, and the host's log must be empty. An interrupted task thus has to end by itself,
 * without errors.
 */
using System.Numerics;
using Fenrook.Battle.Characters.Physics;
using Fenrook.Battle.Damage;
using Fenrook.Engine;
using Xunit;

namespace Fenrook.Game.Tests.Battle.Characters;

/// <summary>Unloading the battlefield in the middle of a character's work ends that work quietly.</summary>
public class CharacterUnloadTests
{
    /// <summary>
    /// The names are matched in the switch below. One without its own case, as "move pause", takes
    /// the default branch.
    /// </summary>
    public static TheoryData<string> Moments => new() { "blend", "run", "glide", "wobble", "aim return", "blink", "move pause" };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Unloading_mid_task_logs_nothing_and_leaves_no_wait(string moment)
    {
        using var field = new FighterField(FighterField.Flat);
        field.BuildNavigation();
        var fighter = field.Spawn(Vector3.Zero);
        var controller = FighterField.Ragdoll(fighter);
        field.Step(5);
        switch (moment)
        {
            case "blend":
                fighter.TakeDamage(FighterField.Hit(DamageType.Explosion, 25f, -Vector3.UnitZ, 2f));
                // Blending comes only after the ragdoll has been lying for a while, so the case
                // waits for the flag and not for a fixed number of frames.
                field.Host.StepUntil(() => controller.IsBlending, 600);
                break;
            case "run":
                fighter.RepositionInFormation(new Vector3(4f, 0f, 0f));
                field.Step(10);
                break;
            case "glide":
                // 0.8 units against 4 for the run, and only three frames, so that the short move
                // is still under way.
                fighter.RepositionInFormation(new Vector3(0.8f, 0f, 0f));
                field.Step(3);
                break;
            case "wobble":
                fighter.TakeDamage(FighterField.Hit(DamageType.Piercing, 5f, Vector3.UnitX, 1f));
                field.Step(5);
                Assert.Equal(CharacterPhysicsState.Pushed, controller.State);
                break;
            case "aim return":
                fighter.StartAiming(Quaternion.Identity);
                fighter.UpdateAiming(20f, 10f);
                fighter.DelayStopAiming();
                // Ten frames are a sixth of the one-second aim fade.
                field.Step(10);
                break;
            case "blink":
                fighter.TakeDamage(FighterField.Hit(DamageType.Piercing, 1f, Vector3.UnitX, 0f));
                field.Step(2);
                break;
            default:
                fighter.LerpPosition(new Vector3(1f, 0f, 0f), Quaternion.Identity);
                field.Step(10);
                break;
        }

        field.Host.Scenes.Unload(field.Scene);
        // Two seconds give a leftover wait time to wake and log an error.
        field.Step(120);
        var scheduler = FrameScheduler.For(field.Host.Engine);
        Assert.Equal(0, scheduler.PendingCount(FramePhase.Update));
        Assert.Equal(0, scheduler.PendingCount(FramePhase.EndOfFrame));
        Assert.True(field.Host.Log.Entries.Count == 0, string.Join("\n", field.Host.Log.Entries));
    }
}
