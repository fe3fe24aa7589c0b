namespace Fenrook.Persistence;

/// <summary>The save state: every piece of persistent progress. The JSON keys are the field names, in this order.</summary>
public sealed class GameState
{
    public PlayerState PlayerState = new();

    public AnalyticsState AnalyticsState = new();
}
