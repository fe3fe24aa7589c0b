/*
 * Checks how the squad service behaves when a deployment goes wrong or overlaps another: empty,
 * failed or cancelled loads, missing set-up, an interrupted pop-in, negative cooldowns and a squad
 * limit exceeded by parallel picks. Most tests start from a SquadField that is already set up,
 * script its FakeResources, deploy, and then compare the squads with the field's recorded errors
 * and eliminated teams. Removal of an empty squad takes effect on a later frame, which is why a
 * step often comes between the deployment and the checks.
 */
using Fenrook.Battle;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Squads;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Squads;

/// <summary>Faults of the squads as first described, each with the behaviour that replaces it.</summary>
public sealed class FaultRegressionTests
{
    /// <summary>
    /// Returns a field that is already set up; the caller owns it and disposes it.
    /// </summary>
    private static SquadField Field()
    {
        var field = new SquadField();
        field.SetUp();
        return field;
    }

    [Fact]
    public void A_new_squad_that_gets_no_characters_is_removed_and_its_team_reported()
    {
        using var field = Field();
        field.Resources.ReturnNothing = true;
        var task = field.Deploy(1, Team.Enemy, field.Gunner, 3);
        // No load delay is set, so the task is finished before a frame has run.
        Assert.True(task.IsCompletedSuccessfully);
        // The squad is still listed here, though already marked eliminated. The same list is
        // checked again after the step and must then be empty.
        Assert.True(field.Service.TryGetSquads(Team.Enemy, out var squads));
        var squad = Assert.Single(squads);
        Assert.True(squad.IsEliminated);
        // The centre object must be destroyed or waiting for destruction.
        Assert.False(squad.CenterTransform.SceneObject.IsAlive() && !squad.CenterTransform.SceneObject.IsDestroyPending);

        field.Host.Step();
        Assert.Empty(squads);
        Assert.Equal([Team.Enemy], field.Eliminated);
        Assert.Contains("Squad EnemyGunner of team Enemy at slot 1 got no characters; it is removed", field.Errors);
    }

