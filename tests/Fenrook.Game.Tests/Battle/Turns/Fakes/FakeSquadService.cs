/*
 * Keeps both teams' squads in slot lists and answers queries by squad, slot or collider. Tests
 * fill the slots, register colliders and call Tick to clear emptied squads and raise the
 * elimination event. A slot is emptied by writing null, never by shrinking the list, so slot
 * indices stay stable. Cooldowns are stored apart from the slots, and ring state is kept as well
 * as journalled.
 */
using System.Diagnostics.CodeAnalysis;
using Fenrook.Battle;
using Fenrook.Battle.Squads;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Turns.Fakes;

/// <summary>Squads by slot for both sides; slot colliders map to slots; every display call goes to the journal.</summary>
internal sealed class FakeSquadService(List<string>? journal = null) : IBattleSquadService, ISquadCharacterCounts
{
    /// <summary>
    /// Keyed by squad rather than slot, so an entry remains after the squad leaves its slot.
    /// </summary>
    private readonly Dictionary<IBattleSquad, int> _cooldowns = [];
    /// <summary>
    /// One reusable list per team, handed out by TryGetSquads; a result held by a caller changes on
    /// the next call for that team.
    /// </summary>
    private readonly Dictionary<Team, List<IBattleSquad>> _views = new() { [Team.Player] = [], [Team.Enemy] = [] };

    public event Action<Team>? TeamEliminated;

    public List<string> Journal { get; } = journal ?? [];

    /// <summary>Per team, the slot list; a null entry is an empty slot.</summary>
    public Dictionary<Team, List<FakeSquad?>> Slots { get; } = new() { [Team.Player] = [], [Team.Enemy] = [] };

    public Dictionary<Collider, (Team Team, int Slot)> SlotColliders { get; } = [];

    public IBattleSquad? LastDamagedSquad { get; set; }

    /// <summary>
    /// True only if some slot is occupied; a team with nothing but empty slots counts as having no
    /// list.
    /// </summary>
    public bool HasList(Team team)
    {
        foreach (var squad in Slots[team])
        {
            if (squad is not null)
            {
                return true;
            }
        }

        return false;
    }

    public FakeSquad Add(Team team, int characters = 1, FakeCharacterConfig? config = null, string? name = null)
    {
        // The default name takes the slot count before adding, empty slots included: after one
        // empty slot, the first player squad is "Player 1".
        var squad = new FakeSquad(team, characters, config, name ?? $"{team} {Slots[team].Count}");
        Slots[team].Add(squad);
        return squad;
    }

    public int CountCharacters(Team team) => Slots[team].Sum(s => s?.Characters.Count ?? 0);

    public void AddEmptySlot(Team team) => Slots[team].Add(null);

    /// <summary>
    /// Raises the event alone; slots and squads stay as they are.
    /// </summary>
    public void Eliminate(Team team) => TeamEliminated?.Invoke(team);

    public bool TryGetSquads(Team team, [NotNullWhen(true)] out IReadOnlyList<IBattleSquad>? squads)
    {
        if (!HasList(team))
        {
            squads = null;
            return false;
        }

        // Refilled in place, so polling every frame allocates nothing.
        var view = _views[team];
        // Empty slots are skipped, so a position here is not a slot index: slots [A, null, B] give
        // [A, B], with B at 1 but in slot 2.
        view.Clear();
        foreach (var squad in Slots[team])
        {
            if (squad is not null)
            {
                view.Add(squad);
            }
        }

        squads = view;
        return true;
    }

    public int GetCooldown(IBattleSquad squad) => _cooldowns.TryGetValue(squad, out int c) ? c : 0;

    public void SetCooldown(IBattleSquad squad, int cooldown) => _cooldowns[squad] = Math.Max(0, cooldown);

    public void DecrementCooldowns()
    {
        Journal.Add("cooldowns down");
        // Iterates over a copy of the keys because the loop writes to the dictionary. A cooldown
        // of 2 goes to 1, then 0, and stays there.
        foreach (var key in _cooldowns.Keys.ToList())
        {
            _cooldowns[key] = Math.Max(0, _cooldowns[key] - 1);
        }
    }

