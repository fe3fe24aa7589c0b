namespace Fenrook.Battle.Cards.UI;

/// <summary>What the turns use of the turn banners.</summary>
public interface IBattlePickSquadView
{
    void ShowPlayerTurn();

    void HidePlayerTurn();

    void ShowEnemyTurn();
}
