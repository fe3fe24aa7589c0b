/*
 * Keeps the meter's visibility and turn-order labels as readable state while writing each call to
 * a journal. Tests can check the final state through the properties and the sequence through the
 * journal, which may be shared.
 */
using Fenrook.Battle.Cards.UI;

namespace Fenrook.Game.Tests.Battle.Turns.Fakes;

internal sealed class FakeCardUseMeter(List<string>? journal = null) : IBattleCardUseMeter
{
    public List<string> Journal { get; } = journal ?? [];

    public bool Shown { get; private set; }

    /// <summary>
    /// Null while the labels are hidden, including before the first show; otherwise true means the
    /// player goes first.
    /// </summary>
    public bool? LabelsShowPlayerFirst { get; private set; }

    public void Show()
    {
        Shown = true;
        Journal.Add("meter show");
    }

    public void Hide()
    {
        Shown = false;
        Journal.Add("meter hide");
    }

    public void SetMeter(int filled, int total) => Journal.Add($"meter {filled}/{total}");

    public void ShowWhoGoesFirst(bool playerGoesFirst)
    {
        LabelsShowPlayerFirst = playerGoesFirst;
        Journal.Add(playerGoesFirst ? "labels player" : "labels enemy");
    }

    public void HideWhoGoesFirst()
    {
        LabelsShowPlayerFirst = null;
        Journal.Add("labels hidden");
    }
}
