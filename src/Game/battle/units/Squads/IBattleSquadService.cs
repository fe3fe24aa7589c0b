using System.Diagnostics.CodeAnalysis;
using Fenrook.Engine;

namespace Fenrook.Battle.Squads;

/// <summary>What the battle's turns ask of the squad service: squads, slots, cooldowns, rings, badges and the team-eliminated event.</summary>
public interface IBattleSquadService
{
    /// <summary>Raised from the service's tick when the last squad of a team is removed.</summary>
    event Action<Team>? TeamEliminated;

    bool TryGetSquads(Team team, [NotNullWhen(true)] out IReadOnlyList<IBattleSquad>? squads);

    int GetCooldown(IBattleSquad squad);

    /// <summary>A negative cooldown counts as 0.</summary>
    void SetCooldown(IBattleSquad squad, int cooldown);

    void DecrementCooldowns();

    void RemoveSquad(IBattleSquad squad);

    IBattleSquad? GetLastDamagedSquad();

    void ClearLastDamagedSquad();

    bool TryGetSquadSlot(Collider collider, Team team, out int slotIndex, out IBattleSquad? squad);

    bool TryGetSlotIndexFromCollider(Collider collider, Team team, out int slotIndex);

    bool TryGetSquadAtSlot(int slotIndex, Team team, [NotNullWhen(true)] out IBattleSquad? squad);

    bool IsSlotValid(int slotIndex, Team team);

    int GetSlotsCount(Team team);

    List<int> GetAllSlotIndices(Team team);

    void ActivateSelectionRingsForSlots(Team team);

    void ActivatePlacementRingsForSlots(Team team, IReadOnlyList<int> slotIndices);

    void DeactivateSelectionRingsForTeam(Team team);

    void ShowStatusBadgesForSquadSelection(Team team);

    void ShowStatusBadgesForCardSelection(Team team, IReadOnlyList<int> slotIndices);

    void HideStatusBadgesForTeam(Team team);
}
