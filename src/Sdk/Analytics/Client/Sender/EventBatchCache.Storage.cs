/*
 * Stores batches as encoded memory entries and files, and decides whether this process may touch
 * the cache folder. StoreAsync encodes a batch, halves it until each piece fits the size limit and
 * hands the piece to WriteAsync, which fills the memory map first and writes the file second. A
 * failed file write leaves its path in the unwritten set, which RetryUnwrittenAsync works through
 * at the next save. CleanupAsync trims the folder by age and then by total size. _cacheLock guards
 * the map and the unwritten set; _folderGate guards the folder lock and may be taken while
 * _cacheLock is held, never the other way round.
 */
using System.Globalization;
using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Client.Core.Logger;

namespace Lumeno.Analytics.Client.Sender;

/// <summary>Storing, splitting, file writes and the folder lock of the batch cache.</summary>
public sealed partial class EventBatchCache
{
    /// <summary>
    /// Runs without holding _cacheLock, because RemoveAsync takes that semaphore for each file and
    /// it is not re-entrant. Failures, cancellation included, are logged and do not reach the
    /// caller.
    /// </summary>
    public async Task CleanupAsync(CancellationToken cancellationToken)
    {
        try
        {
            if (!_settings.CanDiskCache || !_files.DirectoryExists(_cacheDirectory) || !CanUseDisk())
            {
                return;
            }

            // File names start with a fixed-width UTC time, so an ordinal comparison with a name
            // built for the cutoff orders them by age without opening them. The "any" suffix
            // matters only for files of the cutoff second itself.
            var threshold = FormatFileName(_timeProvider.UtcNow - _settings.DiskCacheLifetime, "any");
            var kept = new List<CacheFileEntry>();
            long total = 0;
            foreach (var file in _files.List(_cacheDirectory))
            {
                // The lock file must survive, and a temporary file may belong to a write in
                // progress.
                if (IsHelperFile(file.Name))
                {
                    continue;
                }

                if (string.CompareOrdinal(file.Name, threshold) < 0)
                {
                    await RemoveAsync(file.FullPath, cancellationToken).ConfigureAwait(false);
                }
                else
                {
                    kept.Add(file);
                    total += file.Length;
                }
            }

            var limit = _settings.MaxDiskCacheSize;
            if (total < limit)
            {
                return;
            }

            // Goes down to 90% of the limit, so that the next few batches do not trigger another
            // round at once. With a limit of 1000 and six files of 200, the total falls from 1200
            // to 1000 to 800, below 900, and two files are gone. The cast comes before the
            // multiplication, which is therefore done in long.
            var target = (long)limit * 9 / 10;
            // Oldest first, since names begin with their creation time.
            kept.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
            foreach (var file in kept)
            {
                await RemoveAsync(file.FullPath, cancellationToken).ConfigureAwait(false);
                total -= file.Length;
                if (total < target)
                {
                    break;
                }
            }
        }
        catch (Exception e)
        {
            _logger.LogError("Disk cache cleanup failed", e);
        }
    }

    /// <summary>
    /// Returns true when at least part of the batch is kept, in memory or on disk, and false when
    /// it was dropped. The events must not be null or empty, which SaveAsync checks.
    /// </summary>
    private async Task<bool> StoreAsync(EventBatchDto batch, string folder, CancellationToken cancellationToken)
    {
        try
        {
            var data = Encode(batch, cancellationToken);
            var path = GetCachePath(folder, batch);
            if (data.Length > MaxSerializedBatchSize)
            {
                // Halving repeats through the recursion: a batch of about 40,000 bytes becomes two
                // of about 20,000 and then four of about 10,000. A single event that is still too
                // large cannot be divided and is dropped.
                if (batch.Events!.Count > 1)
                {
                    // Every event is valid on its own: halves go on as batches of their own.
                    var (first, second) = Split(batch);
                    var storedFirst = await StoreAsync(first, folder, cancellationToken).ConfigureAwait(false);
                    var storedSecond = await StoreAsync(second, folder, cancellationToken).ConfigureAwait(false);
                    // Both halves have been stored by now; one kept half is enough for true.
                    return storedFirst | storedSecond;
                }

                _logger.LogError(string.Format(CultureInfo.InvariantCulture, "Event data exceeds max length: {0} > {1}", data.Length, MaxSerializedBatchSize));
                return false;
            }

            await WriteAsync(path, data, cancellationToken).ConfigureAwait(false);
            return true;
        }
        catch (BatchFileWriteException e)
        {
            // The batch is kept in memory; the next flush writes its file again.
            _logger.LogError("Failed to write batch file, will retry: " + e.Path, e.InnerException);
            return true;
        }
        catch (Exception e)
        {
            _logger.LogError("Failed to serialize and save events for batch, discarded", e);
            return false;
        }
    }

    private byte[] Encode(EventBatchDto batch, CancellationToken cancellationToken)
    {
        var device = batch.Device;
        if (device is null)
        {
            return _serializer.Serialize(batch, cancellationToken);
        }

        // The system information writes the advertising pair under the same lock.
        lock (device)
        {
            return _serializer.Serialize(batch, cancellationToken);
        }
    }

