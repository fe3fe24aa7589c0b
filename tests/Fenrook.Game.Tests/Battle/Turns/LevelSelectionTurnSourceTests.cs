/*
 * Checks LevelSelectionTurnSource over a real LevelSelectionService: it gives empty answers before
 * a level is chosen, the chosen level's rules afterwards, and passes a win on to the saved player
 * state.
 */
using Fenrook.Battle;
using Fenrook.Game.Tests.Battle.Fixtures;
using Fenrook.Levels;

namespace Fenrook.Game.Tests.Battle.Turns;

public class LevelSelectionTurnSourceTests
{
    [Fact]
    public void The_turns_see_the_chosen_level_and_count_a_win_through_the_selection()
    {
        var rig = new BattleRig();
        using var host = rig.Host;
        host.CreateScene();
        var levels = new LevelSelectionService(rig.Resources, rig.LevelList, rig.GameState, rig.Loggers);
        var source = new LevelSelectionTurnSource(levels);
        Assert.Null(source.CurrentLevelConfig);
        Assert.False(source.TerrainMeshJobScheduled);
        Assert.Empty(source.PlayerSquadSpawnPoints);

        var template = levels.GetNextLevelPrefabAsync(CancellationToken.None);
        // The level loads over frames, so the host must be stepped until the task ends.
        host.StepUntil(() => template.IsCompleted);
        var rules = source.CurrentLevelConfig;
        Assert.NotNull(rules);
        // Repeated reads give one rules object, so callers may compare by reference.
        Assert.Same(rules, source.CurrentLevelConfig);
        Assert.Equal(levels.CurrentLevelConfig!.FirstTurnMode, rules.FirstTurnMode);
        Assert.Equal(levels.CurrentLevelConfig.Name, rules.Name);

        // Read before the win, which changes this same state.
        int index = rig.GameState.GameState.PlayerState.CurrentSequentialLevelIndex;
        source.ProcessLevelWon();
        Assert.Equal(index + 1, rig.GameState.GameState.PlayerState.CurrentSequentialLevelIndex);
    }
}
