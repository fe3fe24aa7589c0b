/*
 * Presents SquadService to the turns and owns the caches that give each controller, character and
 * config a single view. Results are wrapped through View, CharacterView and ConfigView, while
 * squads passed in are unwrapped by Of. SquadTurnView and the aim and card adapters call back into
 * these caches, so they should share one instance of this class; with two, the same squad would
 * have two unequal views.
 */
using System.Diagnostics.CodeAnalysis;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Squads;
using Fenrook.Engine;

namespace Fenrook.Battle;

/// <summary>The squad service as the turns use it; each squad, character and config keeps one view for the battle.</summary>
public sealed class SquadServiceTurnView : IBattleSquadService
{
    private readonly SquadService _squadService;
    /// <summary>
    /// Views are added on first request and stay after RemoveSquad, so a reference held by a caller
    /// still equals a later lookup of the same controller.
    /// </summary>
    private readonly Dictionary<SquadController, SquadTurnView> _squads = [];
    private readonly Dictionary<Character, CharacterTurnView> _characters = [];
    private readonly Dictionary<CharacterConfig, CharacterConfigTurnView> _configs = [];
    /// <summary>
    /// One reusable list per team, filled by TryGetSquads. A team other than these two would fail
    /// the lookup with KeyNotFoundException.
    /// </summary>
    private readonly Dictionary<Team, List<IBattleSquad>> _lists = new() { [Team.Player] = [], [Team.Enemy] = [] };

    public SquadServiceTurnView(SquadService squadService)
    {
        _squadService = squadService ?? throw new ArgumentNullException(nameof(squadService));
    }

    public event Action<Team>? TeamEliminated
    {
        add => _squadService.TeamEliminated += value;
        remove => _squadService.TeamEliminated -= value;
    }

    /// <summary>
    /// The view is created on the first request and stored before it is returned, so later calls
    /// with the same controller get that object.
    /// </summary>
    public SquadTurnView View(SquadController squad)
    {
        if (!_squads.TryGetValue(squad, out var view))
        {
            view = new SquadTurnView(squad, this);
            _squads[squad] = view;
        }

        return view;
    }

    /// <summary>
    /// The returned list is the team's shared one, refilled on each successful call. A caller that
    /// keeps it sees its contents change at the next call for that team, and calling again while
    /// enumerating it breaks the enumeration, so copy it first if squads may be read again inside
    /// the loop. On failure the list is left as it was and squads is null.
    /// </summary>
    public bool TryGetSquads(Team team, [NotNullWhen(true)] out IReadOnlyList<IBattleSquad>? squads)
    {
        squads = null;
        if (!_squadService.TryGetSquads(team, out var controllers))
        {
            return false;
        }

        var list = _lists[team];
        list.Clear();
        foreach (var controller in controllers)
        {
            list.Add(View(controller));
        }

        squads = list;
        return true;
    }

    public int GetCooldown(IBattleSquad squad) => _squadService.GetCooldown(Of(squad));

    public void SetCooldown(IBattleSquad squad, int cooldown) => _squadService.SetCooldown(Of(squad), cooldown);

    public void DecrementCooldowns() => _squadService.DecrementCooldowns();

    public void RemoveSquad(IBattleSquad squad) => _squadService.RemoveSquad(Of(squad));

    public IBattleSquad? GetLastDamagedSquad() => _squadService.GetLastDamagedSquad() is { } squad ? View(squad) : null;

    public void ClearLastDamagedSquad() => _squadService.ClearLastDamagedSquad();

    /// <summary>
    /// The squad follows the controller alone and not the return value, so a slot reported as found
    /// without a controller gives true with a null squad. Check both.
    /// </summary>
    public bool TryGetSquadSlot(Collider collider, Team team, out int slotIndex, out IBattleSquad? squad)
    {
        bool found = _squadService.TryGetSquadSlot(collider, team, out slotIndex, out var controller);
        squad = controller is null ? null : View(controller);
        return found;
    }

    public bool TryGetSlotIndexFromCollider(Collider collider, Team team, out int slotIndex) => _squadService.TryGetSlotIndexFromCollider(collider, team, out slotIndex);

    /// <summary>
    /// Here true does guarantee a squad, as the result is taken from the squad itself.
    /// </summary>
    public bool TryGetSquadAtSlot(int slotIndex, Team team, [NotNullWhen(true)] out IBattleSquad? squad)
    {
        squad = _squadService.TryGetSquadAtSlot(slotIndex, team, out var controller) ? View(controller) : null;
        return squad is not null;
    }

    public bool IsSlotValid(int slotIndex, Team team) => _squadService.IsSlotValid(slotIndex, team);

    public int GetSlotsCount(Team team) => _squadService.GetSlotsCount(team);

    public List<int> GetAllSlotIndices(Team team) => _squadService.GetAllSlotIndices(team);

    public void ActivateSelectionRingsForSlots(Team team) => _squadService.ActivateSelectionRingsForSlots(team);

    public void ActivatePlacementRingsForSlots(Team team, IReadOnlyList<int> slotIndices) => _squadService.ActivatePlacementRingsForSlots(team, slotIndices);

    public void DeactivateSelectionRingsForTeam(Team team) => _squadService.DeactivateSelectionRingsForTeam(team);

    public void ShowStatusBadgesForSquadSelection(Team team) => _squadService.ShowStatusBadgesForSquadSelection(team);

    public void ShowStatusBadgesForCardSelection(Team team, IReadOnlyList<int> slotIndices) => _squadService.ShowStatusBadgesForCardSelection(team, slotIndices);

    public void HideStatusBadgesForTeam(Team team) => _squadService.HideStatusBadgesForTeam(team);

    internal CharacterTurnView CharacterView(Character character)
    {
        if (!_characters.TryGetValue(character, out var view))
        {
            view = new CharacterTurnView(character);
            _characters[character] = view;
        }

        return view;
    }

    /// <summary>
    /// Also used by CardTurnView, so a card's character and a squad's config compare equal by
    /// reference when they share a CharacterConfig.
    /// </summary>
    internal CharacterConfigTurnView ConfigView(CharacterConfig config)
    {
        if (!_configs.TryGetValue(config, out var view))
        {
            view = new CharacterConfigTurnView(config);
            _configs[config] = view;
        }

        return view;
    }

    /// <summary>
    /// Accepts only squads made by this adapter layer; another implementation throws
    /// InvalidCastException.
    /// </summary>
    private static SquadController Of(IBattleSquad squad) => ((SquadTurnView)squad).Controller;
}
