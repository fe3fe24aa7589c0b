using Fenrook.Battle.HealthBar;
using Fenrook.Battle.Squads;

namespace Fenrook.Battle.Cards;

/// <summary>The heal shared by the heal cards.</summary>
internal static class SquadHealing
{
    /// <summary>Heals every character of the squad by percent of its maximum health.</summary>
    public static void Heal(ICardSquad squad, float percent)
    {
        var characters = squad.Characters;
        for (int i = 0; i < characters.Count; i++)
        {
            if (characters[i] is { } character and IHealthData health)
            {
                character.Heal(percent * health.MaxHealth);
            }
        }
    }

    public static float PercentOf(CardAbilityConfig? config) => config is null ? 1f : config.HealPercent;
}
