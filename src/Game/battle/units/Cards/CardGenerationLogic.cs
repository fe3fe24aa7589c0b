/*
 * Fills the three slots of a pick by one of three paths, which GenerateCards chooses from how many
 * field entries are occupied: full, partly filled or empty. The first two can begin with
 * FillFromField, which offers characters from the field state; the slots left over get random
 * available characters or heal-all cards, depending on the path. In each path an override for a
 * slot index wins over generation. A list of used characters runs through the whole pick, so a
 * generated deployment does not repeat a character already offered.
 */
using Fenrook.Battle.Characters;
using Fenrook.Battle.Squads;
using Fenrook.Engine;
using Fenrook.Levels;

namespace Fenrook.Battle.Cards;

/// <summary>Builds the three options of one pick from a side's field state and the level's overrides.</summary>
public sealed class CardGenerationLogic
{
    public const int SlotsCount = 3;

    private readonly CardsConfig _cardsConfig;
    private readonly SquadService _squadService;

    public CardGenerationLogic(CardsConfig cardsConfig, SquadService squadService)
    {
        _cardsConfig = cardsConfig;
        _squadService = squadService;
    }

    public Card[] GenerateCards(List<CharacterAmount> fieldState, List<CharacterConfig> availableCharacters, Team team, TurnDeploymentOverrideEntries? deploymentOverrideEntries, int maxFieldSlots)
    {
        // Tested first because a full field also has characters on it and would otherwise take the
        // path that can draw new ones from the available list.
        if (AreAllSlotsTaken(fieldState, maxFieldSlots))
        {
            return GenerateCardsForFullField(fieldState, team, deploymentOverrideEntries);
        }

        return HasCharactersOnField(fieldState)
            ? GenerateCardsWithFieldCharacters(fieldState, availableCharacters, team, deploymentOverrideEntries)
            : GenerateCardsForEmptyField(availableCharacters, fieldState, team, deploymentOverrideEntries);
    }

    public bool HasCharactersOnField(List<CharacterAmount> fieldState)
    {
        foreach (var entry in fieldState)
        {
            if (entry.Amount > 0)
            {
                return true;
            }
        }

        return false;
    }

    public bool AreAllSlotsTaken(List<CharacterAmount> fieldState, int maxFieldSlots)
    {
        int taken = 0;
        foreach (var entry in fieldState)
        {
            if (entry.Amount > 0)
            {
                taken++;
            }
        }

        // With 3 slots, amounts of 5, 0 and 2 give 2 taken, so the field is not full. A limit of 0
        // counts as full even when nothing is fielded.
        return taken >= maxFieldSlots;
    }

    public Card[] GenerateCardsForFullField(List<CharacterAmount> fieldState, Team team, TurnDeploymentOverrideEntries? overrides)
    {
        var options = new Card[SlotsCount];
        var used = new List<CharacterConfig>();
        // Returns the first slot still open. With two offerable squads and no overrides, slots 0
        // and 1 are filled and i is 2.
        int i = FillFromField(options, fieldState, team, overrides, used, skipEmpty: true);
        // No field slot is free for a new squad, so the remaining options are overrides or
        // heal-all cards and the available characters are not consulted.
        for (; i < SlotsCount; i++)
        {
            var entry = GetOverridenCardEntry(overrides, i);
            options[i] = entry is not null ? CreateOverrideCard(entry, team, used) : CardFactory.CreateHealAllSquads(_squadService, _cardsConfig, team);
        }

        return options;
    }

    public Card[] GenerateCardsWithFieldCharacters(List<CharacterAmount> fieldState, List<CharacterConfig> availableCharacters, Team team, TurnDeploymentOverrideEntries? overrides)
    {
        var options = new Card[SlotsCount];
        var used = new List<CharacterConfig>();
        // With the setting off, i stays 0 and FillRest handles all the slots. With it on, entries
        // whose amount is 0 can still be offered, because skipEmpty is false.
        int i = _cardsConfig.GenerateSameCharactersForField
            ? FillFromField(options, fieldState, team, overrides, used, skipEmpty: false)
            : 0;
        FillRest(options, i, availableCharacters, fieldState, team, overrides, used);
        return options;
    }

    public Card[] GenerateCardsForEmptyField(List<CharacterConfig> availableCharacters, List<CharacterAmount> fieldState, Team team, TurnDeploymentOverrideEntries? overrides)
    {
        var options = new Card[SlotsCount];
        FillRest(options, 0, availableCharacters, fieldState, team, overrides, []);
        return options;
    }

    public TurnCardOverrideEntry? GetOverridenCardEntry(TurnDeploymentOverrideEntries? overrides, int slotIndex)
    {
        var cards = overrides?.Cards;
        // Too few authored cards is a normal case: with two in the list, slots 0 and 1 are
        // overridden and slot 2 is generated. Callers read null as no override.
        if (cards is null || slotIndex < 0 || slotIndex >= cards.Count)
        {
            return null;
        }

        return cards[slotIndex];
    }

