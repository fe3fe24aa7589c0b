/*
 * Answers the analytics calls without any client: events become log lines built by AnalyticsJson,
 * and purchase reports wait briefly and then return a fixed response. It needs no start-up, as
 * InitializeAsync only logs, and it keeps no state between calls.
 */
using Fenrook.Engine;
using Fenrook.Logging;
using Lumeno.Analytics.Shared.Common.Objects;

namespace Ostrel.Analytics;

/// <summary>Stands in for the maker's analytics provider in development (or with analytics off): logs, makes no client.</summary>
public sealed class StubLumenoAnalyticsService : ILumenoAnalyticsService
{
    private readonly IFenrookLogger _logger;

    public StubLumenoAnalyticsService(ILoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(loggerFactory);
        _logger = loggerFactory.Create<StubLumenoAnalyticsService>();
    }

    public ValueTask InitializeAsync(CancellationToken cancellationToken)
    {
        _logger.Log("Initialized");
        return ValueTask.CompletedTask;
    }

    public void SendEvent(string name, Dictionary<string, object> data) => _logger.Log(AnalyticsJson.Line(name, data));

    public void SendEvent(string name, Dictionary<string, object> data, DefaultContext ctx) => _logger.Log(AnalyticsJson.Line(name, data, ctx));

    /// <summary>
    /// The arguments do not affect the response, which is stamped with the local time after the
    /// wait. The token reaches only the delay, so the log line is written even for a call that is
    /// already cancelled.
    /// </summary>
    public async Task<ValidationResponse> PrepareTransactionAsync(string productId, bool isTest, float baseCost = 0f, string? paymentId = null,
        string? bundleId = null, CancellationToken cancellationToken = default)
    {
        _logger.Log("PrepareTransactionAsync");
        await FrameTask.Delay(1f, DelayClock.Unscaled, FramePhase.Update, cancellationToken);
        return new ValidationResponse(DateTime.Now, null, true);
    }

    /// <summary>
    /// Gives the same fixed response as PrepareTransactionAsync, whatever receipt is passed; with
    /// no token to hand on, the wait runs its full length.
    /// </summary>
    public async Task<ValidationResponse> ValidateTransactionAsync(string productId, string transactionId, string receiptData, bool isTest,
        float baseCost = 0f, string? currencyCode = null, float grossAmount = 0f, string? paymentId = null, string? bundleId = null,
        string? signature = null)
    {
        _logger.Log("ValidateTransactionAsync");
        await FrameTask.Delay(1f, DelayClock.Unscaled);
        return new ValidationResponse(DateTime.Now, null, true);
    }

    public override string ToString() => nameof(StubLumenoAnalyticsService);
}
