/*
 * Addresses squads by slot index and side; the squad handed out by the lookup is promised non-null
 * only when it returns true, so callers test the result first.
 */
using System.Diagnostics.CodeAnalysis;
using Fenrook.Battle.Characters;

namespace Fenrook.Battle.Squads;

/// <summary>The squad service operations that the cards call.</summary>
public interface ICardSquadService
{
    int GetSlotsCount(Team team);

    bool IsSlotValid(int slotIndex, Team team);

    bool TryGetSquadAtSlot(int slotIndex, Team team, [NotNullWhen(true)] out ICardSquad? squad);

    Task SpawnCharactersToSquadSlot(int slotIndex, Team team, CharacterConfig characterConfig, int amount, CancellationToken cancellationToken);
}
