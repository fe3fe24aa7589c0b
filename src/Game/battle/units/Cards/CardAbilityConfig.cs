using Fenrook.Engine;

namespace Fenrook.Battle.Cards;

/// <summary>Settings of a heal card.</summary>
public sealed class CardAbilityConfig : ConfigAsset
{
    private readonly string? _cardName = null;
    private readonly string? _cardDescription = null;
    private readonly float _healPercent = 1f;
    private readonly Sprite? _cardIcon = null;
    private readonly DeploymentTierType _tier = DeploymentTierType.Uncommon;

    public CardAbilityConfig()
    {
    }

    /// <summary>A config made in code (fixtures).</summary>
    public CardAbilityConfig(string? cardName, float healPercent = 1f, Sprite? cardIcon = null, string? cardDescription = null)
    {
        _cardName = cardName;
        _healPercent = healPercent;
        _cardIcon = cardIcon;
        _cardDescription = cardDescription;
    }

    public string? CardName => _cardName;

    /// <summary>Authored for the designers; the game does not read it.</summary>
    public string? CardDescription => _cardDescription;

    /// <summary>The fraction of each character's maximum health that the card heals.</summary>
    public float HealPercent => _healPercent;

    public Sprite? CardIcon => _cardIcon;

    /// <summary>Authored for the designers; the game does not read it.</summary>
    public DeploymentTierType Tier => _tier;
}
