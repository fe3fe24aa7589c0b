/*
 * Passes each call on to the one LumenoAnalyticsProvider given at construction. Events, user
 * properties and ids go to the provider itself, purchase reports to its TransactionValidator.
 * Nothing is caught or converted here, so exceptions and tasks reach the caller as they came.
 */
using Lumeno.Analytics.Client;
using Lumeno.Analytics.Shared.Common.Objects;

namespace Ostrel.Analytics;

/// <summary>The maker's analytics client as the wrapper uses it.</summary>
public sealed class LumenoProviderClient : ILumenoAnalyticsClient
{
    public LumenoProviderClient(LumenoAnalyticsProvider provider) =>
        Provider = provider ?? throw new ArgumentNullException(nameof(provider));

    public LumenoAnalyticsProvider Provider { get; }

    public void SendEvent(string name, IReadOnlyDictionary<string, object> parameters) => Provider.SendEvent(name, parameters);

    public void SetUserProperty(string name, object value) => Provider.SetUserProperty(name, value);

    public void SetUserId(string userId, string userPseudoId) => Provider.SetUserId(userId, userPseudoId);

    public Task<ValidationResponse> PrepareTransactionAsync(string productId, bool isTest, float baseCost, string? paymentId, string? bundleId,
        CancellationToken cancellationToken) =>
        Provider.TransactionValidator.PrepareTransactionAsync(productId, isTest, baseCost, paymentId, bundleId, cancellationToken);

    /// <summary>
    /// Several neighbouring arguments are strings, so the compiler would not notice two of them
    /// swapped; keep the order in step with the validator's. Unlike PrepareTransactionAsync, this
    /// call takes no cancellation token, so a caller cannot stop it through one.
    /// </summary>
    public Task<ValidationResponse> ValidateTransactionAsync(string productId, string transactionId, string receiptData, bool isTest,
        float baseCost, string? currencyCode, float grossAmount, string? paymentId, string? bundleId, string? signature,
        string? adjustRevenueToken, string? adjustId) =>
        Provider.TransactionValidator.ValidateTransactionAsync(productId, transactionId, receiptData, isTest, baseCost, currencyCode,
            grossAmount, paymentId, bundleId, signature, adjustRevenueToken, adjustId);
}
