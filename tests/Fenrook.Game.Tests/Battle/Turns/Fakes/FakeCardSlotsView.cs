using Fenrook.Battle.Cards;
using Fenrook.Battle.Cards.UI;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Turns.Fakes;

/// <summary>The reels: the scripted click comes after a few frames.</summary>
internal sealed class FakeCardSlotsView(List<string>? journal = null) : IBattleCardSlotsView
{
    public List<string> Journal { get; } = journal ?? [];

    public int Click { get; set; }

    public int RollFrames { get; set; } = 3;

    public List<int[]?> Forced { get; } = [];

    public void SetupCards(IBattleCard?[] options) => Journal.Add($"cards {string.Join(",", options.Select(o => o?.ToString()))}");

    public async Task<int> RollAndWaitForSelectionAsync(int[]? forcedIndices, CancellationToken cancellationToken)
    {
        Forced.Add(forcedIndices);
        await FrameTask.DelayFrames(RollFrames, cancellationToken: cancellationToken);
        return Click;
    }

    public void ClearAllCards() => Journal.Add("cards cleared");
}
