/*
 * Pairs a squad with its turns left; being a struct, an entry changed outside its list has to be
 * written back.
 */
namespace Fenrook.Battle.Squads;

/// <summary>A squad's remaining cooldown in turns; never below 0.</summary>
public struct SquadCooldownEntry
{
#pragma warning disable CA1051 // The squad is a plain field of the record.
    public SquadController SquadController;
#pragma warning restore CA1051
    private int _cooldown;

    public SquadCooldownEntry(SquadController squadController, int cooldown)
    {
        SquadController = squadController;
        _cooldown = 0;
        // Goes through the property so that a negative start value becomes 0.
        Cooldown = cooldown;
    }

    public int Cooldown
    {
        readonly get => _cooldown;
        set => _cooldown = value < 0 ? 0 : value;
    }
}
