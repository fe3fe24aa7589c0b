using System.Diagnostics.CodeAnalysis;

namespace Fenrook.Battle.Squads;

/// <summary>What aiming uses of the squad service, until it lands.</summary>
public interface IAimingSquadService
{
    /// <summary>A side's live squads in creation order; false, and no list, before it has any.</summary>
    bool TryGetSquads(Team team, [NotNullWhen(true)] out IReadOnlyList<IAimingSquad>? squads);

    /// <summary>For a player squad the enemy squad at the highest slot that still has characters; null otherwise.</summary>
    IAimingSquad? GetTargetEnemySquad(IAimingSquad squad);
}
