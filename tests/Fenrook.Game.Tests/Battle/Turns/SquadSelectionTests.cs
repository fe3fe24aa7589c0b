/*
 * Tests how each side chooses the squad that will shoot, over the faked field. The player's
 * command waits for characters to settle, shows its banner, rings and badges, and then watches the
 * pointer for a press on an available player slot; the enemy's picks at random. Both put the
 * result in Aim.ActiveSquad, which stays null when the turn is passed. The order of visible
 * effects is read from the shared journal.
 */
using Fenrook.Battle;
using Fenrook.Battle.Characters.Physics;
using Fenrook.Battle.Commands;
using Fenrook.Game.Tests.Battle.Turns.Fakes;

namespace Fenrook.Game.Tests.Battle.Turns;

public class SquadSelectionTests
{
    private static PlayerSquadSelectionCommand PlayerSelection(TurnsField field) =>
        new(field.Squads, field.Cameras, field.Aim, field.Banner, field.LevelConfig, field.Loggers);

    [Fact]
    public void A_held_touch_sliding_from_a_squad_on_cooldown_onto_an_available_one_selects_it_at_once()
    {
        using var field = new TurnsField();
        // The slot colliders return screen points, which hold only while the camera stands still,
        // so it is frozen before they are added.
        field.FreezeCamera();
        var resting = field.Squads.Add(Team.Player, name: "resting");
        var ready = field.Squads.Add(Team.Player, name: "ready");
        field.Squads.SetCooldown(resting, 1);
        var restingPoint = field.AddSlotCollider(Team.Player, 0, -2f);
        var readyPoint = field.AddSlotCollider(Team.Player, 1, 2f);
        var selection = PlayerSelection(field).ExecuteAsync(CancellationToken.None);

        field.Host.PointerDown(restingPoint);
        field.Host.Step(5);
        // Resting on a squad with a cooldown neither selects it nor ends the command.
        Assert.False(selection.IsCompleted);
        field.Host.PointerMove(readyPoint);
        // One frame is enough, and no new press is needed once the touch has begun during the
        // selection.
        field.Host.Step();

        Assert.True(selection.IsCompletedSuccessfully);
        Assert.Same(ready, field.Aim.ActiveSquad);
        Assert.Contains(field.LogLines, l => l.Contains("Player unit selection completed", StringComparison.Ordinal));
        // The highlights and the banner go away before the squad is selected, so the next step
        // starts without them.
        Assert.Equal(["banner player", "rings on Player", "badges on Player", "rings off Player", "badges off Player", "banner player off", "select ready"], field.Journal);
    }

    [Fact]
    public void A_touch_held_from_before_selects_nothing_until_it_is_lifted_and_pressed_again()
    {
        using var field = new TurnsField();
        field.FreezeCamera();
        field.Squads.Add(Team.Player);
        var point = field.AddSlotCollider(Team.Player, 0, 0f);
        // Held for a frame before the command exists, which makes it an old touch.
        field.Host.PointerDown(point);
        field.Host.Step();
        var selection = PlayerSelection(field).ExecuteAsync(CancellationToken.None);

        field.Host.Step(10);
        Assert.False(selection.IsCompleted);
        field.Host.PointerUp(point);
        field.Host.Step(2);
        // Lifting only arms the selection; the next press makes the choice.
        Assert.False(selection.IsCompleted);
        field.Host.PointerDown(point);
        field.Host.Step();

        Assert.True(selection.IsCompletedSuccessfully);
        Assert.NotNull(field.Aim.ActiveSquad);
    }

    [Theory]
    [InlineData("enemy slot")]
    [InlineData("nothing")]
    [InlineData("panel over the slot")]
    public void A_press_that_does_not_land_on_a_player_slot_selects_nothing(string where)
    {
        using var field = new TurnsField();
        field.FreezeCamera();
        field.Squads.Add(Team.Player);
        field.Squads.Add(Team.Enemy);
        var playerPoint = field.AddSlotCollider(Team.Player, 0, 0f);
        var enemyPoint = field.AddSlotCollider(Team.Enemy, 0, 3f);
        var point = where switch
        {
            "enemy slot" => enemyPoint,
            "nothing" => playerPoint + new System.Numerics.Vector2(0f, 300f),
            _ => playerPoint,
        };
        if (where == "panel over the slot")
        {
            // The press goes to the same point as a valid one, so only the panel can be what
            // blocks it.
            field.AddPanelOver(playerPoint);
        }

        using var cts = new CancellationTokenSource();
        var selection = PlayerSelection(field).ExecuteAsync(cts.Token);
        field.Host.PointerDown(point);
        field.Host.Step(10);

        Assert.False(selection.IsCompleted);
        Assert.Null(field.Aim.ActiveSquad);
        // Confirms that the panel case failed because of the UI, and that the other two did not.
        Assert.Equal(where == "panel over the slot", field.Host.Input.IsPointerOverUi);
        // No press will end this selection, so the token has to; the rings and badges must be
        // taken down on that way out too.
        cts.Cancel();
        Assert.Equal(CommandResult.Cancelled, field.Run(selection));
        Assert.Equal(["rings off Player", "badges off Player"], field.Journal.TakeLast(2));
    }

