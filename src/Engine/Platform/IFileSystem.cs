namespace Fenrook.Engine;

/// <summary>
/// The few file operations that saves and settings use, behind one seam so that tests can make
/// any of them fail the way a broken disk or a locked file would.
/// </summary>
public interface IFileSystem
{
    bool FileExists(string path);

    bool DirectoryExists(string path);

    long FileLength(string path);

    Stream OpenRead(string path);

    /// <summary>Creates or truncates the file for writing.</summary>
    Stream Create(string path);

    void Move(string source, string destination, bool overwrite);

    void Delete(string path);

    void CreateDirectory(string path);

    /// <summary>The files of a folder whose names match the pattern; none when the folder is missing.</summary>
    IReadOnlyList<string> Files(string folder, string pattern);

    /// <summary>Makes a rename inside the folder durable where the platform allows it; otherwise does nothing.</summary>
    void FlushFolder(string folder);
}
