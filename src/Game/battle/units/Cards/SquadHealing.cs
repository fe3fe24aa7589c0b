using Fenrook.Battle.Squads;

namespace Fenrook.Battle.Cards;

/// <summary>The heal shared by the heal cards.</summary>
internal static class SquadHealing
{
    /// <summary>Heals every character of the squad, in its order, by percent of its maximum health.</summary>
    public static void Heal(SquadController squad, float percent)
    {
        var characters = squad.GetCharacters();
        for (int i = 0; i < characters.Count; i++)
        {
            var character = characters[i];
            if (character is not null)
            {
                character.Heal(percent * character.MaxHealth);
            }
        }
    }

    public static float PercentOf(CardAbilityConfig? config) => config is null ? 1f : config.HealPercent;
}
