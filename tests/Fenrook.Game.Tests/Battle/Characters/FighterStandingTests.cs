/*
 * Lets a fighter stand for two seconds on hilly ground and checks that it stays idle, in place and
 * with its ragdoll parts switched off.
 */
using System.Numerics;
using Fenrook.Battle.Characters.Physics;
using Fenrook.Engine;
using Xunit;

namespace Fenrook.Game.Tests.Battle.Characters;

public class FighterStandingTests
{
    [Fact]
    public void A_fighter_stands_idle_on_its_place_with_main_physics_on_and_the_bones_kinematic()
    {
        // The default hills put the fighter on a slope, where a body under physics could slide.
        using var field = new FighterField();
        field.BuildNavigation();
        var place = field.Ground(1f, 2f);
        var fighter = field.Spawn(place);
        field.Step(120);

        var controller = FighterField.Ragdoll(fighter);
        Assert.Equal(CharacterPhysicsState.Idle, controller.State);
        Assert.False(controller.MainRigidbody!.IsKinematic);
        Assert.True(controller.CapsuleCollider!.Enabled);
        Assert.All(controller.RagdollRigidbodies, b => Assert.True(b.IsKinematic));
        Assert.All(controller.RagdollColliders, c => Assert.False(c.Enabled));
        // The main body is not kinematic, so holding within 0.02 units is a result of the
        // simulation and not a given.
        Assert.True(Vector3.Distance(place, fighter.View.Transform.Position) < 0.02f, $"drifted to {fighter.View.Transform.Position} from {place}");
        Assert.True(fighter.IsAtInitialPosition());
    }
}
