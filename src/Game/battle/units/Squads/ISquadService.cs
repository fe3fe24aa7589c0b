using System.Diagnostics.CodeAnalysis;

namespace Fenrook.Battle.Squads;

/// <summary>What the developer menu asks of the squad service: a side's live squads in creation order.</summary>
public interface ISquadService
{
    /// <summary>False, and no list, while the side has no squads yet.</summary>
    bool TryGetSquads(Team team, [NotNullWhen(true)] out IReadOnlyList<ISquadController>? squads);
}
