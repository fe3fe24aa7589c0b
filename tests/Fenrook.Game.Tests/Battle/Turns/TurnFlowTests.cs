/*
 * Checks the order of steps, the result, the score and the cancellation of TurnBasedBattleFlow on
 * a headless host. A battle test creates a TurnsField, wraps it in a FlowRig, scripts cancelled
 * steps or eliminations on the rig, then steps frames until the battle task ends. Steps and label
 * changes write words into a shared journal, which the tests compare with the expected order. A
 * battle goes on cycle after cycle until an elimination or a cancelled token ends it, so each test
 * that runs one must supply one of these.
 */
using Fenrook.Battle;
using Fenrook.Battle.Commands;
using Fenrook.Levels;

namespace Fenrook.Game.Tests.Battle.Turns;

public class TurnFlowTests
{
    /// <summary>
    /// The word "start" comes once per battle and the rest comes again in each cycle. The two-cycle
    /// script therefore uses Prelude[6..], which drops "start " and leaves "labels player deploy
    /// labels hidden"; a change to the first word must change that 6 too.
    /// </summary>
    private const string Prelude = "start labels player deploy labels hidden";
    /// <summary>
    /// The digit is the position of the step in its turn list, so p1 is the aiming step.
    /// </summary>
    private const string PlayerTurn = "p0 p1 p2 p3";
    private const string EnemyTurn = "e0 e1 e2 e3";

    /// <summary>
    /// In the row with "p1:2", the first two runs of p1 are cancelled. Each one cleans up p0 and
    /// then p1 and starts again at p0, so the third pass is the first to reach p2 and p3, where the
    /// enemy falls. A cancelled e1 has no such effect and the turn goes on to e2. The word "end"
    /// appears only after a cycle that finished without an elimination.
    /// </summary>
    public static TheoryData<string, FirstTurnMode, string, string, string, bool> Scripts => new()
    {
        // name, first turn, cancelled aims ("step:runs"), elimination ("step:run:teams"), journal, player won
        { "player first, enemy falls in the player's settling", FirstTurnMode.Player, "", "p3:1:Enemy", $"{Prelude} {PlayerTurn} win", true },
        { "enemy first, player falls to the enemy's shot", FirstTurnMode.Enemy, "", "e2:1:Player", "start labels enemy deploy labels hidden e0 e1 e2 lose", false },
        { "two whole cycles, then the enemy's settling ends it", FirstTurnMode.Player, "", "e3:2:Enemy", $"{Prelude} {PlayerTurn} {EnemyTurn} end {Prelude[6..]} {PlayerTurn} {EnemyTurn} win", true },
        { "two cancelled aims: clean-ups of 0 then 1, restart at 0", FirstTurnMode.Player, "p1:2", "p3:1:Enemy", $"{Prelude} p0 p1 cleanup p0 cleanup p1 p0 p1 cleanup p0 cleanup p1 p0 p1 p2 p3 win", true },
        { "a cancelled enemy aim restarts nothing", FirstTurnMode.Enemy, "e1:1", "p3:1:Enemy", $"start labels enemy deploy labels hidden {EnemyTurn} {PlayerTurn} win", true },
        { "an elimination mid-turn skips the rest of the cycle", FirstTurnMode.Player, "", "p2:1:Player", $"{Prelude} p0 p1 p2 lose", false },
        { "both teams in one frame: the player wins", FirstTurnMode.Enemy, "", "e2:1:Player,Enemy", "start labels enemy deploy labels hidden e0 e1 e2 win", true },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_battle_runs_its_cycles_in_order(string name, FirstTurnMode mode, string cancels, string elimination, string journal, bool playerWon)
    {
        using var field = new TurnsField();
        var rig = new FlowRig(field, mode);
        // An empty text means no cancellations. It must be skipped, because splitting it gives a
        // single part and parts[1] would throw.
        if (cancels.Length > 0)
        {
            var parts = cancels.Split(':');
            // Queues one cancelled result for each run to cancel, so "p1:2" puts two into the
            // queue of step p1.
            for (int i = 0; i < int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture); i++)
            {
                rig[parts[0]].Results.Enqueue(CommandResult.Cancelled);
            }
        }

        // For example, "e2:1:Player,Enemy" becomes step e2, run 1 and the teams Player and Enemy,
        // in that order. Enum.Parse is case-sensitive here, so the names must match the enum
        // members exactly.
        var e = elimination.Split(':');
        rig.EliminateAt(e[0], int.Parse(e[1], System.Globalization.CultureInfo.InvariantCulture), [.. e[2].Split(',').Select(Enum.Parse<Team>)]);

        bool won = field.Run(rig.Flow.ExecuteBattleLogicAsync(CancellationToken.None));

        // The script's name is passed as the message, so a failure tells which row broke.
        Assert.True(playerWon == won, name);
        Assert.Equal(journal, rig.JournalText);
        Assert.Equal(playerWon ? 1 : 0, field.Level.LevelsWon);
        Assert.False(field.TeamBars.IsActive);
        Assert.DoesNotContain("cooldowns down", field.Journal);
    }

