/*
 * Switches the parts of the slot views that mark what can be picked: squads, slots for a card, or
 * targets. Work that depends on a squad's state walks _squadsByTeam and so touches occupied slots,
 * slot numbers are resolved one by one through TryGetSlotView, and team-wide switching goes
 * through ForEachSlotView, which reaches empty slots too. What is switched on stays on until a
 * matching call switches it off. A team without entries is passed over silently.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Battle.Squads;

/// <summary>Selection rings, pick colliders and status badges of one team's slots.</summary>
public sealed partial class SquadService
{
    public void ActivateSelectionRingsForSlots(Team team)
    {
        if (!_squadsByTeam.TryGetValue(team, out var squads))
        {
            return;
        }

        foreach (var squad in squads)
        {
            // Cooldown 0 gives the ring its full alpha, anything else the dimmed one. The size is
            // taken once, from the characters present now, so a later loss shows only after
            // another call.
            squad.SlotView.ActivateSelectionRing(GetCooldown(squad) == 0, CalculateSquadFormationSize(squad));
        }
    }

    public void ActivatePlacementRingsForSlots(Team team, IReadOnlyList<int> slotIndices)
    {
        ArgumentNullException.ThrowIfNull(slotIndices);
        foreach (int slot in slotIndices)
        {
            if (TryGetSlotView(team, slot, out var view))
            {
                // A zero size makes the view use its minimum extent: max(0, 7) + 3 gives a ring of
                // 10 by 10.
                view.ActivateSelectionRing(true, Vector2.Zero);
            }
        }
    }

    /// <summary>
    /// The view disables its pick collider together with the ring, so this ends picking for the
    /// whole team as well.
    /// </summary>
    public void DeactivateSelectionRingsForTeam(Team team) => ForEachSlotView(team, static v => v.DeactivateSelectionRing());

    public void ActivateTargetSelectionForTeam(Team team) => ForEachSlotView(team, static v => v.ActivateTargetSelection());

    public void DeactivateTargetSelectionForTeam(Team team) => ForEachSlotView(team, static v => v.DeactivateTargetSelection());

    public void ShowStatusBadgesForSquadSelection(Team team)
    {
        if (!_squadsByTeam.TryGetValue(team, out var squads))
        {
            return;
        }

        foreach (var squad in squads)
        {
            int cooldown = GetCooldown(squad);
            if (cooldown <= 0)
            {
                squad.SlotView.ShowStatusBadgeAvailable();
            }
            else
            {
                squad.SlotView.ShowStatusBadgeCooldown(cooldown);
            }
        }
    }

    public void ShowStatusBadgesForCardSelection(Team team, IReadOnlyList<int> slotIndices)
    {
        ArgumentNullException.ThrowIfNull(slotIndices);
        foreach (int slot in slotIndices)
        {
            if (TryGetSlotView(team, slot, out var view))
            {
                view.ShowStatusBadgeAvailable();
            }
        }
    }

    public void HideStatusBadgesForTeam(Team team) => ForEachSlotView(team, static v => v.HideStatusBadge());

    /// <summary>The formation's width and depth for the characters present; (0, 0) without characters or placement.</summary>
    public Vector2 CalculateSquadFormationSize(SquadController squad)
    {
        ArgumentNullException.ThrowIfNull(squad);
        int count = squad.GetCharacters().Count;
        if (count == 0 || squad.SquadConfig.GetPlacementForCharacterCount(count) is not { } placement)
        {
            return Vector2.Zero;
        }

        return placement.CalculateFormationSize(count, squad.SquadConfig.GlobalSpacing);
    }

    private void ForEachSlotView(Team team, Action<SquadSlotView> action)
    {
        if (!_slotViews.TryGetValue(team, out var views))
        {
            return;
        }

        foreach (var view in views.Values)
        {
            // A view can be destroyed while its entry is still in the map; the actions get live
            // views only.
            if (view.IsAlive())
            {
                action(view);
            }
        }
    }
}
