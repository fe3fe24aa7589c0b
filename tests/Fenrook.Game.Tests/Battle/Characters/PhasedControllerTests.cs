/*
 * Tests the two controllers that have no ragdoll. A four-block totem is hit step by step, and
 * CharacterPhasedPhysicsController must release its rigidbodies as the share of health left falls
 * below each phase's threshold, with the rest released at death. The null controller must stay
 * Idle whatever happens to it.
 */
using System.Numerics;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Characters.Physics;
using Fenrook.Battle.Damage;
using Fenrook.Engine;
using Xunit;

namespace Fenrook.Game.Tests.Battle.Characters;

public class PhasedControllerTests
{
    // A totem of four blocks: three come loose in phases at 0.75, 0.5 and 0.25, the last (threshold 0) only at death.
    private static (Character Totem, Rigidbody[] Parts, CharacterPhasedPhysicsController Controller) Totem(FighterField field)
    {
        var root = new SceneObject("Totem");
        var parts = new Rigidbody[4];
        for (int i = 0; i < parts.Length; i++)
        {
            var part = new SceneObject($"Block{i}");
            part.Transform.SetParent(root.Transform, false);
            // Centres lie at 0.3, 0.9, 1.5 and 2.1. The blocks are 0.5 high, which leaves a gap of
            // 0.1 between them.
            part.Transform.LocalPosition = new Vector3(0f, 0.3f + (0.6f * i), 0f);
            part.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
            parts[i] = part.AddComponent<Rigidbody>();
        }

        // The totem comes apart from the top down: parts[3] is the highest block. Only that one is
        // destroyed, a second after its release; the others stay so that the test can look at
        // them.
        var phases = new List<CharacterPhasedPhysicsController.DamagePhase>
        {
            new() { HealthPercentageThreshold = 0.75f, RigidbodiesToActivate = [parts[3]], DestroyRigidbodiesDelay = 1f },
            new() { HealthPercentageThreshold = 0.5f, RigidbodiesToActivate = [parts[2]], DestroyRigidbodies = false },
            new() { HealthPercentageThreshold = 0.25f, RigidbodiesToActivate = [parts[1]], DestroyRigidbodies = false },
            new() { RigidbodiesToActivate = [parts[0]], DestroyRigidbodies = false },
        };
        var controller = new CharacterPhasedPhysicsController(phases, parts);
        var view = root.AddComponent<CharacterView>();
        view.Author(physicsController: controller);
        var totem = new Character(new CharacterConfig(), view, field.Mapper, field.HealthBars, field.Effects, field.Counters, field.Audio, Fenrook.Battle.Team.Enemy);
        return (totem, parts, controller);
    }

    [Fact]
    public void Phases_release_their_parts_as_health_falls_and_death_releases_the_rest()
    {
        using var field = new FighterField(FighterField.Flat);
        var (totem, parts, controller) = Totem(field);
        field.Step(2);
        // Before the first hit the blocks are held still and take no part in collisions.
        Assert.All(parts, p => Assert.True(p.IsKinematic && !p.DetectCollisions));

        // 100 - 30 leaves 70 percent: below 0.75 but above 0.5, so only the top block comes loose.
        totem.TakeDamage(FighterField.Hit(DamageType.Piercing, 30f, Vector3.UnitX, 1f));
        Assert.False(parts[3].IsKinematic);
        Assert.True(parts[2].IsKinematic);
        // 70 - 50 leaves 20 percent. One hit crosses both 0.5 and 0.25, and both phases must fire.
        totem.TakeDamage(FighterField.Hit(DamageType.Piercing, 50f, Vector3.UnitX, 1f));
        Assert.False(parts[2].IsKinematic);
        Assert.False(parts[1].IsKinematic);
        Assert.True(parts[0].IsKinematic);
        // Losing blocks is no change of state: the totem stays Idle until it dies.
        Assert.Equal(CharacterPhysicsState.Idle, controller.State);
        Assert.True(totem.IsAtInitialPosition());

        // Just past the one-second delay after which the top block is destroyed.
        field.Host.StepSeconds(1.1f);
        Assert.False(parts[3].IsAlive());

        // 20 - 50 is below zero, so this hit kills. Death now meets a list with an already
        // destroyed block in it, and the empty log below shows that this causes no error.
        totem.TakeDamage(FighterField.Hit(DamageType.Piercing, 50f, Vector3.UnitX, 1f));
        Assert.Equal(CharacterPhysicsState.Dead, controller.State);
        Assert.True(controller.IsInActivePhysicsState);
        Assert.False(parts[0].IsKinematic);
        Assert.True(parts[0].DetectCollisions);
        Assert.True(field.Host.Log.Entries.Count == 0, string.Join("\n", field.Host.Log.Entries));
    }

    [Fact]
    public void The_null_controller_never_reacts()
    {
        var controller = new NullCharacterPhysicsController();
        // A strong hit and a death, both of which would change the state of the other controllers.
        controller.ProcessDamage(FighterField.Hit(DamageType.Explosion, 50f, Vector3.UnitX, 10f), 0.5f);
        controller.Die(default);
        Assert.Equal(CharacterPhysicsState.Idle, controller.State);
        Assert.False(controller.IsInActivePhysicsState);
        Assert.True(controller.IsAtInitialPosition());
    }
}
