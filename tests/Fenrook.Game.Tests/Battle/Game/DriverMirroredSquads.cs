/*
 * Answers squad queries with the teams swapped, wrapping each squad on the way out and unwrapping
 * it on the way in, so the inner service only meets its own squads.
 */
using System.Diagnostics.CodeAnalysis;
using Fenrook.Battle;
using Fenrook.Battle.Squads;

namespace Fenrook.Game.Tests.Battle.Game;

/// <summary>The aiming squads with the sides swapped, so that the bot's own aim planning works for the player.</summary>
internal sealed class DriverMirroredSquads(IAimingSquadService squads) : IAimingSquadService
{
    private readonly IAimingSquadService _squads = squads ?? throw new ArgumentNullException(nameof(squads));

    public bool TryGetSquads(Team team, [NotNullWhen(true)] out IReadOnlyList<IAimingSquad>? squads)
    {
        squads = null;
        // A request for Enemy fetches the real Player squads, whose mirrors then report Enemy, so
        // the result agrees with the team asked for.
        if (!_squads.TryGetSquads(team == Team.Player ? Team.Enemy : Team.Player, out var real))
        {
            return false;
        }

        var mirrored = new List<IAimingSquad>(real.Count);
        foreach (var squad in real)
        {
            // Mirrors are made anew on each call, so compare their Squad, not the mirrors
            // themselves, to tell whether two are the same.
            mirrored.Add(new DriverMirroredSquad(squad));
        }

        squads = mirrored;
        return true;
    }

    public IAimingSquad? GetTargetEnemySquad(IAimingSquad squad)
    {
        // A squad that is not a mirror is passed on as it is.
        var target = _squads.GetTargetEnemySquad(squad is DriverMirroredSquad m ? m.Squad : squad);
        return target is null ? null : new DriverMirroredSquad(target);
    }
}
