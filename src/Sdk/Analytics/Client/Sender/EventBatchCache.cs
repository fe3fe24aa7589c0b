/*
 * Holds batches between flushing and sending, so that each one is offered until it is marked as
 * sent or is pushed out by a limit. SaveAsync puts batches in, GetNextAsync offers the oldest one
 * in memory and turns to the folder only when memory is empty, and MarkSentAsync removes the batch
 * from both places. The full file path is the key everywhere, even for batches that live in memory
 * only. Operations on the map take _cacheLock, which is not re-entrant, so a method that holds it
 * must not call WriteAsync, ReadAsync or RemoveAsync.
 */
using System.Globalization;
using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Analytics.Shared.Common.Serialization;
using Lumeno.Client.Core.Logger;

namespace Lumeno.Analytics.Client.Sender;

/// <summary>
/// Keeps encoded batches from the flush until the back end has accepted them: in a sorted memory
/// map and, with disk caching on, as one file per batch in "LnAnalytics" under the persistent data
/// folder. Files are written under a temporary name and moved into place, so a batch file is always
/// whole; a file that does not decode is deleted when it is offered.
/// </summary>
public sealed partial class EventBatchCache : IDisposable
{
    /// <summary>
    /// Compared with the length of the encoded bytes; StoreAsync splits a batch that is larger.
    /// </summary>
    public const int MaxSerializedBatchSize = 16_000;

    internal const string DirectoryName = "LnAnalytics";
    internal const string TemporarySuffix = ".tmp";

    private readonly EventProcessorSettings _settings;
    private readonly TimeProvider _timeProvider;
    private readonly ICategoryLogger _logger;
    private readonly string _cacheDirectory;
    /// <summary>
    /// Keys from GetCachePath share one folder and go on with a fixed-width time, so ordinal order
    /// is age order and the first entry is the oldest.
    /// </summary>
    private readonly SortedDictionary<string, byte[]> _memoryCache = new(StringComparer.Ordinal);
    private readonly EventSerializer _serializer = new();
    /// <summary>
    /// A semaphore and not a lock statement, because it is held across awaited file operations.
    /// </summary>
    private readonly SemaphoreSlim _cacheLock = new(1, 1);
    private readonly CacheFileStore _files;
    private readonly CacheFolderLock _folderLock = new();
    /// <summary>
    /// Paths whose file write failed while their bytes are in the memory map. Eviction and removal
    /// drop a path from both, so an entry here always has its bytes. Guarded by _cacheLock.
    /// </summary>
    private readonly HashSet<string> _unwritten = new(StringComparer.Ordinal);
    /// <summary>
    /// Set once another holder has the folder's lock file and never cleared. Guarded by
    /// _folderGate, as is the lock itself.
    /// </summary>
    private bool _isFolderRefused;
    private readonly Lock _folderGate = new();
    /// <summary>
    /// Size of _unwritten, kept apart so that it can be read without _cacheLock.
    /// </summary>
    private int _unwrittenCount;
    private bool _isDisposed;

    /// <summary>
    /// Throws InvalidOperationException when no engine is running.
    /// </summary>
    public EventBatchCache(EventProcessorSettings settings, TimeProvider timeProvider, ILoggerFactory loggerFactory)
        : this(settings, timeProvider, loggerFactory, ClientEnvironment.FromCurrentEngine())
    {
    }

