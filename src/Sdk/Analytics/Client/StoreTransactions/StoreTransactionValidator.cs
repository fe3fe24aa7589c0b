using Lumeno.Analytics.Client.Connection;
using Lumeno.Analytics.Client.Sender;
using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Analytics.Shared.Common.Objects.Enums;
using Lumeno.Client.Core.Logger;

namespace Lumeno.Analytics.Client.StoreTransactions;

/// <summary>
/// The purchase reporter's surface. The store-transaction calls are not connected yet: every step
/// answers <see cref="ResponseError.RequestFailed"/> (after disposal <see cref="ResponseError.ObjectDisposed"/>),
/// and never throws.
/// </summary>
public class StoreTransactionValidator : IDisposable
{
    private readonly EventProcessorSettings _settings;
    private readonly EventProcessor _eventProcessor;
    private readonly ICategoryLogger _logger;
    private bool _isDisposed;

    public StoreTransactionValidator(
        EventProcessorSettings settings,
        BackendConnectionSettings? connectionSettings,
        EventProcessor eventProcessor,
        ILoggerFactory loggerFactory)
    {
        _settings = settings;
        _eventProcessor = eventProcessor;
        _logger = loggerFactory.CreateLogger<StoreTransactionValidator>();
    }

    public Task<ValidationResponse> PrepareTransactionAsync(
        string productId,
        bool isTest,
        float baseCost = 0,
        string? paymentId = null,
        string? bundleId = null,
        CancellationToken cancellationToken = default)
    {
        var response = CreateValidationResponse(_isDisposed ? ResponseError.ObjectDisposed : ResponseError.RequestFailed);
        response.IsValid ??= false;
        return Task.FromResult(response);
    }

    public Task<ValidationResponse> ValidateTransactionAsync(
        string productId,
        string transactionId,
        string receiptData,
        bool isTest,
        float baseCost = 0,
        string? currencyCode = null,
        float grossAmount = 0,
        string? paymentId = null,
        string? bundleId = null,
        string? signature = null,
        string? adjustRevenueToken = null,
        string? adjustId = null) =>
        Task.FromResult(CreateValidationResponse(_isDisposed ? ResponseError.ObjectDisposed : ResponseError.RequestFailed));

    public virtual void Dispose()
    {
        _isDisposed = true;
        GC.SuppressFinalize(this);
    }

    private static ValidationResponse CreateValidationResponse(ResponseError error, bool? isValid = null) =>
        new(DateTime.UtcNow, error == ResponseError.None ? null : [error], isValid);
}
