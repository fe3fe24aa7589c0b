/*
 * Checks that sixty frames of character logic allocate no managed memory while one fighter runs,
 * one aims and one lies as a ragdoll. The scene is warmed up first, then physics is taken out of
 * the loop and the thread's allocation counter is read before and after the frames. The states are
 * checked last, to prove the frames did the intended work.
 */
using System.Numerics;
using Fenrook.Battle.Characters.Physics;
using Fenrook.Battle.Damage;
using Fenrook.Engine;
using Xunit;

namespace Fenrook.Game.Tests.Battle.Characters;

public class CharacterSteadyStateTests
{
    [Fact]
    public void Frames_of_a_long_run_an_aim_and_a_lying_ragdoll_allocate_nothing_in_the_characters_logic()
    {
        using var field = new FighterField(FighterField.Flat);

        // A shelf the ground ray does not see: the ragdoll on it stays a ragdoll and keeps testing.
        var shelf = new SceneObject("Shelf") { Layer = 2 };
        shelf.Transform.Position = new Vector3(-6f, 1.9f, 0f);
        shelf.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.2f, 3f);
        field.BuildNavigation();
        var runner = field.Spawn(new Vector3(0f, 0f, -8f));
        var aimer = field.Spawn(new Vector3(4f, 0f, 0f));
        var lying = field.Spawn(new Vector3(-6f, 2f, 0f));
        field.Step(10);
        // The way is 17 units long, so the run is still going after the 180 frames (3 s) that
        // follow.
        runner.RepositionInFormation(new Vector3(0f, 0f, 9f));
        aimer.StartAiming(Quaternion.Identity);
        lying.TakeDamage(FighterField.Hit(DamageType.Explosion, 25f, Vector3.UnitY, 0.5f));
        // Warm-up: first-call costs such as JIT work and growing buffers fall here, outside the
        // count.
        for (int i = 0; i < 120; i++)
        {
            aimer.UpdateAiming(i * 0.1f, i * 0.05f);
            field.Step();
        }

        // The physics step is measured on its own (bench/); here the frame runs without it.
        var physics = PhysicsSystem.For(field.Host.Engine);
        field.Host.Engine.Loop.Remove(FramePhase.Simulation, physics);
        field.Host.Engine.Loop.Remove(FramePhase.Contacts, physics);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            aimer.UpdateAiming(i * 0.1f, i * 0.05f);
            field.Step();
        }

        // Taken before the asserts, whose own allocations would otherwise count.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(CharacterPhysicsState.ReturningToPosition, FighterField.Ragdoll(runner).State);
        Assert.Equal(CharacterPhysicsState.Ragdoll, FighterField.Ragdoll(lying).State);
        Assert.True(aimer.IsAiming);
        Assert.Equal(0, allocated);
    }
}
