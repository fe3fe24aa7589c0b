using Fenrook.Battle;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Characters;
using Fenrook.Engine;
using Fenrook.Matchmaking;

namespace Fenrook.Levels;

/// <summary>A level's rules: deployment phases, delays, the bot's characters and aim, matchmaking, tutorials, first turn, card overrides.</summary>
public sealed class LevelConfig : ConfigAsset
{
    private readonly DeploymentPhaseData[]? _deploymentPhases = [];
    private readonly float _delayWhenNoCharactersReturning = 1f;
    private readonly float _delayWhenCharactersReturning = 2f;
    private readonly float _delayWhenAllSquadsUnavailable = 1.5f;
    private readonly CharacterConfig[] _enemyAvailableCharacters = [];
    private readonly MatchmakingMode _matchmakingMode = MatchmakingMode.Regular;
    private readonly MatchmakingId? _fixedMatchmakingId = null;
    private readonly bool _inputTutorial = false;
    private readonly TutorialAngle[] _tutorialAngles = [];
    private readonly float _tutorialAngleThreshold = 5f;
    private readonly int _tutorialTargetSquadIndex = 0;
    private readonly bool _cardsTutorial = false;
    private readonly CardsTutorialForcedPick[]? _cardsTutorialForcedPicks = [];
    private readonly AimingInputConfig? _enemyAimingInputConfig = null;
    private readonly FirstTurnMode _firstTurnMode = FirstTurnMode.Random;
    private readonly TurnOverrides[]? _playerTurnOverrides = [];
    private readonly TurnOverrides[]? _enemyTurnOverrides = [];

    public LevelConfig()
    {
    }

    /// <summary>A level made in code; what is left out keeps the authored defaults. The catalog names it when added.</summary>
    public LevelConfig(
        MatchmakingMode matchmakingMode = MatchmakingMode.Regular,
        FirstTurnMode firstTurnMode = FirstTurnMode.Random,
        MatchmakingId? fixedMatchmakingId = null,
        DeploymentPhaseData[]? deploymentPhases = null,
        bool cardsTutorial = false,
        CardsTutorialForcedPick[]? cardsTutorialForcedPicks = null,
        TurnOverrides[]? playerTurnOverrides = null,
        TurnOverrides[]? enemyTurnOverrides = null,
        AimingInputConfig? enemyAimingInputConfig = null)
    {
        _matchmakingMode = matchmakingMode;
        _firstTurnMode = firstTurnMode;
        _fixedMatchmakingId = fixedMatchmakingId;
        _deploymentPhases = deploymentPhases;
        _cardsTutorial = cardsTutorial;
        _cardsTutorialForcedPicks = cardsTutorialForcedPicks;
        _playerTurnOverrides = playerTurnOverrides;
        _enemyTurnOverrides = enemyTurnOverrides;
        _enemyAimingInputConfig = enemyAimingInputConfig;
    }

    public float DelayWhenNoCharactersReturning => _delayWhenNoCharactersReturning;

    public float DelayWhenCharactersReturning => _delayWhenCharactersReturning;

    public float DelayWhenAllSquadsUnavailable => _delayWhenAllSquadsUnavailable;

    public IReadOnlyList<CharacterConfig> EnemyAvailableCharacters => _enemyAvailableCharacters;

    public MatchmakingMode MatchmakingMode => _matchmakingMode;

    public MatchmakingId? FixedMatchmakingId => _fixedMatchmakingId;

    public bool InputTutorial => _inputTutorial;

    /// <summary>Entry n is the aim asked of the player's shot n.</summary>
    public IReadOnlyList<TutorialAngle> TutorialAngles => _tutorialAngles;

    public float TutorialAngleThreshold => _tutorialAngleThreshold;

    public int TutorialTargetSquadIndex => _tutorialTargetSquadIndex;

    public AimingInputConfig? EnemyAimingInputConfig => _enemyAimingInputConfig;

    public FirstTurnMode FirstTurnMode => _firstTurnMode;

    /// <summary>The first phase of that turn, in array order; null when the turn has none.</summary>
    public DeploymentPhaseData? GetDeploymentPhase(int turnNumber)
    {
        if (_deploymentPhases is null)
        {
            return null;
        }

        foreach (var phase in _deploymentPhases)
        {
            if (phase is not null && phase.TurnNumber == turnNumber)
            {
                return phase;
            }
        }

        return null;
    }

    /// <summary>
    /// The authored cards of one pick of a side: the first deployment with that index among the
    /// side's overrides of that turn, looking on through later overrides of the same turn.
    /// </summary>
    public TurnDeploymentOverrideEntries? GetDeploymentCardsOverride(Team team, int turnNumber, int deploymentIndex)
    {
        var overrides = team == Team.Player ? _playerTurnOverrides : _enemyTurnOverrides;
        if (overrides is null)
        {
            return null;
        }

        foreach (var entry in overrides)
        {
            if (entry is null || entry.TurnNumber != turnNumber || entry.Deployments is not { Count: > 0 } deployments)
            {
                continue;
            }

            foreach (var deployment in deployments)
            {
                if (deployment is not null && deployment.DeploymentIndex == deploymentIndex)
                {
                    return deployment;
                }
            }
        }

        return null;
    }

    /// <summary>The card the player must take at a pick of a cards tutorial; -1 and false otherwise.</summary>
    public bool TryGetCardsTutorialForcedPick(int turnNumber, int deploymentIndex, out int cardIndex)
    {
        cardIndex = -1;
        if (!_cardsTutorial || _cardsTutorialForcedPicks is null)
        {
            return false;
        }

        foreach (var pick in _cardsTutorialForcedPicks)
        {
            if (pick is not null && pick.TurnNumber == turnNumber && pick.DeploymentIndex == deploymentIndex)
            {
                cardIndex = pick.CardIndex;
                return true;
            }
        }

        return false;
    }
}
