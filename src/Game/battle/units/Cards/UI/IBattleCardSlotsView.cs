namespace Fenrook.Battle.Cards.UI;

/// <summary>What the player's card pick uses of the slot reels.</summary>
public interface IBattleCardSlotsView
{
    void SetupCards(IBattleCard?[] options);

    /// <summary>The index the player clicked; with forced indices only those are clickable.</summary>
    Task<int> RollAndWaitForSelectionAsync(int[]? forcedIndices, CancellationToken cancellationToken);

    void ClearAllCards();
}
