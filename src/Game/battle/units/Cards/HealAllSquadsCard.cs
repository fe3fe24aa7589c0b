/*
 * Heals a whole side at once, without asking for a target. Apply walks the slot indexes from 0 to
 * 99, skips those without a squad and hands each squad found to SquadHealing. The work is done
 * before the returned task is handed back.
 */
using Fenrook.Battle.Squads;

namespace Fenrook.Battle.Cards;

/// <summary>Heals every character of every squad of its side.</summary>
public sealed class HealAllSquadsCard : Card
{
    /// <summary>Slots at or above this index are not healed.</summary>
    public const int SlotsHealed = 100;

    private readonly SquadService _squadService;
    private readonly CardsConfig _cardsConfig;
    private readonly Team _team;

    public HealAllSquadsCard(SquadService squadService, CardsConfig cardsConfig, Team team = Team.Player)
    {
        _squadService = squadService;
        _cardsConfig = cardsConfig;
        _team = team;
    }

    public Team Team => _team;

    public override bool IsTargeted => false;

    public override bool IsValidSpot(int spot) => false;

    public override Task Apply()
    {
        // Read once, so one percentage serves the whole pass; a null config gives 1, which is each
        // character's full maximum health.
        float percent = SquadHealing.PercentOf(_cardsConfig.HealAllSquadsAbilityConfig);
        for (int slot = 0; slot < SlotsHealed; slot++)
        {
            if (_squadService.TryGetSquadAtSlot(slot, _team, out var squad))
            {
                SquadHealing.Heal(squad, percent);
            }
        }

        return Task.CompletedTask;
    }
}
