/*
 * Covers the deployment phase at three levels: the whole `DeploymentPhaseCommand`, a single
 * `PickCardCommand`, and the player and bot selectors on their own. `TurnsField` supplies fake
 * services whose `Journal` records interface calls in order and whose `Requests` records the card
 * draws. `Run` steps frames until a task ends, so prompts and delays can be checked against the
 * host's clock.
 */
using Fenrook.Battle;
using Fenrook.Battle.Cards;
using Fenrook.Battle.Commands;
using Fenrook.Engine;
using Fenrook.Game.Tests.Battle.Turns.Fakes;

namespace Fenrook.Game.Tests.Battle.Turns;

public class DeploymentTests
{
    /// <summary>
    /// The command finds the current turn by counting its own executions, so a test that spans
    /// turns must reuse one instance. 0.5 and 0.3 are the bot's waits in seconds before the card
    /// and before the slot.
    /// </summary>
    private static DeploymentPhaseCommand Phase(TurnsField field, DeploymentMode mode = DeploymentMode.Simultaneous) =>
        new(field.CardService, field.Squads, field.Cameras, field.Meter, field.SlotsView, field.LevelConfig, mode, 0.5f, 0.3f, field.Loggers);

    [Fact]
    public void Phases_on_turns_one_and_three_pick_on_the_first_and_third_call_only()
    {
        using var field = new TurnsField();
        // The entries hold the turn, the player's picks and the enemy's picks. Turn 3 is listed
        // twice and the first entry applies: two player picks, not nine a side.
        field.LevelConfig.Phases.AddRange([(1, 1, 0), (3, 2, 0), (3, 9, 9)]);
        var phase = Phase(field);

        field.Run(phase.ExecuteAsync(CancellationToken.None));
        field.Journal.Clear();
        // Turn 2 has no entry, so the call completes without waiting a frame and touches no
        // interface. The journal was cleared just before, while `Requests` keeps turn 1 for the
        // later check.
        Assert.True(phase.ExecuteAsync(CancellationToken.None).IsCompletedSuccessfully);
        Assert.Empty(field.Journal);
        field.Run(phase.ExecuteAsync(CancellationToken.None));

        Assert.Equal([(Team.Player, 1, 0), (Team.Player, 3, 0), (Team.Player, 3, 1)], field.CardService.Requests.Select(r => (r.Team, r.Turn, r.Index)));
        Assert.Equal(["meter show", "meter 0/2", "meter 0/2", "cards a,b,c", "meter 1/2", "cards a,b,c", "meter hide", "labels hidden"], field.Journal);
    }

    [Fact]
    public void Simultaneous_picks_interleave_with_the_bots_delays()
    {
        using var field = new TurnsField();
        field.LevelConfig.Phases.Add((1, 1, 2));
        var targeted = new FakeCard("t", targeted: true) { ValidSlots = { 0, 1 } };
        field.Squads.AddEmptySlot(Team.Enemy);
        field.Squads.AddEmptySlot(Team.Enemy);
        field.CardService.Options = (team, _, _) => team == Team.Enemy ? [new FakeCard("heal", deployment: false), targeted, targeted] : [new FakeCard("x"), new FakeCard("y"), new FakeCard("z")];
        // The long roll keeps the player's pick open while the bot makes both of its own. If the
        // sides took turns instead, the bot's times would fall far outside the ranges below.
        field.SlotsView.RollFrames = 200;
        var times = new List<float>();
        targeted.OnPlaced = _ => times.Add(field.Host.Time.Time);
        float start = field.Host.Time.Time;

        Assert.Equal(CommandResult.Completed, field.Run(Phase(field).ExecuteAsync(CancellationToken.None)));

        // Each bot pick: 0.5 s for the card, 0.3 s for the slot, then one frame.
        Assert.Equal(2, times.Count);
        Assert.InRange(times[0] - start, 0.8f, 0.8f + (2f / 60f));
        Assert.InRange(times[1] - start, 1.6f, 1.6f + (4f / 60f));
        Assert.Equal(["meter show", "meter 0/1", "meter 0/1", "cards x,y,z", "meter hide", "labels hidden"], field.Journal);
    }

