using Fenrook.Battle.Characters;
using Fenrook.Battle.Characters.Unlock;
using Fenrook.Battle.Squads;
using Fenrook.Levels;

namespace Fenrook.Battle.Cards;

/// <summary>Three card options per pick from a side's field state.</summary>
public sealed class CardService
{
    private readonly CardGenerationLogic _generationLogic;
    private readonly IUnlockedCharactersSource _characterUnlockService;
    private readonly ICardLevelSource _levelSelectionService;
    private readonly ICardSquadService _squadService;

    public CardService(CardsConfig cardsConfig, ICardSquadService squadService, IUnlockedCharactersSource characterUnlockService, ICardLevelSource levelSelectionService)
    {
        _generationLogic = new CardGenerationLogic(cardsConfig, squadService);
        _squadService = squadService;
        _characterUnlockService = characterUnlockService;
        _levelSelectionService = levelSelectionService;
    }

    public Card[] GenerateNewOptions(List<CharacterAmount> fieldState, Team team, int turnNumber, int deploymentIndex)
    {
        var overrides = _levelSelectionService.GetDeploymentCardsOverride(team, turnNumber, deploymentIndex);
        var available = GetAvailableCharacterList(team);
        int maxFieldSlots = _squadService.GetSlotsCount(team);
        return _generationLogic.GenerateCards(fieldState, available, team, overrides, maxFieldSlots);
    }

    public List<CharacterConfig> GetAvailableCharacterList(Team team) =>
        team == Team.Enemy
            ? [.. _levelSelectionService.EnemyAvailableCharacters]
            : [.. _characterUnlockService.GetUnlockedCharacters()];
}
