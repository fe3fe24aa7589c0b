/*
 * Pairs a tier with its weight, both stored as given and fixed at construction; the parameterless
 * constructor leaves Uncommon with a weight of 0.
 */
namespace Fenrook.Battle.Cards;

/// <summary>One tier's weight in the tier roll.</summary>
public sealed class DeploymentWeightedTier
{
    private readonly DeploymentTierType _tierType = DeploymentTierType.Uncommon;
    private readonly float _weight = 0f;

    public DeploymentWeightedTier()
    {
    }

    public DeploymentWeightedTier(DeploymentTierType tierType, float weight)
    {
        _tierType = tierType;
        _weight = weight;
    }

    public DeploymentTierType TierType => _tierType;

    public float Weight => _weight;
}
