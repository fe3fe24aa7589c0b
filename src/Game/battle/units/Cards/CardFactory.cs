/*
 * Creates cards for CardGenerationLogic and passes each one the squad service, cards config and
 * team it needs. CreateDeployment looks up the amount first, while the heal cards are constructed
 * directly.
 */
using Fenrook.Battle.Characters;
using Fenrook.Battle.Squads;

namespace Fenrook.Battle.Cards;

/// <summary>Builds the four kinds of card.</summary>
public static class CardFactory
{
    /// <summary>Amount is the tier's amount of the character's deployment config, 0 when it has none.</summary>
    public static DeploymentCard CreateDeployment(CharacterConfig character, DeploymentTierType tier, SquadService squadService, CardsConfig cardsConfig, Team team)
    {
        var config = cardsConfig.GetCharacterConfig(character);
        // A character without a config gives a card with amount 0 and no error, so callers have to
        // decide beforehand whether the character can be deployed.
        int amount = config is null ? 0 : config.GetAmountForTier(tier);
        return new DeploymentCard(character, amount, tier, squadService, cardsConfig, team);
    }

    public static HealOneSquadCard CreateHealOneSquad(SquadService squadService, CardsConfig cardsConfig, Team team = Team.Player) =>
        new(squadService, cardsConfig, team);

    public static HealSpecificSquadCard CreateHealSpecificSquad(int squadIndex, SquadService squadService, CardsConfig cardsConfig, Team team = Team.Player) =>
        new(squadIndex, squadService, cardsConfig, team);

    public static HealAllSquadsCard CreateHealAllSquads(SquadService squadService, CardsConfig cardsConfig, Team team = Team.Player) =>
        new(squadService, cardsConfig, team);
}
