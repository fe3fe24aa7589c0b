using System.Diagnostics.CodeAnalysis;

namespace Fenrook.Battle.Squads;

/// <summary>What the shots use of the squads: a side's live squads in creation order.</summary>
public interface ISquadService
{
    /// <summary>False, and no list, when the side has no squads yet.</summary>
    bool TryGetSquads(Team team, [NotNullWhen(true)] out IReadOnlyList<ISquadController>? squads);
}
