/*
 * Writes each turn banner call to a journal, which may be shared so that banner order can be
 * checked against other fakes.
 */
using Fenrook.Battle.Cards.UI;

namespace Fenrook.Game.Tests.Battle.Turns.Fakes;

internal sealed class FakePickSquadView(List<string>? journal = null) : IBattlePickSquadView
{
    public List<string> Journal { get; } = journal ?? [];

    public void ShowPlayerTurn() => Journal.Add("banner player");

    public void HidePlayerTurn() => Journal.Add("banner player off");

    public void ShowEnemyTurn() => Journal.Add("banner enemy");
}
