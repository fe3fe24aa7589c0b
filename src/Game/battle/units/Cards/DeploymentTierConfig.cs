/*
 * Pairs a tier with an amount, both fixed at construction; the parameterless constructor leaves
 * Uncommon and 0, and Uncommon is named because the enum has no member for 0.
 */
namespace Fenrook.Battle.Cards;

/// <summary>How many characters a card of one tier deploys.</summary>
public sealed class DeploymentTierConfig
{
    private readonly DeploymentTierType _tier = DeploymentTierType.Uncommon;
    private readonly int _amount = 0;

    public DeploymentTierConfig()
    {
    }

    public DeploymentTierConfig(DeploymentTierType tier, int amount)
    {
        _tier = tier;
        _amount = amount;
    }

    public DeploymentTierType Tier => _tier;

    public int Amount => _amount;
}
