/*
 * Filters a team's slots down to those the chosen card accepts, keeping the order in which the
 * squad service lists them.
 */
using Fenrook.Battle.Cards;
using Fenrook.Battle.Squads;

namespace Fenrook.Battle.Commands;

/// <summary>The slot rule both selectors share.</summary>
internal static class DeploymentSlots
{
    /// <summary>
    /// An empty list means that no slot fits; callers have to handle that case themselves.
    /// </summary>
    public static List<int> GetValidSlotIndices(IBattleSquadService squadService, Team team, IBattleCard selectedCard)
    {
        var valid = new List<int>();
        foreach (int slot in squadService.GetAllSlotIndices(team))
        {
            if (selectedCard.IsValidSpot(slot))
            {
                valid.Add(slot);
            }
        }

        return valid;
    }
}
