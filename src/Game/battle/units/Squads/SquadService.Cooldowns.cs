namespace Fenrook.Battle.Squads;

/// <summary>Cooldowns in turns: one entry per squad ever given one, kept for the battle.</summary>
public sealed partial class SquadService
{
    public int GetCooldown(SquadController squad)
    {
        int index = FindCooldownEntry(squad);
        return index < 0 ? 0 : _cooldowns[index].Cooldown;
    }

    /// <summary>Stores the count (never below 0) and switches the effect by the value stored.</summary>
    public void SetCooldown(SquadController squad, int cooldown)
    {
        ArgumentNullException.ThrowIfNull(squad);
        int old = GetCooldown(squad);
        int index = FindCooldownEntry(squad);
        int stored;
        if (index >= 0)
        {
            var entry = _cooldowns[index];
            entry.Cooldown = cooldown;
            _cooldowns[index] = entry;
            stored = entry.Cooldown;
        }
        else
        {
            var entry = new SquadCooldownEntry(squad, cooldown);
            _cooldowns.Add(entry);
            stored = entry.Cooldown;
        }

        // The stored value, not the one passed: a negative count is stored as 0 and must not leave the effect on.
        if (stored >= 1 && old == 0)
        {
            squad.SetCooldownEffectActive(true);
        }
        else if (stored == 0 && old >= 1)
        {
            squad.SetCooldownEffectActive(false);
        }
    }

    public void DecrementCooldowns()
    {
        for (int i = 0; i < _cooldowns.Count; i++)
        {
            var entry = _cooldowns[i];
            int before = entry.Cooldown;
            entry.Cooldown = Math.Max(0, before - 1);
            _cooldowns[i] = entry;
            if (before == 1)
            {
                entry.SquadController.SetCooldownEffectActive(false);
            }
        }
    }

    private int FindCooldownEntry(SquadController squad)
    {
        for (int i = 0; i < _cooldowns.Count; i++)
        {
            if (ReferenceEquals(_cooldowns[i].SquadController, squad))
            {
                return i;
            }
        }

        return -1;
    }
}
