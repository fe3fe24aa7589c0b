namespace Ostrel.Analytics;

/// <summary>Makes (or hands back) the process-wide analytics client for the key and the two ids.</summary>
public interface ILumenoAnalyticsClientFactory
{
    ILumenoAnalyticsClient Create(string apiKey, string userId, string userPseudoId);
}
