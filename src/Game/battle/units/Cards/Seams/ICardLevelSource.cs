using Fenrook.Battle;
using Fenrook.Battle.Characters;

namespace Fenrook.Levels;

/// <summary>What the card service reads of the current level.</summary>
public interface ICardLevelSource
{
    /// <summary>The level's cards for this team, turn and pick; null when it has none.</summary>
    ICardOverrides? GetDeploymentCardsOverride(Team team, int turnNumber, int deploymentIndex);

    IReadOnlyList<CharacterConfig> EnemyAvailableCharacters { get; }
}
