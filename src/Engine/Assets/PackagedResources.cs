namespace Fenrook.Engine;

/// <summary>
/// Raw-bytes resources packaged with the game: files "{name}.bytes" under content/resources/,
/// loaded by name. Names are relative paths of plain segments, so that no caller can reach a
/// file outside that folder.
/// </summary>
public sealed class PackagedResources
{
    public const string FolderName = "resources";
    public const string FileExtension = ".bytes";

    public PackagedResources(string contentRoot)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        Root = Path.GetFullPath(Path.Combine(contentRoot, FolderName));
    }

    /// <summary>The resources of an engine, under its packaged-assets folder, made on first use.</summary>
    public static PackagedResources For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSubsystem(e => new PackagedResources(DataFolders.PackagedAssets(e.Options)));
    }

    /// <summary>The resources of the running engine.</summary>
    public static PackagedResources Current =>
        For(GameEngine.Current ?? throw new InvalidOperationException("No engine is running."));

    /// <summary>The folder that holds the resource files.</summary>
    public string Root { get; }

    /// <summary>True when a resource of that name is packaged.</summary>
    public bool Contains(string name) => File.Exists(PathOf(name));

    /// <summary>
    /// The bytes of the resource, or null when none of that name is packaged; fails with
    /// <see cref="ResourceReadException"/> when the file is there but cannot be read.
    /// </summary>
    public byte[]? LoadBytes(string name)
    {
        var path = PathOf(name);
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ResourceReadException($"The resource '{name}' cannot be read: {e.Message}", e);
        }
    }

    private string PathOf(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var segments = name.Split('/');
        foreach (var segment in segments)
        {
            if (!IsPlainSegment(segment))
            {
                throw new ArgumentException($"'{name}' is no resource name: use plain folder and file names separated by '/'.", nameof(name));
            }
        }

        return Path.Combine(Root, Path.Combine(segments) + FileExtension);
    }

    private static bool IsPlainSegment(string segment)
    {
        if (segment.Length == 0 || segment[0] == '.')
        {
            return false;
        }

        foreach (var c in segment)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
            {
                return false;
            }
        }

        return true;
    }
}
