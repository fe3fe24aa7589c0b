/*
 * Carries one authored card as read-only values, its kind told by whether a deployment config is
 * present.
 */
using Fenrook.Battle.Cards;

namespace Fenrook.Levels;

/// <summary>One authored card: a deployment of a character at a tier, or an ability card.</summary>
public sealed class TurnCardOverrideEntry
{
    private readonly DeploymentCharacterConfig? _deploymentConfig = null;
    private readonly DeploymentTierType _tier = DeploymentTierType.Uncommon;
    private readonly CardAbilityConfig? _abilityConfig = null;

    public TurnCardOverrideEntry()
    {
    }

    public TurnCardOverrideEntry(DeploymentCharacterConfig? deploymentConfig, DeploymentTierType tier, CardAbilityConfig? abilityConfig)
    {
        _deploymentConfig = deploymentConfig;
        _tier = tier;
        _abilityConfig = abilityConfig;
    }

    public DeploymentCharacterConfig? DeploymentConfig => _deploymentConfig;

    public DeploymentTierType Tier => _tier;

    public CardAbilityConfig? AbilityConfig => _abilityConfig;

    /// <summary>
    /// Decided by the deployment config alone: with both configs set the card still counts as a
    /// deployment, and with neither it reads false, so false does not prove that AbilityConfig is
    /// set.
    /// </summary>
    public bool IsDeployment => _deploymentConfig is not null;
}
