/*
 * Translates a card draw in both directions: field entries are unwrapped to CharacterConfig before
 * CardService is asked, and the cards it returns are wrapped as CardTurnView. Each wrapper
 * receives the squad view service so that a deployment card's character resolves to the cached
 * config view.
 */
using Fenrook.Battle.Cards;

namespace Fenrook.Battle;

/// <summary>The card service as a card pick asks it; field states cross as the cards read them.</summary>
public sealed class CardServiceTurnView : IBattleCardService
{
    private readonly CardService _cardService;
    private readonly SquadServiceTurnView _turnSquads;

    public CardServiceTurnView(CardService cardService, SquadServiceTurnView turnSquads)
    {
        _cardService = cardService ?? throw new ArgumentNullException(nameof(cardService));
        _turnSquads = turnSquads ?? throw new ArgumentNullException(nameof(turnSquads));
    }

    public IBattleCard?[] GenerateNewOptions(List<BattleCharacterAmount> fieldState, Team team, int turnNumber, int deploymentIndex)
    {
        ArgumentNullException.ThrowIfNull(fieldState);
        var state = new List<CharacterAmount>(fieldState.Count);
        foreach (var entry in fieldState)
        {
            // An entry whose character is null or of another type stays in the list with a null
            // config, keeping its amount and position.
            state.Add(new CharacterAmount((entry.Character as CharacterConfigTurnView)?.Config, entry.Amount));
        }

        var cards = _cardService.GenerateNewOptions(state, team, turnNumber, deploymentIndex);
        var options = new IBattleCard?[cards.Length];
        for (int i = 0; i < cards.Length; i++)
        {
            // Empty options keep their place, so [A, null, B] becomes [view, null, view] and index
            // 2 still means B.
            options[i] = cards[i] is { } card ? new CardTurnView(card, _turnSquads) : null;
        }

        return options;
    }
}
