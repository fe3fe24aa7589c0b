/*
 * Forwards the card service's questions to the level selection and the unlock service. The current
 * level is read anew at each call, so nothing is kept here when the level changes. With no current
 * level there is no override and the enemy list is empty.
 */
using Fenrook.Battle.Characters;
using Fenrook.Battle.Characters.Unlock;
using Fenrook.Levels;

namespace Fenrook.Battle.Cards;

/// <summary>The card service's sources over the level selection and the unlock service.</summary>
internal sealed class LevelCardOptionSources(CharacterUnlockService characterUnlockService, LevelSelectionService levelSelectionService) : ICardOptionSources
{
    public TurnDeploymentOverrideEntries? GetDeploymentCardsOverride(Team team, int turnNumber, int deploymentIndex) =>
        levelSelectionService.CurrentLevelConfig?.GetDeploymentCardsOverride(team, turnNumber, deploymentIndex);

    public IEnumerable<CharacterConfig> GetEnemyAvailableCharacters() =>
        levelSelectionService.CurrentLevelConfig?.EnemyAvailableCharacters ?? [];

    public IEnumerable<CharacterConfig> GetUnlockedCharacters() => characterUnlockService.GetUnlockedCharacters();
}
