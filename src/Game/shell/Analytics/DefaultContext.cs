namespace Ostrel.Analytics;

/// <summary>The context of every game event, made anew for each; fields in the order the stubs write them.</summary>
public sealed class DefaultContext
{
    public float TimeInGame;
    public float CurrentSessionDuration;
    public int SessionNumber;
    public string Online = "False";
    public int AverageFps;
    public int BattlesCompleted;
    public string InstalledVersion = string.Empty;
    public int AbTest;
    public string AbTestName = string.Empty;
}
