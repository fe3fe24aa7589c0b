namespace Fenrook.Battle;

public sealed partial class TurnBasedBattleFlow
{
    /// <summary>The result of one side's turn; a cancelled player aim is handled inside the turn.</summary>
    public enum TurnResult
    {
        Completed = 0,
        RestartTurn = 1,
    }
}
