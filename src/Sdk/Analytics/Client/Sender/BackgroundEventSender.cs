/*
 * Drains the batch cache to the remote event service, from a repeating loop or from a forced pass
 * on demand. Both go through SendCacheAsync, where a semaphore admits one pass at a time. The
 * cancellation source and the service bound to its token form a pair, read and replaced under a
 * lock. Stopping cancels that pair and puts a fresh one in its place, so sending can be started
 * again; disposing cancels it for good. The constructor already starts the loop.
 */
using Lumeno.Analytics.Client.Connection;
using Lumeno.Analytics.Shared.Services.Contracts;
using Lumeno.Client.Core.Logger;

namespace Lumeno.Analytics.Client.Sender;

/// <summary>
/// Sends the cached batches from a loop on the thread pool: one pass every SendInterval, oldest
/// batch first, a random pause between batches; an accepted batch is removed, a refused one ends
/// the pass and is offered first again in the next.
/// </summary>
public class BackgroundEventSender : IDisposable
{
    private readonly EventBatchCache _cache;
    private readonly EventProcessorSettings _settings;
    private readonly TimeProvider _timeProvider;
    private readonly ICategoryLogger _logger;
    private readonly RuntimeServiceProvider _serviceProvider;
    private readonly int _minSendDelayMilliseconds;
    private readonly int _maxSendDelayMilliseconds;
    private readonly Random _random;
    /// <summary>
    /// One permit, so a forced pass and the loop cannot offer the same batch at once. A semaphore
    /// is used because a pass awaits while holding it, which a lock does not allow.
    /// </summary>
    private readonly SemaphoreSlim _sendLock;
    /// <summary>
    /// Guards _cancellationSource and _eventService, which must be swapped together.
    /// </summary>
    private readonly Lock _sendControlLock = new();
    private IEventService _eventService;
    private CancellationTokenSource _cancellationSource;
    /// <summary>
    /// After construction, touched only while _sendLock is held. Starting at MinValue makes the
    /// cleanup due on the first pass.
    /// </summary>
    private DateTime _lastCacheCleanup;
    private bool _isBackgroundSendStarted;
    /// <summary>
    /// Volatile because the loop reads it on pool threads while Dispose sets it on the caller's.
    /// </summary>
    private volatile bool _isDisposed;

    public BackgroundEventSender(
        EventBatchCache cache,
        EventProcessorSettings settings,
        BackendConnectionSettings? connectionSettings,
        TimeProvider timeProvider,
        ILoggerFactory loggerFactory)
        : this(cache, settings, connectionSettings, timeProvider, loggerFactory, ClientEnvironment.FromCurrentEngine())
    {
    }

    internal BackgroundEventSender(
        EventBatchCache cache,
        EventProcessorSettings settings,
        BackendConnectionSettings? connectionSettings,
        TimeProvider timeProvider,
        ILoggerFactory loggerFactory,
        ClientEnvironment environment)
    {
        _random = new Random();
        _sendLock = new SemaphoreSlim(1, 1);
        _lastCacheCleanup = DateTime.MinValue;
        ArgumentNullException.ThrowIfNull(cache);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(timeProvider);
        ArgumentNullException.ThrowIfNull(loggerFactory);
        ArgumentNullException.ThrowIfNull(environment);
        _cache = cache;
        _settings = settings;
        _timeProvider = timeProvider;
        _logger = loggerFactory.CreateLogger<BackgroundEventSender>();
        _serviceProvider = environment.CreateConnection(connectionSettings, loggerFactory);
        _cancellationSource = new CancellationTokenSource();
        // Needs the connection and the source created just above, since the service is bound to
        // that source's token.
        _eventService = CreateEventService(_cancellationSource.Token);
        // The cast drops fractions of a millisecond: 1.9 ms becomes 1.
        _minSendDelayMilliseconds = (int)settings.MinSendDelay.TotalMilliseconds;
        _maxSendDelayMilliseconds = (int)settings.MaxSendDelay.TotalMilliseconds;
        // Comes last because the loop may run at once on another thread and read the fields set
        // above.
        StartBackgroundSend();
    }

    /// <summary>The running loop, for tests that wait for it to end.</summary>
    internal Task? LoopTask { get; private set; }

    /// <summary>
    /// Binding the token to the service lets one cancellation end its remote calls without passing
    /// a token to each.
    /// </summary>
    public IEventService CreateEventService(CancellationToken cancellationToken) =>
        _serviceProvider.CreateService<IEventService>(_settings.ApiKey).WithCancellationToken(cancellationToken);

