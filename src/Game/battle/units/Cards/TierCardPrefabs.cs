using Fenrook.Engine;

namespace Fenrook.Battle.Cards;

/// <summary>The face template of a deployment card of one tier.</summary>
public sealed class TierCardPrefabs
{
    private readonly DeploymentTierType _tier = DeploymentTierType.Uncommon;
    private readonly ObjectTemplate? _deploymentCardPrefab = null;

    public TierCardPrefabs()
    {
    }

    public TierCardPrefabs(DeploymentTierType tier, ObjectTemplate? deploymentCardPrefab)
    {
        _tier = tier;
        _deploymentCardPrefab = deploymentCardPrefab;
    }

    public DeploymentTierType Tier => _tier;

    /// <summary>A template whose root carries a <c>UICard</c>.</summary>
    public ObjectTemplate? DeploymentCardPrefab => _deploymentCardPrefab;
}