    [Fact]
    public void A_cancelled_player_pick_first_stops_the_phase_and_leaves_the_labels()
    {
        using var field = new TurnsField();
        field.LevelConfig.Phases.Add((1, 2, 2));
        // -1 is no valid option, so the first pick is cancelled. The single request shows that
        // neither the player's second pick nor the bot's two are started; the meter is still
        // hidden on the way out.
        field.SlotsView.Click = -1;

        Assert.Equal(CommandResult.Cancelled, field.Run(Phase(field, DeploymentMode.PlayerFirst).ExecuteAsync(CancellationToken.None)));

        Assert.Single(field.CardService.Requests);
        Assert.DoesNotContain("labels hidden", field.Journal);
        Assert.Equal("meter hide", field.Journal[^1]);
    }

    [Theory]
    [InlineData(5, null)]
    [InlineData(-1, null)]
    [InlineData(2, 2)]
    public void A_forced_tutorial_pick_out_of_range_is_ignored(int forced, int? expected)
    {
        using var field = new TurnsField();
        field.LevelConfig.ForcedPicks.Add((1, 0, forced));
        var selector = new PlayerDeploymentSelector(field.Squads, field.Cameras, field.SlotsView, field.Meter, field.LevelConfig);

        field.Run(selector.SelectCardAndTargetAsync(Team.Player, [new FakeCard("a"), new FakeCard("b"), new FakeCard("c")], 1, 0, CancellationToken.None));

        // With three cards the valid indices are 0 to 2. For 5 and -1 the reels receive null and
        // roll freely, while 2 is passed on as a one-element list.
        Assert.Equal(expected is null ? null : [expected.Value], field.SlotsView.Forced.Single());
    }

    [Fact]
    public void Only_a_tap_on_a_valid_slot_of_the_side_ends_the_slot_prompt()
    {
        using var field = new TurnsField();
        field.FreezeCamera();
        field.Squads.AddEmptySlot(Team.Player);
        field.Squads.AddEmptySlot(Team.Player);
        field.Squads.AddEmptySlot(Team.Enemy);
        var invalid = field.AddSlotCollider(Team.Player, 0, -3f);
        var valid = field.AddSlotCollider(Team.Player, 1, 0f);
        var enemy = field.AddSlotCollider(Team.Enemy, 0, 3f);
        var card = new FakeCard("heal one", targeted: true) { ValidSlots = { 1 } };
        var selector = new PlayerDeploymentSelector(field.Squads, field.Cameras, field.SlotsView, field.Meter, field.LevelConfig);
        var prompt = selector.SelectTargetSlotAsync(Team.Player, card, CancellationToken.None);

        // The three taps hit the other side's slot, a slot the card does not allow, and a point
        // away from that slot. Two frames after each give the prompt time to react wrongly before
        // it is checked.
        foreach (var point in new[] { enemy, invalid, invalid + new System.Numerics.Vector2(0f, 300f) })
        {
            field.Host.Tap(point);
            field.Host.Step(2);
            Assert.False(prompt.IsCompleted);
        }

        field.Host.Tap(valid);

        Assert.Equal(1, field.Run(prompt));
        // The rings cover slot 1 alone. Rings and badges appear once in the journal, so the
        // rejected taps did not restart the prompt, and the meter returns after both are taken
        // down.
        Assert.Equal(["meter hide", "placement rings Player [1]", "card badges Player", "rings off Player", "badges off Player", "meter show"], field.Journal);
    }

