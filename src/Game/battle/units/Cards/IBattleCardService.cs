namespace Fenrook.Battle.Cards;

/// <summary>What a card pick asks of the card service: three options for a side's field state.</summary>
public interface IBattleCardService
{
    IBattleCard?[] GenerateNewOptions(List<BattleCharacterAmount> fieldState, Team team, int turnNumber, int deploymentIndex);
}
