using Fenrook.Battle.Cards;

namespace Fenrook.Battle.Commands;

/// <summary>Chooses a card of a pick and, for a targeted card, a slot.</summary>
public interface IDeploymentSelector
{
    Task<CardSelection> SelectCardAndTargetAsync(Team team, IBattleCard?[] options, int turnNumber, int deploymentIndex, CancellationToken cancellationToken);

    Task CleanUpAsync(CancellationToken cancellationToken);
}
