namespace Lumeno.Analytics.Client.Diagnostics;

/// <summary>Profiling hooks; they do nothing in this build.</summary>
public static class ProfilerUtility
{
    public static int TakeInitialSnapshot(string name) => 0;

    public static void TakeSecondarySnapshot(int snapshotId, string name)
    {
    }
}
