namespace Ostrel.Analytics;

/// <summary>A receiver of the game's analytics events. The payload's keys keep their insertion order.</summary>
public interface IAnalyticsProvider
{
    void SendEvent(string name, Dictionary<string, object> data);

    void SendEvent(string name, Dictionary<string, object> data, DefaultContext ctx);
}
