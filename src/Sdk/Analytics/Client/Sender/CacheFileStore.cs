namespace Lumeno.Analytics.Client.Sender;

/// <summary>The file operations of the batch cache, virtual so that tests can make the disk slow or failing.</summary>
internal class CacheFileStore
{
    public virtual bool DirectoryExists(string path) => Directory.Exists(path);

    public virtual void CreateDirectory(string path) => Directory.CreateDirectory(path);

    /// <summary>Name, full path and length of every file in the folder, in the file system's order.</summary>
    public virtual IReadOnlyList<CacheFileEntry> List(string directory)
    {
        var files = new List<CacheFileEntry>();
        foreach (var info in new DirectoryInfo(directory).EnumerateFiles())
        {
            files.Add(new CacheFileEntry(info.Name, info.FullName, info.Length));
        }

        return files;
    }

    public virtual bool FileExists(string path) => File.Exists(path);

    public virtual Task<byte[]> ReadAsync(string path, CancellationToken cancellationToken) =>
        File.ReadAllBytesAsync(path, cancellationToken);

    /// <summary>Writes the whole content to disk before it returns.</summary>
    public virtual async Task WriteAsync(string path, byte[] data, CancellationToken cancellationToken)
    {
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.Asynchronous);
        await using (stream.ConfigureAwait(false))
        {
            await stream.WriteAsync(data, cancellationToken).ConfigureAwait(false);
            stream.Flush(flushToDisk: true);
        }
    }

    public virtual void Move(string source, string destination) => File.Move(source, destination, overwrite: true);

    public virtual void Delete(string path) => File.Delete(path);
}
