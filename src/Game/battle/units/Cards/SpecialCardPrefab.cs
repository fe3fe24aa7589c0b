using Fenrook.Engine;

namespace Fenrook.Battle.Cards;

/// <summary>The face template of one special card type.</summary>
public sealed class SpecialCardPrefab
{
    private readonly SpecialCardType _type = SpecialCardType.Heal;
    private readonly ObjectTemplate? _cardPrefab = null;

    public SpecialCardPrefab()
    {
    }

    public SpecialCardPrefab(SpecialCardType type, ObjectTemplate? cardPrefab)
    {
        _type = type;
        _cardPrefab = cardPrefab;
    }

    public SpecialCardType Type => _type;

    /// <summary>A template whose root carries a <c>UICard</c>.</summary>
    public ObjectTemplate? CardPrefab => _cardPrefab;
}
