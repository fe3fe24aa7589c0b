namespace Fenrook.Battle.Cards;

/// <summary>The kinds of card that deploy nobody.</summary>
public enum SpecialCardType
{
    Heal = 0,
}
