using Fenrook.Battle.Characters;
using Fenrook.Battle.Characters.Unlock;
using Fenrook.Battle.Squads;
using Fenrook.Levels;

namespace Fenrook.Battle.Cards;

/// <summary>Three card options per pick from a side's field state.</summary>
public sealed class CardService
{
    private readonly CardGenerationLogic _generationLogic;
    private readonly ICardOptionSources _sources;
    private readonly SquadService _squadService;

    public CardService(CardsConfig cardsConfig, SquadService squadService, CharacterUnlockService characterUnlockService, LevelSelectionService levelSelectionService)
        : this(cardsConfig, squadService, new LevelCardOptionSources(characterUnlockService, levelSelectionService))
    {
    }

    internal CardService(CardsConfig cardsConfig, SquadService squadService, ICardOptionSources sources)
    {
        ArgumentNullException.ThrowIfNull(cardsConfig);
        ArgumentNullException.ThrowIfNull(squadService);

        // A squad holds no more than its character's deployment allows; a character without one is not capped.
        squadService.MaxUnitsLookup = character => cardsConfig.GetCharacterConfig(character)?.MaxUnits ?? int.MaxValue;
        _generationLogic = new CardGenerationLogic(cardsConfig, squadService);
        _squadService = squadService;
        _sources = sources;
    }

    public Card[] GenerateNewOptions(List<CharacterAmount> fieldState, Team team, int turnNumber, int deploymentIndex)
    {
        var overrides = _sources.GetDeploymentCardsOverride(team, turnNumber, deploymentIndex);
        var available = GetAvailableCharacterList(team);
        int maxFieldSlots = _squadService.GetSlotsCount(team);
        return _generationLogic.GenerateCards(fieldState, available, team, overrides, maxFieldSlots);
    }

    /// <summary>A new list: the level's enemy characters for the bot, the unlocked ones for the player.</summary>
    public List<CharacterConfig> GetAvailableCharacterList(Team team) =>
        team == Team.Enemy ? [.. _sources.GetEnemyAvailableCharacters()] : [.. _sources.GetUnlockedCharacters()];
}
