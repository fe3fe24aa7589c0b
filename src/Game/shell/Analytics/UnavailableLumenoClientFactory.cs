namespace Ostrel.Analytics;

/// <summary>Used while this build carries no analytics client: creating one fails with a clear error, which the start-up logs.</summary>
public sealed class UnavailableLumenoClientFactory : ILumenoAnalyticsClientFactory
{
    public static readonly UnavailableLumenoClientFactory Instance = new();

    public ILumenoAnalyticsClient Create(string apiKey, string userId, string userPseudoId) =>
        throw new NotSupportedException("This build carries no analytics client.");
}
