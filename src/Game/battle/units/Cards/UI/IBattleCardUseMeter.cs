namespace Fenrook.Battle.Cards.UI;

/// <summary>What the turns use of the card use meter and its who-goes-first labels.</summary>
public interface IBattleCardUseMeter
{
    void Show();

    void Hide();

    void SetMeter(int filled, int total);

    void ShowWhoGoesFirst(bool playerGoesFirst);

    void HideWhoGoesFirst();
}
