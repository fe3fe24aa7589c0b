/*
 * Adds start-up and two purchase reports to the plain event calls, so a caller can hold one type
 * whether a real client or the logging stub answers. With analytics on, InitializeAsync must have
 * made the client before a purchase report is sent.
 */
using Lumeno.Analytics.Shared.Common.Objects;

namespace Ostrel.Analytics;

/// <summary>The analytics provider over the maker's own analytics client, with its purchase reports.</summary>
public interface ILumenoAnalyticsService : IAnalyticsProvider
{
    ValueTask InitializeAsync(CancellationToken cancellationToken);

    Task<ValidationResponse> PrepareTransactionAsync(string productId, bool isTest, float baseCost = 0f, string? paymentId = null,
        string? bundleId = null, CancellationToken cancellationToken = default);

    Task<ValidationResponse> ValidateTransactionAsync(string productId, string transactionId, string receiptData, bool isTest,
        float baseCost = 0f, string? currencyCode = null, float grossAmount = 0f, string? paymentId = null, string? bundleId = null,
        string? signature = null);
}
