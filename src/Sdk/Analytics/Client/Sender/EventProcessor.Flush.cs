/*
 * Moves collected batches into the cache on a timer, when focus is lost and when the application
 * quits. Each route ends in FlushCacheAsync: the loop awaits it, while the focus, stop and quit
 * paths go through SyncFlushQueue, which blocks for a limited time. The loop and the forced
 * flushes take their token from _cancellationSource, so that source must be live whenever a flush
 * starts. Dispose runs the last flush and only then shuts down what the flush needs.
 */
using Lumeno.Client.Core.Logger;

namespace Lumeno.Analytics.Client.Sender;

/// <summary>Flushing, the flush loop, the focus and quit reactions and disposal.</summary>
public partial class EventProcessor
{
    /// <summary>
    /// Returns true when there was nothing to flush or at least one batch was kept, and false after
    /// disposal or when no batch could be kept.
    /// </summary>
    public async Task<bool> FlushCacheAsync(CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        if (_isDisposed)
        {
            return false;
        }

        var batches = ExtractActiveBatches();
        if (batches is null)
        {
            if (_cache.HasUnwritten)
            {
                // Files whose write failed are written again at each flush.
                await _cache.SaveAsync([], cancellationToken).ConfigureAwait(false);
            }

            return true;
        }

        return await _cache.SaveAsync(batches, cancellationToken).ConfigureAwait(false);
    }

    public Task<bool> ForceFlushCacheAsync() => FlushCacheAsync(_cancellationSource.Token);

    /// <summary>Blocks the caller at most <see cref="MaxSyncFlushWait"/>; a longer flush goes on in the background.</summary>
    public void SyncFlushQueue() => SyncFlushQueue(MaxSyncFlushWait, waitForLoop: false);

    public async Task FlushCacheCyclicAsync(CancellationToken cancellationToken)
    {
        while (!cancellationToken.IsCancellationRequested)
        {
            try
            {
                // The wait comes first, so the first flush happens one full interval after the
                // start.
                await Task.Delay(_settings.CacheInterval, cancellationToken).ConfigureAwait(false);
                var flush = FlushCacheAsync(cancellationToken);
                // Published so that Dispose can also wait for a flush that has already taken its
                // batches.
                _loopFlush = flush;
                await flush.ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (Exception e)
            {
                // Any failure but cancellation is logged and the loop goes on, so one bad flush
                // does not end the periodic ones.
                _logger.LogError("Failed to flush queue", e);
            }
            finally
            {
                _loopFlush = null;
            }
        }
    }

    public void StartBackgroundFlush()
    {
        if (_isDisposed || _isBackgroundFlushStarted)
        {
            return;
        }

        _isBackgroundFlushStarted = true;
        // Read before the task starts, so the loop stays tied to this source even if
        // StopBackgroundFlush replaces the field.
        var token = _cancellationSource.Token;
        _ = Task.Run(() => FlushCacheCyclicAsync(token), CancellationToken.None);
    }

    public void StopBackgroundFlush()
    {
        if (_isDisposed)
        {
            return;
        }

        lock (_flushControlLock)
        {
            if (!_cancellationSource.IsCancellationRequested)
            {
                _cancellationSource.Cancel();
            }

            _cancellationSource.Dispose();
            // Must come before the flush below: ForceFlushCacheAsync reads the token from this
            // field, and a disposed source throws when asked for it. The fresh source also serves
            // a later StartBackgroundFlush, which the cleared flag allows.
            _cancellationSource = new CancellationTokenSource();
            SyncFlushQueue();
            _isBackgroundFlushStarted = false;
        }
    }

    public virtual void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _appEventProvider.FocusChanged -= AppEventProvider_FocusChanged;
        _appEventProvider.Quitting -= AppEventProvider_Quitting;
        _appEventProvider.Dispose();
        SessionTracker.Dispose();

        // The last flush: a slow disk must not lose the run's last batches, so this one waits
        // longer, and also for a loop flush that is still storing its batches.
        SyncFlushQueue(MaxFinalFlushWait, waitForLoop: true);
        // Set only after the last flush, because FlushCacheAsync returns at once when it is set.
        // The cancellation below also has to wait, as the flush uses that token.
        _isDisposed = true;
        lock (_flushControlLock)
        {
            if (!_cancellationSource.IsCancellationRequested)
            {
                _cancellationSource.Cancel();
            }

            _cancellationSource.Dispose();
        }

        Sender.Dispose();
        _cache.Dispose();
        GC.SuppressFinalize(this);
    }

    internal void AppEventProvider_FocusChanged(bool hasFocus)
    {
        if (!hasFocus)
        {
            OnLostFocus();
        }
    }

    internal void OnLostFocus()
    {
        var now = _timeProvider.UtcNow;
        // Measured from the last loss that caused a flush, not from the last loss. After a flush,
        // a loss at 0.6 of the span is ignored and one at 1.2 flushes again.
        if (now - _lastFocusChange < MinSignificantFocusChange)
        {
            return;
        }

        _lastFocusChange = now;
        SyncFlushQueue();
    }

    internal void AppEventProvider_Quitting() => Dispose();

    private void SyncFlushQueue(TimeSpan wait, bool waitForLoop)
    {
        try
        {
            // On the pool, so that no continuation needs the blocked thread's context.
            var flush = Task.Run(ForceFlushCacheAsync);
            // Copied once, because the loop clears the field when its flush ends.
            var loopFlush = waitForLoop ? _loopFlush : null;
            // The empty continuation completes even when the loop's flush fails or is cancelled,
            // so its error, which the loop handles itself, does not show up here.
            var all = loopFlush is null
                ? flush
                : Task.WhenAll(flush, loopFlush.ContinueWith(static _ => { }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default));
            // Running out of time is not an error: Wait returns false and the flush carries on. A
            // failed flush throws here and is logged, so callers never see it.
            all.Wait(wait);
        }
        catch (Exception e)
        {
            _logger.LogError("SyncFlushQueue: failed", e);
        }
    }
}
