/*
 * Narrows a LevelConfig to the values and rules the turns need, reading them from the config on
 * each access and keeping no copies. LevelSelectionTurnSource creates one for the current level
 * and reuses it while that level stays selected.
 */
using Fenrook.Levels;

namespace Fenrook.Battle;

/// <summary>A level config as the turns read it.</summary>
public sealed class LevelConfigRules : IBattleLevelConfig
{
    private readonly LevelConfig _config;

    public LevelConfigRules(LevelConfig config)
    {
        _config = config ?? throw new ArgumentNullException(nameof(config));
    }

    public string Name => _config.Name;

    public float DelayWhenNoCharactersReturning => _config.DelayWhenNoCharactersReturning;

    public float DelayWhenCharactersReturning => _config.DelayWhenCharactersReturning;

    public float DelayWhenAllSquadsUnavailable => _config.DelayWhenAllSquadsUnavailable;

    public bool InputTutorial => _config.InputTutorial;

    public int TutorialTargetSquadIndex => _config.TutorialTargetSquadIndex;

    public FirstTurnMode FirstTurnMode => _config.FirstTurnMode;

    public object? EnemyAimingInputConfig => _config.EnemyAimingInputConfig;

    /// <summary>
    /// The return value tells whether the turn has a phase at all, which the amounts cannot: a
    /// phase of 0 and 0 returns true, while a turn without a phase returns false with both amounts
    /// also set to 0.
    /// </summary>
    public bool TryGetDeploymentPhase(int turnNumber, out int deploymentAmount, out int enemyDeploymentAmount)
    {
        var phase = _config.GetDeploymentPhase(turnNumber);
        deploymentAmount = phase?.DeploymentAmount ?? 0;
        enemyDeploymentAmount = phase?.EnemyDeploymentAmount ?? 0;
        return phase is not null;
    }

    public bool TryGetCardsTutorialForcedPick(int turnNumber, int deploymentIndex, out int cardIndex) =>
        _config.TryGetCardsTutorialForcedPick(turnNumber, deploymentIndex, out cardIndex);
}
