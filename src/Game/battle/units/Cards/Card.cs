namespace Fenrook.Battle.Cards;

/// <summary>A card offered in one pick: targeted or not, valid for a slot, applied with or without one.</summary>
public abstract class Card
{
    /// <summary>The card needs a slot chosen by its side.</summary>
    public abstract bool IsTargeted { get; }

    public abstract bool IsValidSpot(int spot);

    /// <summary>Applies the card; the task ends once what it started (a spawn) has placed its characters.</summary>
    public virtual Task Apply() => Task.CompletedTask;

    /// <summary>Applies the card to a slot; the task ends once what it started (a spawn) has placed its characters.</summary>
    public virtual Task Apply(int spot) => Task.CompletedTask;
}
