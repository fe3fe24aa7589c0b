namespace Lumeno.Analytics.Client.Sender;

/// <summary>The user's sessions as the client counts them.</summary>
public interface IAnalyticsSessionTracker
{
    DateTime UtcFirstSessionStart { get; }

    int SessionCount { get; }

    event Action<IAnalyticsSessionTracker>? SessionStarted;
}