    public void RemoveSquad(IBattleSquad squad)
    {
        foreach (var list in Slots.Values)
        {
            int i = list.IndexOf((FakeSquad)squad);
            if (i >= 0)
            {
                // Nulling keeps the later slots at their indices. No event is raised here, and
                // Tick reports only teams that it empties itself.
                list[i] = null;
            }
        }
    }

    public IBattleSquad? GetLastDamagedSquad() => LastDamagedSquad;

    public void ClearLastDamagedSquad() => LastDamagedSquad = null;

    /// <summary>
    /// Success means the collider belongs to a slot of this team, not that the slot is occupied: an
    /// empty slot gives true with a null squad. The registered slot must exist in the team's list,
    /// as it is used as an index unchecked.
    /// </summary>
    public bool TryGetSquadSlot(Collider collider, Team team, out int slotIndex, out IBattleSquad? squad)
    {
        squad = null;
        if (!TryGetSlotIndexFromCollider(collider, team, out slotIndex))
        {
            return false;
        }

        squad = Slots[team][slotIndex];
        return true;
    }

    public bool TryGetSlotIndexFromCollider(Collider collider, Team team, out int slotIndex)
    {
        slotIndex = -1;
        // A collider registered for the other team is a miss and leaves the index at -1.
        if (SlotColliders.TryGetValue(collider, out var slot) && slot.Team == team)
        {
            slotIndex = slot.Slot;
            return true;
        }

        return false;
    }

    public bool TryGetSquadAtSlot(int slotIndex, Team team, [NotNullWhen(true)] out IBattleSquad? squad)
    {
        // The range check comes first, so a negative or too large index gives false instead of
        // throwing.
        squad = IsSlotValid(slotIndex, team) ? Slots[team][slotIndex] : null;
        return squad is not null;
    }

    public bool IsSlotValid(int slotIndex, Team team) => slotIndex >= 0 && slotIndex < Slots[team].Count;

    public int GetSlotsCount(Team team) => Slots[team].Count;

    /// <summary>
    /// Lists empty slots too: three slots give [0, 1, 2] whatever they hold.
    /// </summary>
    public List<int> GetAllSlotIndices(Team team) => [.. Enumerable.Range(0, Slots[team].Count)];

    public void ActivateSelectionRingsForSlots(Team team)
    {
        SelectionRingsOn.Add(team);
        Journal.Add($"rings on {team}");
    }

    public void ActivatePlacementRingsForSlots(Team team, IReadOnlyList<int> slotIndices)
    {
        // Copied, so later edits to the caller's list do not change what is recorded as lit.
        PlacementSlots[team] = [.. slotIndices];
        Journal.Add($"placement rings {team} [{string.Join(",", slotIndices)}]");
    }

    public void DeactivateSelectionRingsForTeam(Team team)
    {
        SelectionRingsOn.Remove(team);
        // Switching a team's rings off clears the placement rings along with the selection rings.
        PlacementSlots.Remove(team);
        Journal.Add($"rings off {team}");
    }

    /// <summary>Teams whose selection rings are lit.</summary>
    public HashSet<Team> SelectionRingsOn { get; } = [];

    /// <summary>Per team, the slots whose placement rings are lit.</summary>
    public Dictionary<Team, List<int>> PlacementSlots { get; } = [];

    /// <summary>As the squad service's tick: empty squads leave, and a team that loses its last one is reported.</summary>
    public void Tick()
    {
        foreach (var team in new[] { Team.Player, Team.Enemy })
        {
            var slots = Slots[team];
            // Taken before the sweep, so the event fires only on the tick that empties the team,
            // not on later ones or for a team that had no squads.
            bool had = HasList(team);
            for (int i = 0; i < slots.Count; i++)
            {
                // The pattern skips null slots and matches only a squad with no characters left.
                if (slots[i] is { Characters.Count: 0 } empty)
                {
                    empty.IsEliminated = true;
                    slots[i] = null;
                }
            }

            if (had && !HasList(team))
            {
                // Raised after the whole team is swept, so handlers already see its slots empty.
                TeamEliminated?.Invoke(team);
            }
        }
    }

    public void ShowStatusBadgesForSquadSelection(Team team) => Journal.Add($"badges on {team}");

    public void ShowStatusBadgesForCardSelection(Team team, IReadOnlyList<int> slotIndices) => Journal.Add($"card badges {team}");

    public void HideStatusBadgesForTeam(Team team) => Journal.Add($"badges off {team}");
}
