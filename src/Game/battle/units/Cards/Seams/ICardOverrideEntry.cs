using Fenrook.Battle.Cards;

namespace Fenrook.Levels;

/// <summary>One authored card of a level's override: a deployment at a tier, or an ability card.</summary>
public interface ICardOverrideEntry
{
    DeploymentCharacterConfig? DeploymentConfig { get; }

    DeploymentTierType Tier { get; }

    CardAbilityConfig? AbilityConfig { get; }

    bool IsDeployment { get; }
}