    public Card CreateCardFromOverride(TurnCardOverrideEntry entry, Team team)
    {
        if (entry.IsDeployment)
        {
            // Relies on IsDeployment being true only when a DeploymentConfig is set; otherwise
            // this line throws.
            var character = entry.DeploymentConfig!.Character;

            // A character the cards config cannot deploy would make an empty squad that is never
            // eliminated; offer the heal-all card in its place.
            if (character is null || (_cardsConfig.GetCharacterConfig(character)?.GetAmountForTier(entry.Tier) ?? 0) < 1)
            {
                ConsoleLog.Error($"[{nameof(CardGenerationLogic)}] The card override names '{Describe(entry.DeploymentConfig, character)}', which has no deployment amount for {entry.Tier} in the cards config; a heal-all card is offered instead.");
                return CardFactory.CreateHealAllSquads(_squadService, _cardsConfig, team);
            }

            return CardFactory.CreateDeployment(character, entry.Tier, _squadService, _cardsConfig, team);
        }

        // Heal-all is chosen only when the entry refers to the heal-all asset itself and that
        // asset is not also the heal-one asset. Any other ability, null included, gives a heal-one
        // card.
        bool healAll = entry.AbilityConfig is not null
            && ReferenceEquals(entry.AbilityConfig, _cardsConfig.HealAllSquadsAbilityConfig)
            && !ReferenceEquals(entry.AbilityConfig, _cardsConfig.HealOneSquadAbilityConfig);
        return healAll
            ? CardFactory.CreateHealAllSquads(_squadService, _cardsConfig, team)
            : CardFactory.CreateHealOneSquad(_squadService, _cardsConfig, team);
    }

