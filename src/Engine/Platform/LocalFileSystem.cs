/*
 * Forwards file operations to System.IO and folder flushing to FolderFlush, catching nothing, so
 * callers such as SettingsStore must handle the exceptions.
 */
namespace Fenrook.Engine;

/// <summary>The machine's own file system.</summary>
public sealed class LocalFileSystem : IFileSystem
{
    public static readonly LocalFileSystem Instance = new();

    private LocalFileSystem()
    {
    }

    public bool FileExists(string path) => File.Exists(path);

    public bool DirectoryExists(string path) => Directory.Exists(path);

    /// <summary>
    /// Throws FileNotFoundException when the file is missing.
    /// </summary>
    public long FileLength(string path) => new FileInfo(path).Length;

    public Stream OpenRead(string path) => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);

    /// <summary>
    /// Must stay a FileStream: SettingsStore flushes to disk only when it gets that type.
    /// </summary>
    public Stream Create(string path) => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);

    public void Move(string source, string destination, bool overwrite) => File.Move(source, destination, overwrite);

    public void Delete(string path) => File.Delete(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    /// <summary>
    /// GetFiles throws on a missing folder, hence the check first; returned paths include the
    /// folder.
    /// </summary>
    public IReadOnlyList<string> Files(string folder, string pattern) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder, pattern) : [];

    public void FlushFolder(string folder) => FolderFlush.Flush(folder);
}
