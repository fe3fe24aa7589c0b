using Lumeno.Analytics.Client.Sender;

namespace Lumeno.Analytics.Tests.Client;

/// <summary>The real disk, made slow or failing on request.</summary>
internal sealed class ScriptedFileStore : CacheFileStore
{
    private int _failWrites;

    public TimeSpan WriteDelay { get; set; }

    public int Writes;

    /// <summary>The next <paramref name="count"/> writes fail like a full disk.</summary>
    public void FailWrites(int count) => Volatile.Write(ref _failWrites, count);

    public override async Task WriteAsync(string path, byte[] data, CancellationToken cancellationToken)
    {
        if (WriteDelay > TimeSpan.Zero)
        {
            // A slow disk does not give up on a cancelled token either.
            await Task.Delay(WriteDelay, CancellationToken.None);
        }

        if (Interlocked.Decrement(ref _failWrites) >= 0)
        {
            // Half a file, as a full disk leaves it.
            await File.WriteAllBytesAsync(path, data.AsSpan(0, data.Length / 2).ToArray(), cancellationToken);
            throw new IOException("No space left on device");
        }

        Interlocked.Increment(ref Writes);
        await base.WriteAsync(path, data, cancellationToken);
    }
}
