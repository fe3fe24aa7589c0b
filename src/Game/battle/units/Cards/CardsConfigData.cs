/*
 * Carries init-only settings, so a property cannot be reassigned once the object initializer has
 * run. Arrays and ability configs that are left out stay null, and flags left out are false,
 * except GenerateSameCharactersForField, which starts as true.
 */
namespace Fenrook.Battle.Cards;

/// <summary>The values of a cards config made in code (fixtures and tests).</summary>
public sealed class CardsConfigData
{
    public DeploymentWeightedTier[]? WeightedTiers { get; init; }

    public DeploymentCharacterConfig[]? CharacterConfigs { get; init; }

    public bool GenerateSameCharactersForField { get; init; } = true;

    public bool DeployOnSameSquadOnly { get; init; }

    public bool BlockGenerationIfCharacterAtMaxOnAnySquad { get; init; }

    public TierCardPrefabs[]? TierCardPrefabs { get; init; }

    public SpecialCardPrefab[]? SpecialCardPrefabs { get; init; }

    public CardAbilityConfig? HealOneSquadAbilityConfig { get; init; }

    public CardAbilityConfig? HealSpecificSquadAbilityConfig { get; init; }

    public CardAbilityConfig? HealAllSquadsAbilityConfig { get; init; }
}
