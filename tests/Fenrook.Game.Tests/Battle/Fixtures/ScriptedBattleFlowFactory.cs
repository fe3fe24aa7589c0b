/*
 * Records each requested battle type and returns a new flow over the one shared script, so runs,
 * queued results and disposals add up across battles.
 */
using Fenrook.Battle;
using Fenrook.Levels;

namespace Fenrook.Game.Tests.Battle.Fixtures;

/// <summary>Makes scripted flows in place of the turn-based one.</summary>
internal sealed class ScriptedBattleFlowFactory(BattleScript script, LevelSelectionService? levels = null) : IBattleFlowFactory
{
    public List<BattleType> Created { get; } = [];

    public IBattleFlow Create(BattleType battleType)
    {
        Created.Add(battleType);
        return new ScriptedBattleFlow(script, levels);
    }
}
