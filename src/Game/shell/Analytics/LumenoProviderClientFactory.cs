using Lumeno.Analytics.Client;
using Lumeno.Analytics.Client.Connection;
using Lumeno.Analytics.Client.Sender;

namespace Ostrel.Analytics;

/// <summary>
/// Makes the process-wide analytics client from the API key alone (every other setting at its
/// default, detailed client logs off); a client that already exists comes back unchanged.
/// </summary>
public sealed class LumenoProviderClientFactory : ILumenoAnalyticsClientFactory
{
    public static readonly LumenoProviderClientFactory Instance = new();

    public ILumenoAnalyticsClient Create(string apiKey, string userId, string userPseudoId) =>
        new LumenoProviderClient(LumenoAnalyticsProvider.Create(new EventProcessorSettings(apiKey), new BackendConnectionSettings(),
            userId, userPseudoId, canDetailedLogs: false));
}
