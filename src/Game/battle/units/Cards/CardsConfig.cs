/*
 * Holds the authored card data and answers lookups by character, tier and special card type. Each
 * lookup scans its array in order and returns the first match, so array order matters and a later
 * duplicate is not reached. An unknown character gives null, while the two face lookups fall back
 * to their first entry. That fallback needs non-empty face arrays, which CheckFaces enforces after
 * the data constructor and after deserialization.
 */
using System.Runtime.Serialization;
using Fenrook.Battle.Characters;
using Fenrook.Engine;

namespace Fenrook.Battle.Cards;

/// <summary>The authored configuration of the deployment and heal cards; read, never written.</summary>
public sealed class CardsConfig : ConfigAsset
{
    private readonly DeploymentWeightedTier[] _weightedTiers = [];
    private readonly DeploymentCharacterConfig[] _characterConfigs = [];
    /// <summary>
    /// On unless the data says otherwise, so characters from the field state are offered before
    /// random ones.
    /// </summary>
    private readonly bool _generateSameCharactersForField = true;
    private readonly bool _deployOnSameSquadOnly = false;
    private readonly bool _blockGenerationIfCharacterAtMaxOnAnySquad = false;
    private readonly TierCardPrefabs[] _tierCardPrefabs = [];
    private readonly SpecialCardPrefab[] _specialCardPrefabs = [];
    private readonly CardAbilityConfig? _healOneSquadAbilityConfig = null;
    private readonly CardAbilityConfig? _healSpecificSquadAbilityConfig = null;
    private readonly CardAbilityConfig? _healAllSquadsAbilityConfig = null;

    /// <summary>
    /// Runs no face check, because the arrays are still empty at this point; OnRead makes the check
    /// after deserialization.
    /// </summary>
    public CardsConfig()
    {
    }

    /// <summary>A config made in code (fixtures); refuses empty face arrays as a read config does.</summary>
    public CardsConfig(CardsConfigData data)
    {
        // A null array becomes an empty one, so the lookups can loop without a null check. For the
        // two face arrays, CheckFaces then refuses the empty result.
        _weightedTiers = data.WeightedTiers ?? [];
        _characterConfigs = data.CharacterConfigs ?? [];
        _generateSameCharactersForField = data.GenerateSameCharactersForField;
        _deployOnSameSquadOnly = data.DeployOnSameSquadOnly;
        _blockGenerationIfCharacterAtMaxOnAnySquad = data.BlockGenerationIfCharacterAtMaxOnAnySquad;
        _tierCardPrefabs = data.TierCardPrefabs ?? [];
        _specialCardPrefabs = data.SpecialCardPrefabs ?? [];
        _healOneSquadAbilityConfig = data.HealOneSquadAbilityConfig;
        _healSpecificSquadAbilityConfig = data.HealSpecificSquadAbilityConfig;
        _healAllSquadsAbilityConfig = data.HealAllSquadsAbilityConfig;
        // Has to come after the assignments, since it checks the fields and not the data argument.
        CheckFaces();
    }

    public IReadOnlyList<DeploymentWeightedTier> WeightedTiers => _weightedTiers;

    public IReadOnlyList<DeploymentCharacterConfig> CharacterConfigs => _characterConfigs;

    public bool GenerateSameCharactersForField => _generateSameCharactersForField;

    public bool DeployOnSameSquadOnly => _deployOnSameSquadOnly;

    public bool BlockGenerationIfCharacterAtMaxOnAnySquad => _blockGenerationIfCharacterAtMaxOnAnySquad;

    public IReadOnlyList<TierCardPrefabs> TierCardPrefabsList => _tierCardPrefabs;

    public IReadOnlyList<SpecialCardPrefab> SpecialCardPrefabs => _specialCardPrefabs;

    public CardAbilityConfig? HealOneSquadAbilityConfig => _healOneSquadAbilityConfig;

    public CardAbilityConfig? HealSpecificSquadAbilityConfig => _healSpecificSquadAbilityConfig;

    public CardAbilityConfig? HealAllSquadsAbilityConfig => _healAllSquadsAbilityConfig;

    /// <summary>The first deployment config of that character (same asset); null when there is none.</summary>
    public DeploymentCharacterConfig? GetCharacterConfig(CharacterConfig? character)
    {
        // Null in gives null out, and callers give that result a meaning: CardService applies no
        // unit cap, and CardGenerationLogic treats the character as not deployable.
        if (character is null)
        {
            return null;
        }

        foreach (var config in _characterConfigs)
        {
            if (config is not null && ReferenceEquals(config.Character, character))
            {
                return config;
            }
        }

        return null;
    }

    /// <summary>The faces of that tier, else the first entry (the arrays are never empty once read).</summary>
    public TierCardPrefabs GetTierCardPrefabs(DeploymentTierType tier)
    {
        foreach (var entry in _tierCardPrefabs)
        {
            if (entry is not null && entry.Tier == tier)
            {
                return entry;
            }
        }

        // The first entry doubles as the default, so reordering the array changes the face of
        // tiers without their own entry. The Tier of the returned entry may differ from the one
        // asked for.
        return _tierCardPrefabs[0];
    }

    public SpecialCardPrefab GetSpecialCardPrefab(SpecialCardType type)
    {
        foreach (var entry in _specialCardPrefabs)
        {
            if (entry is not null && entry.Type == type)
            {
                return entry;
            }
        }

        // Works like the tier lookup: a type without an entry gets the first one's face.
        return _specialCardPrefabs[0];
    }

    // The lookups fall back to the first entry, so an empty array would fail on the first pick;
    // refuse it when the config is read instead.
    [OnDeserialized]
    private void OnRead(StreamingContext context) => CheckFaces();

    /// <summary>
    /// Throws on the first failing array, so when both are empty only the tier faces are reported.
    /// The null test matters after a read, which bypasses the data constructor's replacement of
    /// null.
    /// </summary>
    private void CheckFaces()
    {
        if (_tierCardPrefabs is null || _tierCardPrefabs.Length == 0)
        {
            throw new ArgumentException("must list at least one face template.", "tierCardPrefabs");
        }

        if (_specialCardPrefabs is null || _specialCardPrefabs.Length == 0)
        {
            throw new ArgumentException("must list at least one face template.", "specialCardPrefabs");
        }
    }
}