    /// <summary>
    /// Needs two or more events, so that neither half is empty. Five events become two and three,
    /// in their old order.
    /// </summary>
    private static (EventBatchDto First, EventBatchDto Second) Split(EventBatchDto batch)
    {
        var events = batch.Events!;
        var half = events.Count / 2;
        return (WithEvents(batch, events.GetRange(0, half)), WithEvents(batch, events.GetRange(half, events.Count - half)));
    }

    /// <summary>
    /// The new id gives each half its own file name. The creation time is kept, so both halves
    /// still sort and expire by the age of the first batch.
    /// </summary>
    private static EventBatchDto WithEvents(EventBatchDto batch, List<Event> events) =>
        new(Guid.NewGuid().ToString("N"), batch.UserId, batch.UserPseudoId, batch.CreatedDateTime, events, batch.Platform, batch.Device, batch.AppInfo, batch.UserFirstTouch);

    private async Task RetryUnwrittenAsync(CancellationToken cancellationToken)
    {
        await _cacheLock.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            // Iterates over a copy, because ForgetUnwritten changes the set inside the loop.
            foreach (var path in _unwritten.ToArray())
            {
                // Without the bytes or the folder there is nothing to retry, so the path is
                // dropped from the set; a batch still in memory stays there.
                if (!_memoryCache.TryGetValue(path, out var data) || !CanUseDisk())
                {
                    ForgetUnwritten(path);
                    continue;
                }

                try
                {
                    // Calls WriteFileAsync directly: WriteAsync would wait for the semaphore that
                    // this method already holds and never return.
                    await WriteFileAsync(path, data, cancellationToken).ConfigureAwait(false);
                    ForgetUnwritten(path);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    _logger.LogError("Failed to write batch file, will retry: " + path, e);
                }
            }
        }
        finally
        {
            _cacheLock.Release();
        }
    }

    /// <summary>Writes under a temporary name in the same folder and moves it into place, so a stored file is always whole.</summary>
    private async Task WriteFileAsync(string path, byte[] data, CancellationToken cancellationToken)
    {
        // The suffix makes IsHelperFile skip the file, so a half-written batch is never offered
        // for sending.
        var temporary = path + TemporarySuffix;
        try
        {
            await _files.WriteAsync(temporary, data, cancellationToken).ConfigureAwait(false);
            _files.Move(temporary, path);
        }
        catch
        {
            // TryDelete swallows file errors, so the caller sees the exception that stopped the
            // write and not one from tidying up.
            TryDelete(temporary);
            throw;
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            if (_files.FileExists(path))
            {
                _files.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start, which removes temporary files before it uses the folder.
        }
    }

    /// <summary>Evicts the smallest key when the map is full. Runs under the cache lock.</summary>
    private void Evict()
    {
        // Callers run this just before an insert, hence the + 1. With a limit of 10, an insert at
        // 8 entries evicts nothing, while one at 9 evicts first and leaves 9 afterwards.
        if (_memoryCache.Count + 1 < _settings.MaxMemoryCacheBatches)
        {
            return;
        }

        // The smallest key is the oldest batch. Removing inside the loop works only because the
        // method returns before the enumerator moves on. The path is forgotten too, as its bytes
        // are no longer there to write again.
        foreach (var entry in _memoryCache)
        {
            _memoryCache.Remove(entry.Key);
            ForgetUnwritten(entry.Key);
            return;
        }
    }

    /// <summary>
    /// Runs under the cache lock. The counter moves only when the set really changed, so it matches
    /// the set's size and HasUnwritten can read it without the lock.
    /// </summary>
    private void MarkUnwritten(string path)
    {
        if (_unwritten.Add(path))
        {
            Interlocked.Increment(ref _unwrittenCount);
        }
    }

    private void ForgetUnwritten(string path)
    {
        if (_unwritten.Remove(path))
        {
            Interlocked.Decrement(ref _unwrittenCount);
        }
    }

    /// <summary>
    /// Disk caching is on and this cache holds the folder's lock file. The first holder removes the
    /// temporary files that a killed process left; a cache that cannot take the lock keeps its
    /// batches in memory only and says so once.
    /// </summary>
    private bool CanUseDisk()
    {
        if (!_settings.CanDiskCache)
        {
            return false;
        }

        // CleanupAsync and GetNextAsync call this without the cache lock, so the folder state
        // needs a gate of its own.
        lock (_folderGate)
        {
            if (_folderLock.IsHeld)
            {
                return true;
            }

            // A refusal lasts for the life of this cache. A missing folder is not remembered, so a
            // later call can succeed once PrepareCacheDirectory has created it. The disposed check
            // keeps a late call from taking the lock file again.
            if (_isFolderRefused || _isDisposed || !_files.DirectoryExists(_cacheDirectory))
            {
                return false;
            }

            if (!_folderLock.TryAcquire(_cacheDirectory))
            {
                _isFolderRefused = true;
                _logger.LogWarning("The analytics cache folder is used by another process; batches stay in memory only: " + _cacheDirectory);
                return false;
            }

            // Reached only by the call that takes the lock, before this cache has written
            // anything, so no temporary file found here belongs to one of its own running writes.
            foreach (var file in _files.List(_cacheDirectory))
            {
                if (file.Name.EndsWith(TemporarySuffix, StringComparison.Ordinal))
                {
                    TryDelete(file.FullPath);
                }
            }

            return true;
        }
    }
}