    [Fact]
    public void A_targeted_card_with_no_valid_slot_is_spent_at_once_without_effect()
    {
        using var field = new TurnsField();
        field.LevelConfig.Phases.Add((1, 1, 0));
        // `ValidSlots` is left empty. A slot prompt would wait for a tap that never comes, so the
        // pick has to finish by itself, and it counts as completed, not cancelled.
        var card = new FakeCard("heal one", targeted: true);
        field.CardService.Options = (_, _, _) => [card, card, card];

        Assert.Equal(CommandResult.Completed, field.Run(Phase(field).ExecuteAsync(CancellationToken.None), 60));

        Assert.Empty(card.Applied);
        Assert.Single(field.Host.Log.Lines(LogSink.Warning), l => l.Contains("spent without effect", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pick_ends_only_once_its_characters_are_placed_so_the_next_reads_the_grown_squad()
    {
        using var field = new TurnsField();
        field.LevelConfig.Phases.Add((1, 0, 2));
        var config = new FakeCharacterConfig();
        var squad = field.Squads.Add(Team.Enemy, 3, config);
        var card = new FakeCard("two more", character: config) { ApplyFrames = 5 };
        card.OnPlaced = _ => squad.Characters.AddRange([new FakeCharacter(), new FakeCharacter()]);
        field.CardService.Options = (_, _, _) => [card, card, card];

        field.Run(Phase(field).ExecuteAsync(CancellationToken.None));

        // Applying takes 5 frames and adds 2 characters. The second request must read 3 + 2 = 5;
        // if the first pick ended before the card was applied, it would read 3 again.
        Assert.Equal([3, 5], field.CardService.Requests.Select(r => r.State.Single().Amount));
    }

    [Fact]
    public void The_bot_prefers_deployment_cards_uniformly_and_takes_a_heal_only_when_offered_nothing_else()
    {
        using var field = new TurnsField(seed: 7);
        var heal = new FakeCard("heal", deployment: false);
        IBattleCard?[] mixed = [heal, new FakeCard("d1"), new FakeCard("d2")];
        IBattleCard?[] heals = [heal, heal, heal];
        var picks = new int[3];
        var healPicks = new int[3];
        for (int i = 0; i < 600; i++)
        {
            picks[BotDeploymentSelector.SelectBestCard(mixed)]++;
            healPicks[BotDeploymentSelector.SelectBestCard(heals)]++;
        }

        Assert.Equal(0, picks[0]);
        // 600 draws over two cards average 300, and over three heals 200. The ranges allow about
        // three and a half standard deviations, and the fixed seed makes the run repeatable.
        Assert.InRange(picks[1], 255, 345);
        Assert.All(healPicks, c => Assert.InRange(c, 160, 240));
        Assert.Equal(-1, BotDeploymentSelector.SelectBestCard([]));
    }

    [Fact]
    public void The_bot_aims_a_targeted_card_at_its_first_squad_of_that_character_even_when_full()
    {
        using var field = new TurnsField();
        var config = new FakeCharacterConfig();
        // This config is a separate instance built the same way, so slot 0 does not match the
        // card. Slots 1 and 2 do, and slot 1 wins as the first, although it already holds 9
        // characters.
        field.Squads.Add(Team.Enemy, 1, new FakeCharacterConfig());
        field.Squads.Add(Team.Enemy, 9, config);
        field.Squads.Add(Team.Enemy, 1, config);
        var card = new FakeCard("d", targeted: true, character: config) { ValidSlots = { 0, 1, 2 } };
        var selector = new BotDeploymentSelector(field.Squads, 0.5f, 0.3f);

        Assert.Equal(1, selector.SelectBestTargetSlot(Team.Enemy, card));
        card.ValidSlots.Remove(1);
        // Once the first matching squad's slot is not allowed, any slot that is still valid is
        // accepted, including slot 0 with its other character. With none left the result is -1.
        Assert.Contains(selector.SelectBestTargetSlot(Team.Enemy, card), new[] { 0, 2 });
        card.ValidSlots.Clear();
        Assert.Equal(-1, selector.SelectBestTargetSlot(Team.Enemy, card));
    }

    [Fact]
    public void A_selection_outside_the_options_cancels_the_pick()
    {
        using var field = new TurnsField();
        // Three options end at index 2, so 3 is the first value past the end. It must be caught
        // before the options are indexed, and no card may be applied.
        field.SlotsView.Click = 3;
        var card = new FakeCard("a");
        field.CardService.Options = (_, _, _) => [card, card, card];
        var selector = new PlayerDeploymentSelector(field.Squads, field.Cameras, field.SlotsView, field.Meter, field.LevelConfig);
        var pick = new PickCardCommand(field.CardService, field.Squads, Team.Player, selector, 1, 0);

        Assert.Equal(CommandResult.Cancelled, field.Run(pick.ExecuteAsync(CancellationToken.None)));
        Assert.Empty(card.Applied);
    }
}
