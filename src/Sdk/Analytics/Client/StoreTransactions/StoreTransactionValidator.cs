/*
 * Sends purchase reports one at a time over a connection of its own. Both public methods fill a
 * transaction record and pass it to ProcessTransactionAsync, which completes it, logs the start,
 * sends it through SendAsync and turns a failure into a response. Log events take the ordinary
 * route through EventProcessor, apart from the report itself. Dispose can arrive at any point, so
 * _disposeGate guards the fields that settle whether Dispose or a departing step releases the
 * connection and the semaphore.
 */
using System.Globalization;
using Grpc.Core;
using Lumeno.Analytics.Client.Connection;
using Lumeno.Analytics.Client.Sender;
using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Analytics.Shared.Common.Objects.Constants;
using Lumeno.Analytics.Shared.Common.Objects.Enums;
using Lumeno.Analytics.Shared.Services.Contracts;
using Lumeno.Client.Core.Logger;

namespace Lumeno.Analytics.Client.StoreTransactions;

/// <summary>
/// Reports a store purchase to the back end's store-transaction service in two steps (prepare
/// before, validate after, with the receipt) and logs every step as "store_transaction_log"
/// events. It never throws for a failed, timed-out or cancelled request, nor when disposed while a
/// step starts: every failure is a <see cref="ValidationResponse"/> carrying one error code.
/// </summary>
public class StoreTransactionValidator : IDisposable
{
    internal const string LogEventName = EventName.StoreTransactionLog;
    internal const int MaxLogMessageLength = 100;
    internal const int MinReplacedTransactionIdLength = 51;

    /// <summary>\\\"orderId\\\":\\\" as it stands in a receipt whose JSON was escaped twice.</summary>
    internal const string OrderIdMarker = "\\\\\\\"orderId\\\\\\\":\\\\\\\"";

    private const string PrepareOperation = "Prepare";
    private const string ValidateOperation = "Validate";
    /// <summary>
    /// Names the single event in the batch that travels inside the transaction record.
    /// </summary>
    private const string UnusedEventName = "unused";

    private readonly EventProcessorSettings _settings;
    private readonly EventProcessor _eventProcessor;
    private readonly RuntimeServiceProvider _serviceProvider;
    private readonly CancellationTokenSource _cancellationSource;
    private readonly ICategoryLogger _logger;
    private readonly Lock _disposeGate = new();
    private volatile bool _isDisposed;
    /// <summary>
    /// Admits one request at a time. Dispose sets it to null, which SendAsync takes as the sign to
    /// stop.
    /// </summary>
    private volatile SemaphoreSlim? _sendLock;
    /// <summary>
    /// Set under _disposeGate when a step that holds the send lock is about to call. Dispose reads
    /// it to choose between disposing the connection itself and leaving that to the step.
    /// </summary>
    private bool _isCallActive;
    /// <summary>
    /// Steps that are waiting for the send lock or holding it. While it is above zero Dispose
    /// leaves the semaphore alone.
    /// </summary>
    private int _lockUsers;

    public StoreTransactionValidator(
        EventProcessorSettings settings,
        BackendConnectionSettings? connectionSettings,
        EventProcessor eventProcessor,
        ILoggerFactory loggerFactory)
        : this(settings, connectionSettings, eventProcessor, loggerFactory, static (s, f) => new RuntimeServiceProvider(s, f))
    {
    }

    /// <summary>Lets the client (and tests) choose how the reporter's own connection is made.</summary>
    internal StoreTransactionValidator(
        EventProcessorSettings settings,
        BackendConnectionSettings? connectionSettings,
        EventProcessor eventProcessor,
        ILoggerFactory loggerFactory,
        Func<BackendConnectionSettings?, ILoggerFactory, RuntimeServiceProvider> createConnection)
    {
        ArgumentNullException.ThrowIfNull(createConnection);
        _sendLock = new SemaphoreSlim(1, 1);
        _settings = settings;
        _eventProcessor = eventProcessor;
        _logger = loggerFactory.CreateLogger<StoreTransactionValidator>();
        // This object owns the connection and disposes it, here or when the last call ends.
        _serviceProvider = createConnection(connectionSettings, loggerFactory);
        _cancellationSource = new CancellationTokenSource();
    }

