/*
 * Describes a level through settable values and two lists that script deployments and forced card
 * picks. Both lookups scan their list in order and report a miss with false. The defaults let the
 * player go first and give the enemy the "bot" input config.
 */
using Fenrook.Levels;

namespace Fenrook.Game.Tests.Battle.Turns.Fakes;

internal sealed class FakeLevelConfig : IBattleLevelConfig
{
    public string Name { get; set; } = "TestLevel";

    public float DelayWhenNoCharactersReturning { get; set; } = 1f;

    public float DelayWhenCharactersReturning { get; set; } = 2f;

    public float DelayWhenAllSquadsUnavailable { get; set; } = 1.5f;

    public bool InputTutorial { get; set; }

    public int TutorialTargetSquadIndex { get; set; }

    public FirstTurnMode FirstTurnMode { get; set; } = FirstTurnMode.Player;

    public object? EnemyAimingInputConfig { get; set; } = "bot";

    /// <summary>Turn number to (player picks, enemy picks); the first entry of a turn wins.</summary>
    public List<(int Turn, int Player, int Enemy)> Phases { get; } = [];

    /// <summary>
    /// Both Turn and Index must match: (2, 1, 0) forces card 0 only for deployment index 1 of turn
    /// 2.
    /// </summary>
    public List<(int Turn, int Index, int Card)> ForcedPicks { get; } = [];

    public bool TryGetDeploymentPhase(int turnNumber, out int deploymentAmount, out int enemyDeploymentAmount)
    {
        // With the entry (3, 2, 1), turn 3 yields 2 player and 1 enemy picks; a turn without an
        // entry yields zeros and false.
        foreach (var phase in Phases)
        {
            if (phase.Turn == turnNumber)
            {
                (deploymentAmount, enemyDeploymentAmount) = (phase.Player, phase.Enemy);
                return true;
            }
        }

        (deploymentAmount, enemyDeploymentAmount) = (0, 0);
        return false;
    }

    public bool TryGetCardsTutorialForcedPick(int turnNumber, int deploymentIndex, out int cardIndex)
    {
        foreach (var pick in ForcedPicks)
        {
            if (pick.Turn == turnNumber && pick.Index == deploymentIndex)
            {
                cardIndex = pick.Card;
                return true;
            }
        }

        // No card has index -1, so a miss cannot be mistaken for a forced first card.
        cardIndex = -1;
        return false;
    }
}
