/*
 * Keeps one list per team, filled by Add and read directly by both queries, so a squad added or
 * emptied later counts in the next call.
 */
using System.Diagnostics.CodeAnalysis;
using Fenrook.Battle;
using Fenrook.Battle.Squads;

namespace Fenrook.Game.Tests.Battle.Aim;

/// <summary>Squads by side in creation order; the target of a player squad is the last enemy squad with characters.</summary>
internal sealed class FakeSquadService : IAimingSquadService
{
    private readonly Dictionary<Team, List<IAimingSquad>> _squads = [];

    public FakeSquad Add(FakeSquad squad)
    {
        if (!_squads.TryGetValue(squad.Team, out var list))
        {
            list = [];
            _squads[squad.Team] = list;
        }

        list.Add(squad);
        return squad;
    }

    public bool TryGetSquads(Team team, [NotNullWhen(true)] out IReadOnlyList<IAimingSquad>? squads)
    {
        // Fails only for a side that never had a squad added; squads without characters are still
        // listed.
        squads = _squads.TryGetValue(team, out var list) ? list : null;
        return squads is not null;
    }

    public IAimingSquad? GetTargetEnemySquad(IAimingSquad squad)
    {
        if (squad.Team != Team.Player || !_squads.TryGetValue(Team.Enemy, out var list))
        {
            return null;
        }

        // Walks from the newest squad back: with enemy counts 3, 2, 0 the last is skipped and the
        // one with 2 is returned.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].CharactersCount > 0)
            {
                return list[i];
            }
        }

        return null;
    }
}