    public async Task<ValidationResponse> PrepareTransactionAsync(
        string productId,
        bool isTest,
        float baseCost = 0,
        string? paymentId = null,
        string? bundleId = null,
        CancellationToken cancellationToken = default)
    {
        // The empty batch is a filler that CompleteTransaction replaces. Fields not known before
        // the purchase, such as receipt and transaction id, stay null.
        var transaction = new StoreTransactionDto(
            new EventBatchDto(),
            bundleId,
            productId,
            transactionId: null,
            paymentId,
            receiptData: null,
            signature: null,
            isTest,
            baseCost,
            currencyCode: null,
            grossAmount: 0,
            requestId: null,
            adjustRevenueToken: null,
            adjustId: null);
        var response = await ProcessTransactionAsync(
            transaction,
            PrepareOperation,
            static (client, record) => client.PrepareTransactionAsync(record),
            cancellationToken).ConfigureAwait(false);
        // Responses built here for an error carry no verdict, so a prepare step that failed or was
        // cancelled reports false. ValidateTransactionAsync leaves such a verdict null.
        response.IsValid ??= false;
        return response;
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
        string? adjustId = null)
    {
        var transaction = new StoreTransactionDto(
            new EventBatchDto(),
            bundleId,
            productId,
            PrepareTransactionId(receiptData, transactionId),
            paymentId,
            receiptData,
            signature,
            isTest,
            baseCost,
            currencyCode,
            grossAmount,
            requestId: null,
            adjustRevenueToken,
            adjustId);
        // The caller can't cancel a validation; only Dispose stops it.
        return ProcessTransactionAsync(
            transaction,
            ValidateOperation,
            static (client, record) => client.ValidateTransactionAsync(record),
            CancellationToken.None);
    }

