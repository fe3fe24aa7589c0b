/*
 * Forwards file operations to the real local file system, giving a test the chance to make one
 * fail first. Public operations pass their name, a path and a lambda to Run, which logs the call,
 * asks Fault for an error and only then touches the disk. A test sets Fault beforehand and can
 * read Calls afterwards.
 */
using Fenrook.Engine;

namespace Fenrook.Testing;

/// <summary>The real file system, except that the operations a test picks fail as a broken disk or a locked file would.</summary>
public sealed class FaultyFileSystem : IFileSystem
{
    private readonly IFileSystem _inner = LocalFileSystem.Instance;

    /// <summary>Given the operation's name and its path, the error to throw, or null to let it run.</summary>
    public Func<string, string, Exception?> Fault { get; set; } = (_, _) => null;

    /// <summary>
    /// Attempts in call order, failed ones included; a move of /tmp/save.dat is logged as "Move
    /// save.dat".
    /// </summary>
    public List<string> Calls { get; } = [];

    public bool FileExists(string path) => Run(nameof(FileExists), path, () => _inner.FileExists(path));

    public bool DirectoryExists(string path) => Run(nameof(DirectoryExists), path, () => _inner.DirectoryExists(path));

    public long FileLength(string path) => Run(nameof(FileLength), path, () => _inner.FileLength(path));

    public Stream OpenRead(string path) => Run(nameof(OpenRead), path, () => _inner.OpenRead(path));

    public Stream Create(string path) => Run(nameof(Create), path, () => _inner.Create(path));

    /// <summary>
    /// Only the source reaches Fault and Calls, so neither can tell moves apart by destination.
    /// </summary>
    public void Move(string source, string destination, bool overwrite) =>
        Run(nameof(Move), source, () =>
        {
            _inner.Move(source, destination, overwrite);
            return 0;
        });

    public void Delete(string path) => Run(nameof(Delete), path, () =>
    {
        _inner.Delete(path);
        return 0;
    });

    public void CreateDirectory(string path) => Run(nameof(CreateDirectory), path, () =>
    {
        _inner.CreateDirectory(path);
        return 0;
    });

    public IReadOnlyList<string> Files(string folder, string pattern) => Run(nameof(Files), folder, () => _inner.Files(folder, pattern));

    public void FlushFolder(string folder) => Run(nameof(FlushFolder), folder, () =>
    {
        _inner.FlushFolder(folder);
        return 0;
    });

    private T Run<T>(string operation, string path, Func<T> action)
    {
        // Logged before the fault check, so an operation that is made to fail still leaves its
        // entry.
        Calls.Add(operation + " " + Path.GetFileName(path));
        if (Fault(operation, path) is { } error)
        {
            throw error;
        }

        return action();
    }
}
