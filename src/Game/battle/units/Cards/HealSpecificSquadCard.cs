/*
 * Heals the squad on the slot chosen at construction, so the player picks no target. Apply looks
 * the squad up when it runs, and an empty slot makes it do nothing.
 */
using Fenrook.Battle.Squads;

namespace Fenrook.Battle.Cards;

/// <summary>Heals every character of its side's squad on one fixed slot.</summary>
public sealed class HealSpecificSquadCard : Card
{
    private readonly SquadService _squadService;
    private readonly CardsConfig _cardsConfig;
    private readonly Team _team;

    public HealSpecificSquadCard(int squadIndex, SquadService squadService, CardsConfig cardsConfig, Team team = Team.Player)
    {
        SquadIndex = squadIndex;
        _squadService = squadService;
        _cardsConfig = cardsConfig;
        _team = team;
    }

    public int SquadIndex { get; }

    public Team Team => _team;

    public override bool IsTargeted => false;

    /// <summary>
    /// Compares indexes only and does not ask whether a squad stands there; Apply makes that check.
    /// </summary>
    public override bool IsValidSpot(int spot) => spot == SquadIndex;

    public override Task Apply()
    {
        if (_squadService.TryGetSquadAtSlot(SquadIndex, _team, out var squad))
        {
            SquadHealing.Heal(squad, SquadHealing.PercentOf(_cardsConfig.HealSpecificSquadAbilityConfig));
        }

        return Task.CompletedTask;
    }
}
