namespace Ostrel.Analytics;

/// <summary>Where the wrapper's client comes from in this build.</summary>
public static class LumenoAnalyticsClients
{
    public static ILumenoAnalyticsClientFactory Default => UnavailableLumenoClientFactory.Instance;
}
