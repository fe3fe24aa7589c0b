using Fenrook.Content.Battle;
using Fenrook.Engine;
using Newtonsoft.Json;

namespace Fenrook.Battle.Cards;

/// <summary>Settings of a heal card.</summary>
public sealed class CardAbilityConfig : ConfigAsset
{
    private readonly string? _cardName = null;
    private readonly string? _cardDescription = null;
    private readonly float _healPercent = 1f;
    [JsonConverter(typeof(SpriteNameJsonConverter))]
    private readonly Sprite? _cardIcon = null;
    private readonly DeploymentTierType _tier = DeploymentTierType.Uncommon;

    public string? CardName => _cardName;

    public string? CardDescription => _cardDescription;

    /// <summary>The fraction of each character's maximum health that the card heals.</summary>
    public float HealPercent => _healPercent;

    public Sprite? CardIcon => _cardIcon;

    public DeploymentTierType Tier => _tier;
}