    [Fact]
    public void A_failed_load_still_reaches_the_caller_and_the_empty_squad_goes()
    {
        using var field = Field();
        field.Resources.Failure = new IOException("disk gone");
        var task = field.Deploy(0, Team.Player, field.Gunner, 2);
        // The exception is held in the task and not thrown from the call, and the squad is cleaned
        // up all the same.
        Assert.True(task.IsFaulted);
        Assert.IsType<IOException>(task.Exception!.InnerException);
        field.Host.Step();
        Assert.Equal([Team.Player], field.Eliminated);
        // One error names the squad; the load failure itself goes to the caller.
        Assert.Single(field.Errors, e => e.Contains("PlayerGunner", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cancelled_creation_removes_the_empty_squad_without_an_error()
    {
        using var field = Field();
        field.Resources.LoadFrames = 3;
        using var cancel = new CancellationTokenSource();
        // Calls the service directly in order to pass a token, and cancels after one of the three
        // frames, while the load is still waiting.
        var task = field.Service.CreateSquadAsync(2, Team.Enemy, field.Mortar, 2, cancel.Token);
        field.Host.Step();
        cancel.Cancel();
        field.Host.Step(3);
        Assert.True(task.IsCompleted);
        field.Host.Step();
        Assert.Equal([Team.Enemy], field.Eliminated);
        // The team is reported as eliminated, but a cancellation is not logged as an error, unlike
        // an empty or failed load.
        Assert.Empty(field.Errors);
    }

    [Fact]
    public void A_squad_that_already_had_characters_is_not_touched_by_an_empty_deployment()
    {
        using var field = Field();
        field.Deploy(0, Team.Player, field.Gunner, 2);
        // Switched on after the first deployment, so only the second one gets nothing. The squad
        // then keeps its 2 fighters and is not treated as empty.
        field.Resources.ReturnNothing = true;
        field.Deploy(0, Team.Player, field.Gunner, 2);
        field.Host.Step();
        Assert.Equal(2, field.Squad(Team.Player, 0).GetCharacters().Count);
        Assert.Empty(field.Eliminated);
        Assert.Empty(field.Errors);
    }

    [Fact]
    public void A_creation_that_finds_no_squad_config_spawn_point_or_slot_view_says_so()
    {
        using var field = new SquadField(playerSlots: 2, enemySlots: 2);
        var scout = field.Catalog.GetConfig<CharacterConfig>("fixtures/characters/Scout");
        // Runs before SetUp, when no slot views exist yet, and so gets the slot view message.
        field.Service.CreateSquadAsync(0, Team.Player, field.Gunner, 1, CancellationToken.None);
        field.SetUp();
        field.Deploy(0, Team.Enemy, scout, 2);
        field.Deploy(5, Team.Player, field.Gunner, 2);
        // A negative index must be answered with a message, not with an index exception.
        field.Service.CreateSquadAsync(-1, Team.Enemy, field.Mortar, 2, CancellationToken.None);

        Assert.Equal(
            [
                "Cannot create a squad of Gunner at slot 0 of team Player: the slot has no slot view",
                "Cannot create a squad of Scout at slot 0 of team Enemy: no squad config matches the team and character",
                "Cannot create a squad of Mortar at slot -1 of team Enemy: there is no spawn point with that index",
            ],
            field.Errors);
        // Refused creations leave no squad list behind for either team, not even an empty one.
        Assert.False(field.Service.TryGetSquads(Team.Player, out _));
        Assert.False(field.Service.TryGetSquads(Team.Enemy, out _));
    }

    [Fact]
    public void A_second_deployment_during_the_pop_in_leaves_the_first_characters_at_full_size()
    {
        using var field = Field();
        field.Deploy(1, Team.Player, field.Gunner, 2);
        var squad = field.Squad(Team.Player, 1);
        var first = squad.GetCharacters().Select(c => c.View).ToArray();
        field.Host.StepSeconds(0.3f);
        // At 0.3 s the first two are still growing, so the next deployment really does interrupt
        // their pop-in.
        Assert.All(first, v => Assert.True(v.Transform.LocalScale.X < 1f));

        field.Deploy(1, Team.Player, field.Gunner, 3);
        field.Host.StepSeconds(2f);
        Assert.Equal(5, squad.GetCharacters().Count);
        Assert.All(squad.GetCharacters(), c => Assert.Equal(System.Numerics.Vector3.One, c.View.Transform.LocalScale));
        // One sound for each fighter, 2 + 3, so the second deployment does not cut off the sounds
        // of the first.
        Assert.Equal(5, field.SpawnSoundsPlaying);
    }

    [Fact]
    public void A_negative_cooldown_is_stored_as_zero_and_turns_the_effect_off()
    {
        using var field = Field();
        field.Deploy(0, Team.Player, field.Gunner, 2);
        var squad = field.Squad(Team.Player, 0);
        // A positive count switches the effect on first, so the check after -1 sees it being
        // turned off.
        field.Service.SetCooldown(squad, 2);
        Assert.True(SquadField.CooldownShown(squad));
        field.Service.SetCooldown(squad, -1);
        Assert.Equal(0, field.Service.GetCooldown(squad));
        Assert.False(SquadField.CooldownShown(squad));

        // A negative first count stores 0 and switches nothing on.
        field.Deploy(1, Team.Player, field.Gunner, 1);
        field.Service.SetCooldown(field.Squad(Team.Player, 1), -3);
        Assert.False(SquadField.CooldownShown(field.Squad(Team.Player, 1)));
    }

    [Fact]
    public void Overlapping_deployments_into_one_squad_are_cut_to_its_limit_when_their_characters_join()
    {
        using var field = Field();
        // Limits gunners to 5 and leaves other characters practically unlimited.
        field.Service.MaxUnitsLookup = c => ReferenceEquals(c, field.Gunner) ? 5 : 99;
        field.Deploy(2, Team.Enemy, field.Gunner, 3);
        var squad = field.Squad(Team.Enemy, 2);
        // Set only now, so the first 3 gunners are already in the squad when the two delayed picks
        // start.
        field.Resources.LoadFrames = 2;

        // Both picks saw 3 of 5 and asked for 2 each; the second starts a frame after the first.
        var a = field.Deploy(2, Team.Enemy, field.Gunner, 2);
        field.Host.Step();
        var b = field.Deploy(2, Team.Enemy, field.Gunner, 2);
        field.Host.StepUntil(() => a.IsCompleted && b.IsCompleted, 60);
        field.Host.Step();
        // 3 + 2 + 2 would be 7; the limit is applied again on joining and leaves 5.
        Assert.Equal(5, squad.GetCharacters().Count);
        // Counts the views under the level that are not about to be destroyed, so the two surplus
        // fighters must not stay behind as bodies without a squad.
        int views = field.Level.SceneObject.GetComponentsInChildren<CharacterView>().Count(v => !v.IsDestroyPending);
        Assert.Equal(5, views);
    }
}
