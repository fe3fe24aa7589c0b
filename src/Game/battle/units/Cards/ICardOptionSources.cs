using Fenrook.Battle.Characters;
using Fenrook.Levels;

namespace Fenrook.Battle.Cards;

/// <summary>What the card service reads of the level and the unlocks, so tests can give it directly.</summary>
internal interface ICardOptionSources
{
    TurnDeploymentOverrideEntries? GetDeploymentCardsOverride(Team team, int turnNumber, int deploymentIndex);

    IEnumerable<CharacterConfig> GetEnemyAvailableCharacters();

    IEnumerable<CharacterConfig> GetUnlockedCharacters();
}
