using Lumeno.Analytics.Shared.Common.Objects;

namespace Ostrel.Analytics;

/// <summary>What the wrapper needs of the maker's analytics client: events, user properties, ids and the purchase reporter.</summary>
public interface ILumenoAnalyticsClient
{
    void SendEvent(string name, IReadOnlyDictionary<string, object> parameters);

    void SetUserProperty(string name, object value);

    void SetUserId(string userId, string userPseudoId);

    Task<ValidationResponse> PrepareTransactionAsync(string productId, bool isTest, float baseCost, string? paymentId, string? bundleId,
        CancellationToken cancellationToken);

    Task<ValidationResponse> ValidateTransactionAsync(string productId, string transactionId, string receiptData, bool isTest,
        float baseCost, string? currencyCode, float grossAmount, string? paymentId, string? bundleId, string? signature,
        string? adjustRevenueToken, string? adjustId);
}
