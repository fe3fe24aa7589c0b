namespace Fenrook.Battle.Cards;

/// <summary>The rarity of a deployment card; there is no 0.</summary>
public enum DeploymentTierType
{
    Uncommon = 1,
    Rare = 2,
    Epic = 3,
    Legendary = 4,
}