    [Fact]
    public void Every_player_squad_on_cooldown_shows_them_for_the_delay_and_passes()
    {
        using var field = new TurnsField();
        var squad = field.Squads.Add(Team.Player);
        field.Squads.SetCooldown(squad, 2);
        var selection = PlayerSelection(field).ExecuteAsync(CancellationToken.None);
        float start = field.Host.Time.Time;

        Assert.Equal(CommandResult.Completed, field.Run(selection));

        // With nothing to choose, the wait is the level's 1.5 second delay for unavailable squads,
        // and no input is needed.
        Assert.InRange(field.Host.Time.Time - start, 1.5f, 1.5f + (2f / 60f));
        Assert.Null(field.Aim.ActiveSquad);
        // The whole list is compared: the rings and badges are shown and removed, and no select
        // entry follows.
        Assert.Equal(["banner player", "rings on Player", "badges on Player", "rings off Player", "badges off Player"], field.Journal);
        Assert.Contains(field.LogLines, l => l.Contains("Player skipped turn (all squads on cooldown)", StringComparison.Ordinal));
    }

    [Fact]
    public void A_character_getting_up_on_either_side_holds_the_selection_back()
    {
        using var field = new TurnsField();
        field.Squads.Add(Team.Player);
        var enemy = field.Squads.Add(Team.Enemy);
        // The character belongs to the enemy, yet it holds up the player: both sides must be back
        // before even the banner appears.
        enemy.Characters[0].State = CharacterPhysicsState.ReturningToPosition;
        var selection = PlayerSelection(field).ExecuteAsync(CancellationToken.None);

        field.Host.Step(5);
        Assert.Empty(field.Journal);
        enemy.Characters[0].State = CharacterPhysicsState.Idle;
        field.Host.Step(2);

        Assert.Contains("banner player", field.Journal);
        // The selection is now open and waits for a press that this test never makes.
        Assert.False(selection.IsCompleted);
    }

    [Fact]
    public void Every_enemy_squad_on_cooldown_selects_nothing_and_shows_no_banner()
    {
        using var field = new TurnsField();
        field.Squads.SetCooldown(field.Squads.Add(Team.Enemy), 1);
        var command = new EnemySquadSelectionCommand(field.Squads, field.Aim, field.Banner, field.Loggers);

        Assert.Equal(CommandResult.Completed, field.Run(command.ExecuteAsync(CancellationToken.None)));

        Assert.Null(field.Aim.ActiveSquad);
        // The banner depends on there being an available squad, so a passed enemy turn shows none.
        Assert.DoesNotContain("banner enemy", field.Journal);
        Assert.DoesNotContain(field.LogLines, l => l.Contains("Enemy unit selection completed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_enemy_picks_uniformly_among_its_available_squads()
    {
        // A fixed seed makes the 900 picks repeatable.
        using var field = new TurnsField(seed: 99);
        var squads = new[] { field.Squads.Add(Team.Enemy), field.Squads.Add(Team.Enemy), field.Squads.Add(Team.Enemy), field.Squads.Add(Team.Enemy) };
        field.Squads.SetCooldown(squads[3], 1);
        var command = new EnemySquadSelectionCommand(field.Squads, field.Aim, field.Banner, field.Loggers);
        var counts = new int[4];

        for (int i = 0; i < 900; i++)
        {
            field.Run(command.ExecuteAsync(CancellationToken.None));
            // IndexOf gives -1 for a missing squad and the indexer would throw, so this also
            // checks that every run picked one. No shot is fired, so the cooldowns stay as set.
            counts[Array.IndexOf(squads, field.Aim.ActiveSquad)]++;
        }

        Assert.Equal(0, counts[3]);
        // Three available squads share 900 picks, 300 each on average; 60 either way is about four
        // standard deviations.
        Assert.All(counts[..3], c => Assert.InRange(c, 240, 360));
    }

    [Fact]
    public void Any_characters_in_state_with_no_squads_is_false()
    {
        using var field = new TurnsField();
        Assert.False(CommandSteps.AnyCharactersInState(field.Squads, CommandSteps.UnreturnedStates));
        // With no squads there is nothing to wait for, so the task is complete without a single
        // frame.
        Assert.True(CommandSteps.WaitForUnreturnedCharactersAsync(field.Squads, CancellationToken.None).IsCompletedSuccessfully);
    }
}
