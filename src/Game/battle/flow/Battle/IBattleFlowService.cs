namespace Fenrook.Battle;

/// <summary>Runs one battle flow to its end.</summary>
public interface IBattleFlowService
{
    /// <summary>True when the player won.</summary>
    Task<bool> ExecuteBattleFlowAsync(BattleType battleType, CancellationToken cancellationToken);
}
