namespace Lumeno.Analytics.Client.Sender;

/// <summary>
/// An exclusive lock file in the cache folder, held for the life of one cache, so that two processes
/// of the game never send or delete the same batch files. The operating system releases it when the
/// process ends, however it ends.
/// </summary>
internal sealed class CacheFolderLock : IDisposable
{
    public const string FileName = ".lock";

    private FileStream? _stream;

    public bool IsHeld => _stream is not null;

    /// <summary>True when this call took the lock; false when another holder has it.</summary>
    public bool TryAcquire(string directory)
    {
        if (_stream is not null)
        {
            return true;
        }

        try
        {
            _stream = new FileStream(Path.Combine(directory, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
