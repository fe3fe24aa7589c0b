/*
 * Exposes one Card to the turns, forwarding its spot check and both ways of applying it.
 * CardSlotsTurnView takes Card back out to fill the reels.
 */
using Fenrook.Battle.Cards;
using Fenrook.Battle.Characters;

namespace Fenrook.Battle;

/// <summary>A card option as a card pick uses it.</summary>
public sealed class CardTurnView : IBattleCard
{
    private readonly SquadServiceTurnView _turnSquads;

    public CardTurnView(Card card, SquadServiceTurnView turnSquads)
    {
        Card = card ?? throw new ArgumentNullException(nameof(card));
        _turnSquads = turnSquads ?? throw new ArgumentNullException(nameof(turnSquads));
    }

    public Card Card { get; }

    public bool IsTargeted => Card.IsTargeted;

    public bool IsDeployment => Card is DeploymentCard;

    /// <summary>
    /// Null for any card that is not a DeploymentCard. Otherwise the view comes from the cache, so
    /// it is the same object a squad of that config reports.
    /// </summary>
    public IBattleCharacterConfig? Character => Card is DeploymentCard deployment ? _turnSquads.ConfigView(deployment.Character) : null;

    public bool IsValidSpot(int spot) => Card.IsValidSpot(spot);

    public Task Apply() => Card.Apply();

    public Task Apply(int spot) => Card.Apply(spot);
}
