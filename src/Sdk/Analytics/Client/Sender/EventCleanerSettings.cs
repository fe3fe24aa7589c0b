namespace Lumeno.Analytics.Client.Sender;

/// <summary>Per-event exceptions to the parameter limit.</summary>
public class EventCleanerSettings
{
    private const int InitialCapacity = 3;

    /// <summary>Event name to the parameter count that an event of that name may carry instead of the general limit.</summary>
    public Dictionary<string, int> MaxEventParameters { get; } = new(InitialCapacity, StringComparer.Ordinal);
}
