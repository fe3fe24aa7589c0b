/*
 * Serves as the analytics client and as the factory that creates it, so a test can inspect the
 * same object the application was given. Each method first adds a line to Calls, which keeps the
 * order across methods, and answers at once without any network.
 */
using Lumeno.Analytics.Shared.Common.Objects;
using Ostrel.Analytics;

namespace Fenrook.Game.Tests.Startup;

/// <summary>Stands for the maker's analytics client and its factory: records everything, in order.</summary>
internal sealed class RecordingLumenoClient : ILumenoAnalyticsClient, ILumenoAnalyticsClientFactory
{
    public List<string> Calls { get; } = [];

    public List<(string Name, Dictionary<string, object> Parameters, Dictionary<string, object> Properties)> Events { get; } = [];

    public Dictionary<string, object> Properties { get; } = [];

    /// <summary>
    /// Set only by a Create that succeeds; the key is left out of the Calls line.
    /// </summary>
    public string? ApiKey { get; private set; }

    public Exception? CreateFailure { get; set; }

    public ILumenoAnalyticsClient Create(string apiKey, string userId, string userPseudoId)
    {
        Calls.Add($"Create({userId}, {userPseudoId})");
        // The attempt is already in Calls when this throws, while ApiKey stays as it was.
        if (CreateFailure is not null)
        {
            throw CreateFailure;
        }

        ApiKey = apiKey;
        return this;
    }

    public void SendEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        Calls.Add($"SendEvent({name})");
        // Both dictionaries are copied, so a property set after the event does not show up in that
        // event's entry.
        Events.Add((name, new Dictionary<string, object>(parameters), new Dictionary<string, object>(Properties)));
    }

    public void SetUserProperty(string name, object value)
    {
        Calls.Add($"SetUserProperty({name})");
        // A repeated name keeps the last value; Calls has the name only.
        Properties[name] = value;
    }

    public void SetUserId(string userId, string userPseudoId) => Calls.Add($"SetUserId({userId}, {userPseudoId})");

    public Task<ValidationResponse> PrepareTransactionAsync(string productId, bool isTest, float baseCost, string? paymentId, string? bundleId,
        CancellationToken cancellationToken)
    {
        Calls.Add($"PrepareTransaction({productId})");
        return Task.FromResult(new ValidationResponse(DateTime.UtcNow, null, true));
    }

    public Task<ValidationResponse> ValidateTransactionAsync(string productId, string transactionId, string receiptData, bool isTest,
        float baseCost, string? currencyCode, float grossAmount, string? paymentId, string? bundleId, string? signature,
        string? adjustRevenueToken, string? adjustId)
    {
        // A null argument prints as nothing, for example "ValidateTransaction(gems, , )".
        Calls.Add($"ValidateTransaction({productId}, {adjustRevenueToken}, {adjustId})");
        return Task.FromResult(new ValidationResponse(DateTime.UtcNow, null, true));
    }
}
