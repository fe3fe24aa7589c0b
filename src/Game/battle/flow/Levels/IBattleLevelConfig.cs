namespace Fenrook.Levels;

/// <summary>What the battle's turns read of a level config.</summary>
public interface IBattleLevelConfig
{
    /// <summary>The level's name, for log lines.</summary>
    string Name { get; }

    float DelayWhenNoCharactersReturning { get; }

    float DelayWhenCharactersReturning { get; }

    float DelayWhenAllSquadsUnavailable { get; }

    bool InputTutorial { get; }

    int TutorialTargetSquadIndex { get; }

    FirstTurnMode FirstTurnMode { get; }

    /// <summary>The bot's aiming input config, handed to the aiming input factory; may be none.</summary>
    object? EnemyAimingInputConfig { get; }

    /// <summary>The first deployment phase entry of that turn, as its two pick counts.</summary>
    bool TryGetDeploymentPhase(int turnNumber, out int deploymentAmount, out int enemyDeploymentAmount);

    bool TryGetCardsTutorialForcedPick(int turnNumber, int deploymentIndex, out int cardIndex);
}