    internal EventBatchCache(EventProcessorSettings settings, TimeProvider timeProvider, ILoggerFactory loggerFactory, ClientEnvironment environment)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(timeProvider);
        ArgumentNullException.ThrowIfNull(loggerFactory);
        ArgumentNullException.ThrowIfNull(environment);
        _settings = settings;
        _timeProvider = timeProvider;
        _logger = loggerFactory.CreateLogger<EventBatchCache>();
        _files = environment.Files;
        _cacheDirectory = Path.Combine(environment.Platform.PersistentDataPath, DirectoryName);
    }

    internal string CacheDirectory => _cacheDirectory;

    /// <summary>Batches in memory, for tests.</summary>
    internal int MemoryCount => _memoryCache.Count;

    internal bool HasUnwritten => Volatile.Read(ref _unwrittenCount) > 0;

    /// <summary>
    /// Zero-padded parts from year down to second make text order equal time order: hour 7 is
    /// written 07 and sorts before 10. Cleanup and eviction depend on this, so a change of format
    /// breaks both.
    /// </summary>
    public static string FormatFileName(DateTime time, string? id) =>
        string.Format(CultureInfo.InvariantCulture, "{0:yyyy-MM-dd-HH-mm-ss}_{1}", time, id);

    public static string GetCachePath(string directory, EventBatchDto batch) =>
        Path.Combine(directory, FormatFileName(batch.CreatedDateTime, batch.BatchId));

    /// <summary>True for names the cache writes itself besides batches: temporary files and the lock file.</summary>
    internal static bool IsHelperFile(string name) =>
        name.EndsWith(TemporarySuffix, StringComparison.Ordinal) || string.Equals(name, CacheFolderLock.FileName, StringComparison.Ordinal);

    /// <summary>
    /// Returns the path even with disk caching off, when no folder is made, because the path is
    /// also the prefix of the memory keys.
    /// </summary>
    public string PrepareCacheDirectory()
    {
        if (_settings.CanDiskCache && !_files.DirectoryExists(_cacheDirectory))
        {
            _files.CreateDirectory(_cacheDirectory);
        }

        return _cacheDirectory;
    }

    /// <summary>
    /// Returns true when at least one batch was kept. An empty list is valid: it only retries
    /// failed file writes and returns false.
    /// </summary>
    public async Task<bool> SaveAsync(List<EventBatchDto> batches, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(batches);
        var result = false;
        var folder = PrepareCacheDirectory();
        // Retried before the new batches go in, since their inserts may evict an unwritten batch
        // whose only copy is in memory.
        if (HasUnwritten)
        {
            await RetryUnwrittenAsync(cancellationToken).ConfigureAwait(false);
        }

        foreach (var batch in batches)
        {
            if (batch.Events is null || batch.Events.Count == 0)
            {
                continue;
            }

            cancellationToken.ThrowIfCancellationRequested();
            result |= await StoreAsync(batch, folder, cancellationToken).ConfigureAwait(false);
        }

        return result;
    }

    /// <summary>
    /// Puts the bytes in memory before touching the disk, so a failed file write does not lose the
    /// batch. The failure is recorded for a retry and thrown as BatchFileWriteException, which
    /// StoreAsync counts as kept.
    /// </summary>
    public async Task WriteAsync(string path, byte[] data, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        await _cacheLock.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            Evict();
            _memoryCache[path] = data;
            if (CanUseDisk())
            {
                try
                {
                    await WriteFileAsync(path, data, cancellationToken).ConfigureAwait(false);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    MarkUnwritten(path);
                    throw new BatchFileWriteException(path, e);
                }
            }
        }
        finally
        {
            _cacheLock.Release();
        }
    }

    /// <summary>
    /// Answers from memory when it can, and otherwise loads the file and keeps it there. Both parts
    /// are null when the path is not in memory and the disk may not be used; a missing or broken
    /// file throws.
    /// </summary>
    public async Task<(string? Name, byte[]? Data)> ReadAsync(string path, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        await _cacheLock.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            if (_memoryCache.TryGetValue(path, out var kept))
            {
                return (path, kept);
            }

            if (!CanUseDisk())
            {
                return (null, null);
            }

            var data = await _files.ReadAsync(path, cancellationToken).ConfigureAwait(false);

            // Trusting a file that does not decode would hold back every batch behind it.
            _serializer.Deserialize<EventBatchDto>(data, cancellationToken);
            // Runs after the decode, so a broken file does not push a good batch out of memory.
            Evict();
            _memoryCache[path] = data;
            return (path, data);
        }
        finally
        {
            _cacheLock.Release();
        }
    }

    /// <summary>
    /// Does not remove what it returns: the same batch comes back until MarkSentAsync is called for
    /// its name. Both parts are null when there is nothing to send.
    /// </summary>
    public async Task<(string? Name, byte[]? Data)> GetNextAsync(CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        await _cacheLock.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            // The loop only fetches the first entry, which has the smallest key.
            foreach (var entry in _memoryCache)
            {
                return (entry.Key, entry.Value);
            }
        }
        finally
        {
            _cacheLock.Release();
        }

        cancellationToken.ThrowIfCancellationRequested();
        // The semaphore has been released by now, as ReadAsync and RemoveAsync below each take it.
        if (!_settings.CanDiskCache || !_files.DirectoryExists(_cacheDirectory) || !CanUseDisk())
        {
            return (null, null);
        }

        foreach (var file in _files.List(_cacheDirectory))
        {
            if (IsHelperFile(file.Name))
            {
                continue;
            }

            try
            {
                return await ReadAsync(file.FullPath, cancellationToken).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException and not ObjectDisposedException)
            {
                _logger.LogError("Failed to read cached batch, deleted: " + file.FullPath, e);
                await RemoveAsync(file.FullPath, cancellationToken).ConfigureAwait(false);
            }
        }

        return (null, null);
    }

    /// <summary>
    /// Forgets the batch in the map, the unwritten set and the folder. Errors in these steps are
    /// logged, not thrown; cancellation before the lock is taken does throw.
    /// </summary>
    public async Task RemoveAsync(string name, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        await _cacheLock.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            _memoryCache.Remove(name);
            ForgetUnwritten(name);
            // The file is touched only while this cache holds the folder lock; otherwise it may
            // belong to another process.
            if (CanUseDisk() && _files.FileExists(name))
            {
                _files.Delete(name);
            }
        }
        catch (Exception e)
        {
            _logger.LogError("Failed to remove: " + name, e);
        }
        finally
        {
            _cacheLock.Release();
        }
    }

    public Task MarkSentAsync(string name, CancellationToken cancellationToken) => RemoveAsync(name, cancellationToken);

    /// <summary>
    /// Does nothing on purpose of keeping the batch: it stays stored, and GetNextAsync offers it
    /// again.
    /// </summary>
    public Task MarkFailedAsync(string name) => Task.CompletedTask;

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _cacheLock.Dispose();
        // The flag is set under the gate and before the release, so a concurrent CanUseDisk either
        // finishes first or sees the flag and does not take the lock file again.
        lock (_folderGate)
        {
            _isDisposed = true;
            _folderLock.Dispose();
        }
    }
}
