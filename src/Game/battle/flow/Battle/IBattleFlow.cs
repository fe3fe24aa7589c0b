namespace Fenrook.Battle;

/// <summary>One battle's logic, run once and then disposed.</summary>
public interface IBattleFlow
{
    /// <summary>True when the player won.</summary>
    Task<bool> ExecuteBattleLogicAsync(CancellationToken cancellationToken);

    void Dispose();
}
