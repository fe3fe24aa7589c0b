using Fenrook.Battle.Squads;

namespace Fenrook.Battle.Cards;

/// <summary>Heals every character of its side's squad on the chosen slot.</summary>
public sealed class HealOneSquadCard : Card
{
    private readonly SquadService _squadService;
    private readonly CardsConfig _cardsConfig;
    private readonly Team _team;

    public HealOneSquadCard(SquadService squadService, CardsConfig cardsConfig, Team team = Team.Player)
    {
        _squadService = squadService;
        _cardsConfig = cardsConfig;
        _team = team;
    }

    /// <summary>The side whose squads the card heals: the side it was made for.</summary>
    public Team Team => _team;

    public override bool IsTargeted => true;

    public override bool IsValidSpot(int spot) => _squadService.TryGetSquadAtSlot(spot, _team, out _);

    public override Task Apply(int spot)
    {
        if (_squadService.TryGetSquadAtSlot(spot, _team, out var squad))
        {
            SquadHealing.Heal(squad, SquadHealing.PercentOf(_cardsConfig.HealOneSquadAbilityConfig));
        }

        return Task.CompletedTask;
    }
}
