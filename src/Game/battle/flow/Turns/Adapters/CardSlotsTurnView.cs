/*
 * Unwraps card options for the UI reels, keeping each card at its option's index, and exposes the
 * reels' roll as a Task.
 */
using Fenrook.Battle.Cards;
using Fenrook.Battle.Cards.UI;

namespace Fenrook.Battle;

/// <summary>The card reels as a card pick drives them.</summary>
public sealed class CardSlotsTurnView(UICardSlotsView view) : IBattleCardSlotsView
{
    private readonly UICardSlotsView _view = view ?? throw new ArgumentNullException(nameof(view));

    public void SetupCards(IBattleCard?[] options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Elements can be null despite the declared element type; the null-forgiving operator
        // below only quiets the compiler, so the view does receive nulls.
        var cards = new Card[options.Length];
        for (int i = 0; i < options.Length; i++)
        {
            // An empty option stays an empty reel.
            cards[i] = (options[i] as CardTurnView)?.Card!;
        }

        _view.SetupCards(cards);
    }

    public Task<int> RollAndWaitForSelectionAsync(int[]? forcedIndices, CancellationToken cancellationToken) =>
        _view.RollAndWaitForSelectionAsync(forcedIndices, cancellationToken).AsTask();

    public void ClearAllCards() => _view.ClearAllCards();
}
