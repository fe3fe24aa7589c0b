/*
 * Answers which squad, slot or spawn point belongs to a collider, a number or a team. Two maps are
 * joined for this: _slotViews gives the view behind a slot number, and _squadsByTeam gives the
 * squads, each of which holds a reference to its view. A squad's slot is therefore found by
 * comparing view references, and a slot without a matching squad is a normal result. Unknown teams
 * yield false, NoSlot, null, zero or an empty list instead of an exception.
 */
using System.Diagnostics.CodeAnalysis;
using Fenrook.Engine;
using Fenrook.Levels;

namespace Fenrook.Battle.Squads;

/// <summary>The lookups of the turn commands, cards, bot and aiming: slots compare by slot view, never by a stored index.</summary>
public sealed partial class SquadService
{
    public const int NoSlot = -1;

    /// <summary>False until the team's first squad; then its own list, possibly empty.</summary>
    public bool TryGetSquads(Team team, [NotNullWhen(true)] out List<SquadController>? squads) => _squadsByTeam.TryGetValue(team, out squads);

    bool ISquadService.TryGetSquads(Team team, [NotNullWhen(true)] out IReadOnlyList<ISquadController>? squads)
    {
        bool found = _squadsByTeam.TryGetValue(team, out var list);
        // An out argument must match its type exactly, so the list passes through a local; the
        // assignment then works because IReadOnlyList is covariant. The caller sees the live list,
        // not a copy, and squads vanish from it as Tick removes them.
        squads = list;
        return found;
    }

    /// <summary>
    /// True means that the collider belongs to a live slot of the team; squad is still null when no
    /// squad there uses that collider, so callers must test it separately.
    /// </summary>
    public bool TryGetSquadSlot(Collider collider, Team team, out int slotIndex, out SquadController? squad)
    {
        squad = null;
        if (!TryGetSlotIndexFromCollider(collider, team, out slotIndex))
        {
            return false;
        }

        if (_squadsByTeam.TryGetValue(team, out var squads))
        {
            foreach (var candidate in squads)
            {
                if (ReferenceEquals(candidate.SelectionCollider, collider))
                {
                    squad = candidate;
                    break;
                }
            }
        }

        return true;
    }

    public bool TryGetSlotIndexFromCollider(Collider collider, Team team, out int slotIndex)
    {
        slotIndex = NoSlot;
        if (!_slotViews.TryGetValue(team, out var views))
        {
            return false;
        }

        foreach (var (index, view) in views)
        {
            if (view.IsAlive() && ReferenceEquals(view.BoxCollider, collider))
            {
                slotIndex = index;
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Goes from number to live view, then to the squad holding that same view. An unknown number,
    /// a destroyed view and an empty slot all give false.
    /// </summary>
    public bool TryGetSquadAtSlot(int slotIndex, Team team, [NotNullWhen(true)] out SquadController? squad)
    {
        squad = null;
        if (!TryGetSlotView(team, slotIndex, out var view) || !_squadsByTeam.TryGetValue(team, out var squads))
        {
            return false;
        }

        foreach (var candidate in squads)
        {
            if (ReferenceEquals(candidate.SlotView, view))
            {
                squad = candidate;
                return true;
            }
        }

        return false;
    }

    public bool IsSlotValid(int slotIndex, Team team) => TryGetSlotView(team, slotIndex, out _);

    public int GetSlotsCount(Team team) => _slotViews.TryGetValue(team, out var views) ? views.Count : 0;

    /// <summary>
    /// The spread builds a new list, so the caller may sort or change it; the dictionary promises
    /// no order.
    /// </summary>
    public List<int> GetAllSlotIndices(Team team) => _slotViews.TryGetValue(team, out var views) ? [.. views.Keys] : [];

    public int GetSlotIndexForSquad(SquadController squad)
    {
        ArgumentNullException.ThrowIfNull(squad);
        if (!_slotViews.TryGetValue(squad.Team, out var views))
        {
            return NoSlot;
        }

        foreach (var (index, view) in views)
        {
            if (ReferenceEquals(view, squad.SlotView))
            {
                return index;
            }
        }

        return NoSlot;
    }

    public IReadOnlyList<SpawnPointConfig> GetSpawnPointsForTeam(Team team)
    {
        var level = _levelSelectionService.CurrentLevel;
        if (!level.IsAlive())
        {
            return [];
        }

        // Any team other than Player gets the enemy's points.
        return team == Team.Player ? level.PlayerSquadSpawnPoints : level.EnemySquadSpawnPoints;
    }

    /// <summary>For a player squad: the enemy squad on the highest-numbered slot that still has characters.</summary>
    public SquadController? GetTargetEnemySquad(SquadController currentSquad)
    {
        ArgumentNullException.ThrowIfNull(currentSquad);
        if (currentSquad.Team != Team.Player
            || !_squadsByTeam.TryGetValue(Team.Enemy, out var enemies) || enemies.Count == 0
            || !_slotViews.TryGetValue(Team.Enemy, out var views) || views.Count == 0)
        {
            return null;
        }

        // Dictionary keys come in no promised order, so the highest number is searched for first.
        int highest = int.MinValue;
        foreach (int key in views.Keys)
        {
            highest = Math.Max(highest, key);
        }

        // Gaps in the numbering and slots without a living squad are stepped over. With slots 0, 1
        // and 3, where the squad on 3 has no characters left, the walk tries 3, 2 and then 1.
        for (int slot = highest; slot >= 0; slot--)
        {
            if (TryGetSquadAtSlot(slot, Team.Enemy, out var squad) && squad.GetCharacters().Count > 0)
            {
                return squad;
            }
        }

        return null;
    }

    /// <summary>
    /// Use view only after true: for a destroyed view the result is false although the out value
    /// may be set.
    /// </summary>
    private bool TryGetSlotView(Team team, int slotIndex, [NotNullWhen(true)] out SquadSlotView? view)
    {
        view = null;
        return _slotViews.TryGetValue(team, out var views) && views.TryGetValue(slotIndex, out view) && view.IsAlive();
    }
}