    public virtual void Dispose()
    {
        SemaphoreSlim? sendLock;
        bool isCallActive;
        lock (_disposeGate)
        {
            if (_isDisposed)
            {
                return;
            }

            // Set before the cancellation below, so a step that wakes up cancelled by Dispose
            // already finds the flag true.
            _isDisposed = true;
            sendLock = _sendLock;
            _sendLock = null;
            isCallActive = _isCallActive;
            if (_lockUsers > 0)
            {
                // Disposing a semaphore forgets its waiters, and a cancelled waiter then waits for
                // ever: the last step that leaves it disposes it.
                sendLock = null;
            }
        }

        // Cancelling runs the steps' callbacks, so it happens outside the gate.
        if (!_cancellationSource.IsCancellationRequested)
        {
            _cancellationSource.Cancel();
        }

        // From here on reading the source's Token throws ObjectDisposedException, which
        // ProcessTransactionAsync expects and catches.
        _cancellationSource.Dispose();

        // Disposing the channel under a call that is being cancelled is a known deadlock of the
        // gRPC client: the call under way disposes the channel when it ends.
        if (!isCallActive)
        {
            _serviceProvider.Dispose();
        }

        sendLock?.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The order id that follows the marker in a receipt, in place of a transaction id longer than
    /// 50 characters; otherwise the transaction id unchanged.
    /// </summary>
    internal static string? PrepareTransactionId(string? receipt, string? transactionId)
    {
        // An id of 50 characters is kept and one of 51 is a candidate for replacement. Without a
        // receipt there is nothing to replace it with.
        if (string.IsNullOrEmpty(receipt) || transactionId is null || transactionId.Length < MinReplacedTransactionIdLength)
        {
            return transactionId;
        }

        var marker = receipt.IndexOf(OrderIdMarker, StringComparison.Ordinal);
        if (marker < 0)
        {
            return transactionId;
        }

        var start = marker + OrderIdMarker.Length;
        // The value ends at the backslash that begins the next escaped quote: if ABC-1 and then a
        // backslash follow the marker, the result is ABC-1.
        var end = receipt.IndexOf('\\', start);
        // If no backslash follows (-1) or the value is empty (end equals start), the given id is
        // used after all.
        return end > start ? receipt[start..end] : transactionId;
    }

    /// <summary>
    /// ResponseError.None gives a null error list, not an empty one. The time is the local
    /// machine's UTC clock.
    /// </summary>
    private static ValidationResponse CreateValidationResponse(ResponseError error, bool? isValid = null) =>
        new(DateTime.UtcNow, error == ResponseError.None ? null : [error], isValid);

    /// <summary>
    /// Looks for a TimeoutException at any depth of the inner exceptions, but for the gRPC deadline
    /// status only on the outermost one.
    /// </summary>
    private static bool IsTimeout(Exception failure)
    {
        for (var inner = failure; inner is not null; inner = inner.InnerException)
        {
            if (inner is TimeoutException)
            {
                return true;
            }
        }

        return failure is RpcException { StatusCode: StatusCode.DeadlineExceeded };
    }

    private async Task<ValidationResponse> ProcessTransactionAsync(
        StoreTransactionDto transaction,
        string operation,
        Func<IStoreTransactionService, StoreTransactionDto, Task<ValidationResponse?>> processor,
        CancellationToken externalCancellation)
    {
        if (_isDisposed)
        {
            return CreateValidationResponse(ResponseError.ObjectDisposed);
        }

        CancellationTokenSource linked;
        try
        {
            // Either Dispose or the caller's token cancels the linked source, so the steps below
            // watch a single token.
            linked = CancellationTokenSource.CreateLinkedTokenSource(_cancellationSource.Token, externalCancellation);
        }
        catch (ObjectDisposedException)
        {
            // Dispose ran between the check above and here.
            return CreateValidationResponse(ResponseError.ObjectDisposed);
        }

        // Disposing the linked source removes its registrations from both parent tokens, which may
        // live much longer than this request.
        using (linked)
        {
            if (linked.IsCancellationRequested)
            {
                // A request cancelled before it starts is answered without a log event. The flag
                // tells the two causes apart.
                return CreateValidationResponse(_isDisposed ? ResponseError.ObjectDisposed : ResponseError.RequestCancelled);
            }

            // Needs no try block here, since this method and LogEventInfo catch their own
            // failures.
            CompleteTransaction(transaction);
            LogEventInfo(transaction, operation + " Client Starting");
            try
            {
                // A missing reply is thrown as an exception so that it takes the same path as a
                // failed request and ends as RequestFailed.
                var reply = await SendAsync(transaction, processor, linked.Token).ConfigureAwait(false)
                    ?? throw new InvalidOperationException("The back end sent no reply.");
                LogEventInfo(transaction, string.Format(CultureInfo.InvariantCulture, "{0} Client Response: {1}", operation, reply));
                return reply;
            }
#pragma warning disable CA1031 // Every failure of the request becomes an error code for the caller.
            catch (Exception failure)
#pragma warning restore CA1031
            {
                // The token's state is read now, after the failure, because it tells a cancelled
                // request from a broken one.
                return HandleRequestError(transaction, operation, failure, linked.IsCancellationRequested);
            }
        }
    }

    private async Task<ValidationResponse?> SendAsync(
        StoreTransactionDto transaction,
        Func<IStoreTransactionService, StoreTransactionDto, Task<ValidationResponse?>> processor,
        CancellationToken cancellationToken)
    {
        SemaphoreSlim sendLock;
        lock (_disposeGate)
        {
            // After Dispose the field is null and the step ends as cancelled. The throw comes
            // before the count is raised and outside the try block, so nothing has to be undone.
            sendLock = _sendLock ?? throw new OperationCanceledException(cancellationToken);
            _lockUsers++;
        }

        // Stays false if the wait is cancelled, so that LeaveSendLock doesn't release a lock that
        // was never obtained.
        var isHeld = false;
        try
        {
            await sendLock.WaitAsync(cancellationToken).ConfigureAwait(false);
            isHeld = true;
            lock (_disposeGate)
            {
                // Dispose may have run while this step was waiting. Checking and setting
                // _isCallActive under one gate means that Dispose either sees the call and leaves
                // the connection open, or this step stops before using it.
                if (_isDisposed)
                {
                    throw new OperationCanceledException(cancellationToken);
                }

                _isCallActive = true;
            }

            var client = _serviceProvider.CreateService<IStoreTransactionService>(_settings.ApiKey)
                .WithCancellationToken(cancellationToken);
            // Awaited rather than returned as a task; otherwise the finally block would give up
            // the lock while the call was still running.
            return await processor(client, transaction).ConfigureAwait(false);
        }
        finally
        {
            LeaveSendLock(sendLock, isHeld);
        }
    }

    private void LeaveSendLock(SemaphoreSlim sendLock, bool isHeld)
    {
        bool isChannelLeft;
        bool isLockLeft;
        lock (_disposeGate)
        {
            isChannelLeft = _isCallActive && _isDisposed;
            _isCallActive = false;
            // A waiter that was cancelled holds nothing, and releasing for it would let a second
            // request in beside the current one. After Dispose no step may enter, so no release is
            // needed.
            if (isHeld && !_isDisposed)
            {
                sendLock.Release();
            }

            _lockUsers--;
            // With one holder and one waiter at the time of Dispose, the count goes from 2 to 1 to
            // 0, and the second to leave disposes the semaphore.
            isLockLeft = _isDisposed && _lockUsers == 0;
        }

        if (isChannelLeft)
        {
            _serviceProvider.Dispose();
        }

        if (isLockLeft)
        {
            sendLock.Dispose();
        }
    }

    /// <summary>
    /// Gives the record a fresh request id and a batch with one event, which carries the user,
    /// device, app and session data. That batch isn't among the active ones, so it leaves only with
    /// this report.
    /// </summary>
    private void CompleteTransaction(StoreTransactionDto transaction)
    {
        try
        {
            // Set first, so the record has an id even if building the batch fails.
            transaction.RequestId = Guid.NewGuid().ToString("D");
            var batch = _eventProcessor.CreateEmptyBatch();
            transaction.Batch = batch;
            batch.Events!.Add(_eventProcessor.CreateEventInternal(UnusedEventName));
        }
#pragma warning disable CA1031 // The purchase still goes out without the embedded batch.
        catch (Exception failure)
#pragma warning restore CA1031
        {
            _logger.LogError("Failed to prepare event batch: " + failure.Message, failure);
        }
    }

    /// <summary>
    /// Cancellation by our token or by Dispose is tested first and wins over any kind of failure.
    /// Otherwise a gRPC Cancelled status counts as cancelled only without a TimeoutException in its
    /// chain; with one, or with DeadlineExceeded, the answer is RequestFailed.
    /// </summary>
    private ValidationResponse HandleRequestError(StoreTransactionDto transaction, string operation, Exception failure, bool isCancelled)
    {
        // Only our own token or Dispose makes a cancellation: a request that timed out failed.
        var isCancellation = isCancelled
            || _isDisposed
            || (!IsTimeout(failure) && failure is RpcException { StatusCode: StatusCode.Cancelled });
        if (isCancellation)
        {
            LogEventInfo(transaction, operation + " Client Request Cancelled: " + (_isDisposed ? "Disposed" : "External"));
            // Also the code for a request that Dispose interrupted; ObjectDisposed is kept for one
            // that hadn't started.
            return CreateValidationResponse(ResponseError.RequestCancelled);
        }

        LogEventInfo(transaction, operation + " Client Request Failed: " + failure.Message);
        return CreateValidationResponse(ResponseError.RequestFailed);
    }

    private void LogEventInfo(StoreTransactionDto transaction, string message)
    {
        try
        {
            // Exactly 100 characters pass uncut. Replies and exception messages can be longer, and
            // only their beginning is logged.
            if (message.Length > MaxLogMessageLength)
            {
                message = message[..MaxLogMessageLength];
            }

            var parameters = new List<EventParameter> { new("message", message) };
            transaction.ApplyParameters(parameters, canReceipt: false);
            // Joins the newest active batch like any other event. Once the event processor is
            // disposed it is dropped there without an exception.
            _eventProcessor.AddEventInternal(LogEventName, parameters, isForceNewBatch: false);
        }
#pragma warning disable CA1031 // A lost log event must not turn the purchase report into an error.
        catch (Exception failure)
#pragma warning restore CA1031
        {
            _logger.LogError("Failed to log store transaction event: " + failure.Message, failure);
        }
    }
}
