/*
 * Simulates the card reels: a roll waits some frames, then yields the index of the chosen card.
 * The choice is either the scripted click or, when reel points are set, the first one near a
 * pointer press. Card changes go to the journal, which can be shared with other fakes to check
 * order across them.
 */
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

    /// <summary>When set, the reels wait for a press near one of these screen points instead of the scripted click.</summary>
    public System.Numerics.Vector2[]? ReelPoints { get; set; }

    public bool AwaitingClick { get; private set; }

    public void SetupCards(IBattleCard?[] options) => Journal.Add($"cards {string.Join(",", options.Select(o => o?.ToString()))}");

    public async Task<int> RollAndWaitForSelectionAsync(int[]? forcedIndices, CancellationToken cancellationToken)
    {
        Forced.Add(forcedIndices);
        await FrameTask.DelayFrames(RollFrames, cancellationToken: cancellationToken);
        // Read after the roll delay, so points set while the reels still turn take effect.
        if (ReelPoints is null)
        {
            return Click;
        }

        AwaitingClick = true;
        try
        {
            while (true)
            {
                if (Input.PointerPressed)
                {
                    for (int i = 0; i < ReelPoints.Length; i++)
                    {
                        // A press counts within 40 units of a point; where circles overlap, the
                        // lowest index wins.
                        if (System.Numerics.Vector2.Distance(ReelPoints[i], Input.PointerPosition) < 40f)
                        {
                            return i;
                        }
                    }
                }

                await FrameTask.NextFrame(cancellationToken);
            }
        }
        finally
        {
            // Runs on a pick and on cancellation alike, so the flag never outlasts the wait.
            AwaitingClick = false;
        }
    }

    public void ClearAllCards() => Journal.Add("cards cleared");
}
