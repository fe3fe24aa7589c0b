using Fenrook.Battle.Squads;

namespace Fenrook.Battle.Cards;

/// <summary>The heal shared by the heal cards.</summary>
internal static class SquadHealing
{
    /// <summary>Heals every character of the squad by percent of its maximum health.</summary>
    public static void Heal(ICardSquad squad, float percent)
    {
        var targets = squad.HealTargets;
        for (int i = 0; i < targets.Count; i++)
        {
            var target = targets[i];
            if (target is not null)
            {
                target.Heal(percent * target.MaxHealth);
            }
        }
    }

    public static float PercentOf(CardAbilityConfig? config) => config is null ? 1f : config.HealPercent;
}
