namespace Fenrook.Battle.Commands;

/// <summary>What a deployment selector chose: a card index and a slot of the picking side, -1 for none.</summary>
public readonly record struct CardSelection(int CardIndex, int TargetSlot)
{
    public static CardSelection None => new(-1, -1);
}
