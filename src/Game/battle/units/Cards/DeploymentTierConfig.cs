namespace Fenrook.Battle.Cards;

/// <summary>How many characters a card of one tier deploys.</summary>
public sealed class DeploymentTierConfig
{
    private readonly DeploymentTierType _tier = DeploymentTierType.Uncommon;
    private readonly int _amount = 0;

    public DeploymentTierType Tier => _tier;

    public int Amount => _amount;
}