    /// <summary>
    /// Returns true when the cache has been emptied or was empty already, and false when a batch
    /// failed or the sender is disposed. Cancellation seen outside the send step is thrown to the
    /// caller.
    /// </summary>
    public async Task<bool> SendCacheAsync(IEventService eventService, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(eventService);
        cancellationToken.ThrowIfCancellationRequested();
        if (_isDisposed)
        {
            return false;
        }

        await _sendLock.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            if (_timeProvider.UtcNow - _lastCacheCleanup > _settings.DiskCacheCleanupInterval)
            {
                await _cache.CleanupAsync(cancellationToken).ConfigureAwait(false);
                _lastCacheCleanup = _timeProvider.UtcNow;
            }

            var (name, data) = await _cache.GetNextAsync(cancellationToken).ConfigureAwait(false);
            while (name is not null || data is not null)
            {
                cancellationToken.ThrowIfCancellationRequested();
                try
                {
                    // The batch is removed only after the call has completed, so an interrupted
                    // send leaves it in the cache. The catch covers the removal as well as the
                    // call, and a cancelled call counts as a failure too.
                    await eventService.ApplyBatchAsync(data!).ConfigureAwait(false);
                    await _cache.RemoveAsync(name!, cancellationToken).ConfigureAwait(false);
                }
                catch (Exception)
                {
                    // Takes no token, so the failure is recorded even when cancellation caused it.
                    await _cache.MarkFailedAsync(name!).ConfigureAwait(false);
                    return false;
                }

                (name, data) = await _cache.GetNextAsync(cancellationToken).ConfigureAwait(false);
                if (name is not null || data is not null)
                {
                    // The upper bound is exclusive: delays of 100 and 200 give 100 to 199 ms, and
                    // equal delays give exactly that value. Next throws if the minimum exceeds the
                    // maximum.
                    var pause = _random.Next(_minSendDelayMilliseconds, _maxSendDelayMilliseconds);
                    await Task.Delay(pause, cancellationToken).ConfigureAwait(false);
                }
            }

            return true;
        }
        finally
        {
            // Releasing a disposed semaphore throws, and from a finally block that would replace
            // the pass's own result or exception.
            if (!_isDisposed)
            {
                _sendLock.Release();
            }
        }
    }

    /// <summary>
    /// Runs a pass now, waiting for one already under way. Service and token are copied under the
    /// lock so that a stop in between cannot mix an old service with a new token.
    /// </summary>
    public Task<bool> ForceSendCacheAsync()
    {
        IEventService service;
        CancellationToken token;
        lock (_sendControlLock)
        {
            service = _eventService;
            token = _cancellationSource.Token;
        }

        return SendCacheAsync(service, token);
    }

    public async Task SendCacheCyclicAsync(IEventService eventService, CancellationToken cancellationToken)
    {
        while (!cancellationToken.IsCancellationRequested)
        {
            try
            {
                // The result is ignored: after a failed batch the loop waits SendInterval like
                // after a full pass, then tries again.
                await SendCacheAsync(eventService, cancellationToken).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
            {
                return;
            }
            catch (ObjectDisposedException) when (_isDisposed)
            {
                return;
            }
            catch (Exception e)
            {
                // Reached by faults outside the send step, such as a failing cleanup or cache
                // read; a refused batch only makes the pass return false.
                _logger.LogError("Failed to send cache", e);
            }

            // Every pass is followed by the wait, a failed one too, so a repeating fault cannot spin.
            try
            {
                await Task.Delay(_settings.SendInterval, cancellationToken).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    public void StartBackgroundSend()
    {
        // The flag stays set until StopBackgroundSend, so repeated starts do not add a second
        // loop.
        if (_isDisposed || _isBackgroundSendStarted)
        {
            return;
        }

        _isBackgroundSendStarted = true;
        IEventService service;
        CancellationToken token;
        lock (_sendControlLock)
        {
            service = _eventService;
            token = _cancellationSource.Token;
        }

        // The loop watches the token itself and returns normally; passing it to Task.Run as well
        // could end the task as cancelled before the loop began.
        LoopTask = Task.Run(() => SendCacheCyclicAsync(service, token), CancellationToken.None);
    }

    /// <summary>
    /// Ends the loop and any forced pass using the old token, without waiting for them. A loop
    /// started right afterwards may overlap the old one, but _sendLock still keeps their passes
    /// apart.
    /// </summary>
    public void StopBackgroundSend()
    {
        if (_isDisposed)
        {
            return;
        }

        lock (_sendControlLock)
        {
            if (!_cancellationSource.IsCancellationRequested)
            {
                // Must precede the Dispose below, since a disposed source can no longer be
                // cancelled. The old loop's copy of the token goes on reporting the cancellation.
                _cancellationSource.Cancel();
            }

            _cancellationSource.Dispose();
            _cancellationSource = new CancellationTokenSource();
            _eventService = CreateEventService(_cancellationSource.Token);
            _isBackgroundSendStarted = false;
        }
    }

    public virtual void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        // Set before anything is released, so that a pass ending meanwhile skips the semaphore
        // release and the loop treats an ObjectDisposedException as its end.
        _isDisposed = true;
        lock (_sendControlLock)
        {
            if (!_cancellationSource.IsCancellationRequested)
            {
                _cancellationSource.Cancel();
            }

            _cancellationSource.Dispose();
        }

        // Closed after the cancellation, so that running calls are told to stop before their
        // channel goes away.
        _serviceProvider.Dispose();
        _sendLock.Dispose();
        GC.SuppressFinalize(this);
    }
}
