namespace Fenrook.Persistence;

/// <summary>The figures the analytics facade keeps across runs. A new one gets a new player id.</summary>
public sealed class AnalyticsState
{
    /// <summary>The player's id for analytics: 36 characters, lowercase hexadecimal in groups of 8-4-4-4-12.</summary>
    public string Guid = System.Guid.NewGuid().ToString("D");

    /// <summary>Seconds of play counted by the analytics facade.</summary>
    public float TimeInGame;

    public int SessionNumber;

    public int BattlesCompleted;

    public bool HasCompletedFirstLoading;
}
