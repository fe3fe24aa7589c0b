/*
 * Checks that LevelConfigRules answers the turn code's questions from a LevelConfig, including
 * repeated, missing and unset entries.
 */
using Fenrook.Battle;
using Fenrook.Levels;

namespace Fenrook.Game.Tests.Battle.Turns;

public class LevelConfigRulesTests
{
    [Fact]
    public void The_turns_read_a_level_config_through_its_rules()
    {
        var config = new LevelConfig(
            firstTurnMode: FirstTurnMode.Enemy,
            deploymentPhases: [new DeploymentPhaseData(1, 2, 3), new DeploymentPhaseData(1, 9, 9), new DeploymentPhaseData(3, 0, 1)],
            cardsTutorial: true,
            cardsTutorialForcedPicks: [new CardsTutorialForcedPick(1, 1, 2)]);
        var rules = new LevelConfigRules(config);

        // Turn 1 is listed twice, as (2, 3) and (9, 9); the first entry wins.
        Assert.True(rules.TryGetDeploymentPhase(1, out int p, out int e));
        Assert.Equal((2, 3), (p, e));
        // The lookup goes by the entry's own number, not its place in the list, so 2 is absent
        // although three entries exist.
        Assert.False(rules.TryGetDeploymentPhase(2, out _, out _));
        Assert.True(rules.TryGetDeploymentPhase(3, out _, out e));
        Assert.Equal(1, e);
        Assert.True(rules.TryGetCardsTutorialForcedPick(1, 1, out int card));
        Assert.Equal(2, card);
        Assert.Equal(FirstTurnMode.Enemy, rules.FirstTurnMode);
        Assert.Null(rules.EnemyAimingInputConfig);
        // The config above sets no delays, so these are the defaults.
        Assert.Equal((1f, 2f, 1.5f), (rules.DelayWhenNoCharactersReturning, rules.DelayWhenCharactersReturning, rules.DelayWhenAllSquadsUnavailable));
    }
}
