/*
 * Wraps the squad service so that aiming sees adapters instead of controllers. For is the one
 * place that makes them, and both queries go through it, so a controller met as a team member and
 * as a target yields the same object.
 */
using System.Diagnostics.CodeAnalysis;

namespace Fenrook.Battle.Squads;

/// <summary>The squad service as aiming reads it: each controller under one <see cref="AimingSquad"/>.</summary>
public sealed class AimingSquadService : IAimingSquadService
{
    private readonly SquadService _squadService;
    private readonly Dictionary<SquadController, AimingSquad> _squads = [];
    /// <summary>
    /// One list per team, so asking for one side does not disturb the list last returned for the
    /// other.
    /// </summary>
    private readonly Dictionary<Team, List<IAimingSquad>> _lists = [];

    public AimingSquadService(SquadService squadService)
    {
        _squadService = squadService ?? throw new ArgumentNullException(nameof(squadService));
    }

    public AimingSquad For(SquadController controller)
    {
        if (!_squads.TryGetValue(controller, out var squad))
        {
            squad = new AimingSquad(controller);
            _squads[controller] = squad;
        }

        return squad;
    }

    public bool TryGetSquads(Team team, [NotNullWhen(true)] out IReadOnlyList<IAimingSquad>? squads)
    {
        if (!_squadService.TryGetSquads(team, out var controllers))
        {
            squads = null;
            return false;
        }

        if (!_lists.TryGetValue(team, out var list))
        {
            list = [];
            _lists[team] = list;
        }

        // Refilled in the service's order; a list kept from an earlier call for this team changes
        // with it.
        list.Clear();
        foreach (var controller in controllers)
        {
            list.Add(For(controller));
        }

        squads = list;
        return true;
    }

    public IAimingSquad? GetTargetEnemySquad(IAimingSquad squad)
    {
        // Only an AimingSquad can be traced back to its controller; another implementation of the
        // interface gets null.
        var controller = squad is AimingSquad adapted ? adapted.Controller : null;
        var target = controller is null ? null : _squadService.GetTargetEnemySquad(controller);
        return target is null ? null : For(target);
    }
}
