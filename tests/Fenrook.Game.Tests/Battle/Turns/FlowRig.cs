/*
 * Builds a TurnBasedBattleFlow from thirteen scripted steps that write to the field's one journal,
 * so a test can read the order of runs from JournalText. The constructor fills Steps before it
 * creates the flow, which holds the same instances; a test can therefore still change a step
 * afterwards through the indexer or EliminateAt.
 */
using Fenrook.Battle;
using Fenrook.Battle.Commands;
using Fenrook.Game.Tests.Battle.Turns.Fakes;
using Fenrook.Levels;

namespace Fenrook.Game.Tests.Battle.Turns;

/// <summary>A flow over scripted steps named start, deploy, p0-p3, e0-e3, end, win and lose.</summary>
internal sealed class FlowRig
{
    public FlowRig(TurnsField field, FirstTurnMode mode)
    {
        Field = field;
        foreach (var name in new[] { "start", "deploy", "p0", "p1", "p2", "p3", "e0", "e1", "e2", "e3", "end", "win", "lose" })
        {
            Steps[name] = new ScriptedCommand(name, field.Journal);
        }

        Flow = new TurnBasedBattleFlow(
            field.Squads,
            field.Level,
            field.TeamBars,
            field.Meter,
            field.Loggers,
            mode,
            new BattleCommandLists(
                Steps["start"],
                [Steps["deploy"]],
                [Steps["p0"], Steps["p1"], Steps["p2"], Steps["p3"]],
                [Steps["e0"], Steps["e1"], Steps["e2"], Steps["e3"]],
                Steps["end"],
                Steps["win"],
                Steps["lose"],
                0,
                1));
    }

    public TurnsField Field { get; }

    public Dictionary<string, ScriptedCommand> Steps { get; } = [];

    public TurnBasedBattleFlow Flow { get; }

    public ScriptedCommand this[string name] => Steps[name];

    /// <summary>The named step's n-th run ends with the given teams eliminated, in that order.</summary>
    public void EliminateAt(string name, int run, params Team[] teams) =>
        Steps[name].OnRun = r =>
        {
            // Runs other than the chosen one leave the squads alone. The handler is assigned, not
            // added, so a second EliminateAt for the same step replaces the first.
            if (r == run)
            {
                foreach (var team in teams)
                {
                    Field.Squads.Eliminate(team);
                }
            }
        };

    public string JournalText => string.Join(" ", Field.Journal);
}
