namespace Fenrook.Battle.Cards;

/// <summary>A card offered in one pick: targeted or not, valid for a slot, applied with or without one.</summary>
public abstract class Card
{
    /// <summary>The card needs a slot chosen by its side.</summary>
    public abstract bool IsTargeted { get; }

    public abstract bool IsValidSpot(int spot);

    public virtual void Apply()
    {
    }

    public virtual void Apply(int spot)
    {
    }
}