    /// <summary>
    /// The player's squads fall first, which gives the enemy a point and logs 0 - 1. The enemy's
    /// fall then gives the player a point and logs 1 - 1. The battle still returns true, so a
    /// double elimination counts for both sides but is won by the player.
    /// </summary>
    [Fact]
    public void Both_teams_in_one_frame_log_two_results_and_count_both()
    {
        using var field = new TurnsField();
        var rig = new FlowRig(field, FirstTurnMode.Player);
        rig.EliminateAt("p2", 1, Team.Player, Team.Enemy);

        Assert.True(field.Run(rig.Flow.ExecuteBattleLogicAsync(CancellationToken.None)));

        Assert.Equal(1, rig.Flow.PlayerWins);
        Assert.Equal(1, rig.Flow.EnemyWins);
        var results = field.LogLines.Where(l => l.Contains("Round completed.", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, results.Count);
        Assert.Contains("Round completed. Winner: Enemy. Score: Player 0 - 1 Enemy", results[0], StringComparison.Ordinal);
        Assert.Contains("Round completed. Winner: Player. Score: Player 1 - 1 Enemy", results[1], StringComparison.Ordinal);
        Assert.Contains(field.LogLines, l => l.Contains("Player wins battle!", StringComparison.Ordinal));
    }

    /// <summary>
    /// The values 7 and -1 must take the same path as Random. Each is compared with a Random battle
    /// on the same seed; for Random itself this checks that a seed repeats its choice.
    /// </summary>
    [Theory]
    [InlineData(FirstTurnMode.Random)]
    [InlineData((FirstTurnMode)7)]
    [InlineData((FirstTurnMode)(-1))]
    public void A_random_first_turn_follows_the_seeded_random(FirstTurnMode mode)
    {
        var firsts = new List<string>();
        for (int seed = 1; seed <= 12; seed++)
        {
            using var field = new TurnsField(seed);
            var rig = new FlowRig(field, mode);
            // Ending the battle at the first deployment keeps each run short, since the first turn
            // is already chosen by then.
            rig.EliminateAt("deploy", 1, Team.Enemy);
            field.Run(rig.Flow.ExecuteBattleLogicAsync(CancellationToken.None));
            // Entry 0 of the journal is "start", so entry 1 is the label that tells which team
            // goes first.
            firsts.Add(field.Journal[1]);

            using var same = new TurnsField(seed);
            var reference = new FlowRig(same, FirstTurnMode.Random);
            reference.EliminateAt("deploy", 1, Team.Enemy);
            same.Run(reference.Flow.ExecuteBattleLogicAsync(CancellationToken.None));
            Assert.Equal(same.Journal[1], field.Journal[1]);
        }

        // Twelve seeds must give both outcomes; without this check a choice that never varied
        // would pass the loop.
        Assert.Contains("labels player", firsts);
        Assert.Contains("labels enemy", firsts);
    }

    [Fact]
    public void The_round_log_and_labels_come_every_cycle()
    {
        using var field = new TurnsField();
        var rig = new FlowRig(field, FirstTurnMode.Enemy);
        // The player falls at the third "end", so exactly three cycles begin and each logs its
        // start and shows its labels.
        rig.EliminateAt("end", 3, Team.Player);

        field.Run(rig.Flow.ExecuteBattleLogicAsync(CancellationToken.None));

        Assert.Equal(3, field.LogLines.Count(l => l.Contains("Round starting. First turn: Enemy", StringComparison.Ordinal)));
        Assert.Equal(3, field.Journal.Count(l => l == "labels enemy"));
        Assert.Null(field.Meter.LabelsShowPlayerFirst);
        // The round number stays at 1 after three cycles, so it does not count cycles.
        Assert.Equal(1, rig.Flow.CurrentRoundNumber);
    }

    [Fact]
    public void A_token_cancelled_before_the_first_round_runs_nothing()
    {
        using var field = new TurnsField();
        var rig = new FlowRig(field, FirstTurnMode.Player);
        using var cts = new CancellationTokenSource();
        cts.Cancel();
        // The bars are shown beforehand, so finding them inactive afterwards proves that the flow
        // hid them even though no step ran.
        field.TeamBars.Show();

        Assert.False(field.Run(rig.Flow.ExecuteBattleLogicAsync(cts.Token)));

        Assert.Empty(field.Journal);
        Assert.False(field.TeamBars.IsActive);
        Assert.Equal(0, field.Level.LevelsWon);
    }

    [Fact]
    public void A_token_cancelled_at_any_frame_ends_the_battle_quietly_or_as_cancelled()
    {
        // Each pass runs a fresh battle and cancels after that many frames. Frame 0 cancels after
        // only the synchronous part has run.
        for (int frame = 0; frame <= 48; frame++)
        {
            using var field = new TurnsField();
            var rig = new FlowRig(field, FirstTurnMode.Player);
            rig.EliminateAt("p3", 1, Team.Enemy);
            using var cts = new CancellationTokenSource();
            var battle = rig.Flow.ExecuteBattleLogicAsync(cts.Token);
            field.Host.Step(frame);
            cts.Cancel();
            field.Host.StepUntil(() => battle.IsCompleted, 120, "the cancelled battle to end");

            // A cancelled task must leave the win count at zero. A battle that ended normally may
            // be won or lost, but its count must agree with its result, and a faulted one fails
            // with its exception in the message.
            if (battle.IsCanceled)
            {
                Assert.Equal(0, field.Level.LevelsWon);
                continue;
            }

            Assert.True(battle.IsCompletedSuccessfully, $"frame {frame}: {battle.Exception}");
            Assert.Equal(TurnsField.ResultOf(battle) ? 1 : 0, field.Level.LevelsWon);
        }
    }

    [Fact]
    public void The_lists_hold_selection_and_aiming_at_zero_and_one()
    {
        using var field = new TurnsField();
        var flow = field.RealFlow();
        flow.Dispose();

        Assert.Equal(0, flow.PlayerSquadSelectionCommandLocalIndex);
        Assert.Equal(1, flow.PlayerAimingCommandLocalIndex);
        Assert.Collection(flow.DeploymentCommands, c => Assert.IsType<DeploymentPhaseCommand>(c));
        // GetType compares exact types in order, so an inserted, moved or subclassed command fails
        // here.
        Assert.Equal(
            [typeof(PlayerSquadSelectionCommand), typeof(PlayerAimingCommand), typeof(CharacterShootingCommand), typeof(WaitForTurnFinishCommand)],
            flow.PlayerTurnCommands.Select(c => c.GetType()));
        Assert.Equal(
            [typeof(EnemySquadSelectionCommand), typeof(EnemyAimingCommand), typeof(CharacterShootingCommand), typeof(WaitForTurnFinishCommand)],
            flow.EnemyTurnCommands.Select(c => c.GetType()));
        // Each turn list must own a separate shooting command, even though both hold the same type
        // at index 2.
        Assert.NotSame(flow.PlayerTurnCommands[2], flow.EnemyTurnCommands[2]);
        // A command type that is not in the list gives -1 instead of an exception.
        Assert.Equal(-1, TurnBasedBattleFlow.FindCommandIndex<PlayerAimingCommand>([]));
    }

    [Fact]
    public void Dispose_unsubscribes_from_team_eliminated()
    {
        using var field = new TurnsField();
        var rig = new FlowRig(field, FirstTurnMode.Player);
        rig.Flow.Dispose();

        // While subscribed, the flow would count this elimination as a player win, so a count of
        // zero shows that the handler is gone.
        field.Squads.Eliminate(Team.Enemy);

        Assert.Equal(0, rig.Flow.PlayerWins);
    }
}