    public bool IsCharacterAtMaxInFieldState(CharacterConfig character, List<CharacterAmount> fieldState)
    {
        // A character without a deployment config has no maximum, so it never counts as being at
        // it.
        var config = _cardsConfig.GetCharacterConfig(character);
        if (config is null)
        {
            return false;
        }

        foreach (var entry in fieldState)
        {
            // Entries are compared one by one, not summed: with MaxUnits 10, two squads of 6 are
            // not at the maximum, but one squad of 10 is.
            if (ReferenceEquals(entry.Character, character) && entry.Amount >= config.MaxUnits)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The negative r makes RollTier draw its own random number; a missing config is passed on and
    /// handled there.
    /// </summary>
    public DeploymentTierType GetRandomTierForCharacter(CharacterConfig character) =>
        RollTier(_cardsConfig.GetCharacterConfig(character), _cardsConfig.WeightedTiers, -1f);

    /// <summary>
    /// The tier roll with r given (r &lt; 0 draws it from the shared random in [0, total]), so that
    /// the roll can be checked at its edges.
    /// </summary>
    public static DeploymentTierType RollTier(DeploymentCharacterConfig? config, IReadOnlyList<DeploymentWeightedTier> weightedTiers, float r)
    {
        if (config is null || config.TierConfigs.Count == 0)
        {
            return DeploymentTierType.Uncommon;
        }

        // Only weights of tiers this character has are added up, so the odds are shared among
        // those tiers and need not sum to a fixed total.
        float total = 0f;
        int candidates = 0;
        DeploymentWeightedTier? first = null;
        foreach (var weighted in weightedTiers)
        {
            if (weighted is not null && config.HasTier(weighted.TierType))
            {
                first ??= weighted;
                total += weighted.Weight;
                candidates++;
            }
        }

        // None of the character's tiers is weighted, so its first listed tier is used without a
        // roll.
        if (candidates == 0)
        {
            return config.TierConfigs[0].Tier;
        }

        if (r < 0f)
        {
            r = GameRandom.Range(0f, total);
        }

        foreach (var weighted in weightedTiers)
        {
            if (weighted is not null && config.HasTier(weighted.TierType))
            {
                // With weights 6 and 3, r = 7 leaves 1 after the first tier and -2 after the
                // second, which is returned. r = 6 leaves exactly 0 and also moves on to the
                // second.
                r -= weighted.Weight;
                // The strict comparison keeps a tier of weight 0 from being picked in this loop,
                // since subtracting 0 cannot make r negative.
                if (r < 0f)
                {
                    return weighted.TierType;
                }
            }
        }

        // Reached when r equals the total, as in 9 - 6 - 3 = 0, or when all weights are 0. first
        // is set because at least one candidate was counted.
        return first!.TierType;
    }

    public List<CharacterConfig> GetValidDeploymentCharacters(List<CharacterConfig> availableCharacters, List<CharacterConfig> usedCharacters, List<CharacterAmount> fieldState)
    {
        // A new list, so the caller's list is untouched. A character listed twice stays in twice,
        // which raises its chance in the draw.
        var valid = new List<CharacterConfig>(availableCharacters.Count);
        foreach (var character in availableCharacters)
        {
            if (character is not null && !IsExcluded(character, usedCharacters, fieldState))
            {
                valid.Add(character);
            }
        }

        return valid;
    }

    /// <summary>
    /// The list must not be empty; FillRest checks the count before calling.
    /// </summary>
    public CharacterConfig GetRandomCharacter(List<CharacterConfig> availableCharacters) =>
        availableCharacters[GameRandom.Range(0, availableCharacters.Count)];

    private int FillFromField(Card[] options, List<CharacterAmount> fieldState, Team team, TurnDeploymentOverrideEntries? overrides, List<CharacterConfig> used, bool skipEmpty)
    {
        int i = 0;
        foreach (var entry in fieldState)
        {
            if (i >= SlotsCount)
            {
                break;
            }

            // A skipped entry does not advance i, so for amounts 0 and 4 the second entry fills
            // slot 0 and is matched with override 0.
            if (skipEmpty && entry.Amount == 0)
            {
                continue;
            }

            var overrideEntry = GetOverridenCardEntry(overrides, i);
            if (overrideEntry is not null)
            {
                // The override uses up this field entry as well as the slot, so the entry's own
                // character is passed over here.
                options[i++] = CreateOverrideCard(overrideEntry, team, used);
                continue;
            }

            // The slot stays open for the next entry, and whatever is still open at the end is
            // left to the caller.
            if (entry.Character is null || IsExcluded(entry.Character, used, fieldState))
            {
                continue;
            }

            options[i++] = CreateDeploymentFor(entry.Character, team, used);
        }

        return i;
    }

    private void FillRest(Card[] options, int from, List<CharacterConfig> available, List<CharacterAmount> fieldState, Team team, TurnDeploymentOverrideEntries? overrides, List<CharacterConfig> used)
    {
        for (int i = from; i < SlotsCount; i++)
        {
            var overrideEntry = GetOverridenCardEntry(overrides, i);
            if (overrideEntry is not null)
            {
                options[i] = CreateOverrideCard(overrideEntry, team, used);
                continue;
            }

            // Worked out again for each slot because used grows as cards are made. With one
            // deployable character and no overrides, an empty field gives one deployment and two
            // heal-all cards.
            var valid = GetValidDeploymentCharacters(available, used, fieldState);
            options[i] = valid.Count == 0
                ? CardFactory.CreateHealAllSquads(_squadService, _cardsConfig, team)
                : CreateDeploymentFor(GetRandomCharacter(valid), team, used);
        }
    }

    private Card CreateOverrideCard(TurnCardOverrideEntry entry, Team team, List<CharacterConfig> used)
    {
        var card = CreateCardFromOverride(entry, team);
        // Later generated slots must avoid an overridden character too. The override itself is not
        // checked against used, so authored repeats are kept, and a heal card adds nothing.
        if (card is DeploymentCard deployment)
        {
            used.Add(deployment.Character);
        }

        return card;
    }

    private DeploymentCard CreateDeploymentFor(CharacterConfig character, Team team, List<CharacterConfig> used)
    {
        var card = CardFactory.CreateDeployment(character, GetRandomTierForCharacter(character), _squadService, _cardsConfig, team);
        used.Add(character);
        return card;
    }

    private bool IsExcluded(CharacterConfig character, List<CharacterConfig> used, List<CharacterAmount> fieldState)
    {
        // A character without a deployment amount would give a card that spawns nobody.
        if (!CanDeploy(character) || used.Contains(character))
        {
            return true;
        }

        // Either this flag or DeployOnSameSquadOnly is enough to exclude a character at its
        // maximum; with both off it can still be offered.
        if (_cardsConfig.BlockGenerationIfCharacterAtMaxOnAnySquad && IsCharacterAtMaxInFieldState(character, fieldState))
        {
            return true;
        }

        return _cardsConfig.DeployOnSameSquadOnly && IsCharacterAtMaxInFieldState(character, fieldState);
    }

    /// <summary>The character has a deployment config giving at least one character for some tier.</summary>
    private bool CanDeploy(CharacterConfig character)
    {
        var config = _cardsConfig.GetCharacterConfig(character);
        if (config is null)
        {
            return false;
        }

        // One tier with a positive amount is enough; null tier entries are passed over.
        foreach (var tier in config.TierConfigs)
        {
            if (tier is not null && tier.Amount > 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The log line is also reached with a null character, so the name falls back to the config's
    /// and then to a fixed text.
    /// </summary>
    private static string Describe(DeploymentCharacterConfig? config, CharacterConfig? character) =>
        character?.CharacterName ?? config?.Name ?? "(none)";
}
