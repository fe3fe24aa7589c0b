namespace Lumeno.Analytics.Client.Sender;

/// <summary>A batch's file could not be written; the batch itself is kept in memory.</summary>
internal sealed class BatchFileWriteException : IOException
{
    public BatchFileWriteException(string path, Exception inner)
        : base("Failed to write " + path, inner) => Path = path;

    public string Path { get; }
}
