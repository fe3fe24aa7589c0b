namespace Fenrook.Engine;

/// <summary>
/// Where the game keeps its files. The persistent data folder is, in order: the engine option, the
/// environment variable FENROOK_DATA_DIR, then the platform's convention (on Linux
/// $XDG_DATA_HOME/fenrook, else ~/.local/share/fenrook), so tests and tools never touch a player's
/// saves. The packaged-assets folder (read-only) is the option, else content/ next to the executable.
/// </summary>
public static class DataFolders
{
    public const string EnvironmentVariable = "FENROOK_DATA_DIR";

    public const string FolderName = "fenrook";

    /// <summary>The persistent data folder for these options (not created).</summary>
    public static string PersistentData(EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return PersistentData(options.DataDirectory, Environment.GetEnvironmentVariable);
    }

    /// <summary>The persistent data folder from an explicit choice and an environment.</summary>
    public static string PersistentData(string? explicitDirectory, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrWhiteSpace(explicitDirectory))
        {
            return Path.GetFullPath(explicitDirectory);
        }

        if (environment(EnvironmentVariable) is { Length: > 0 } fromEnvironment)
        {
            return Path.GetFullPath(fromEnvironment);
        }

        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), FolderName);
        }

        if (OperatingSystem.IsMacOS())
        {
            string home = environment("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, "Library", "Application Support", FolderName);
        }

        // XDG: a relative XDG_DATA_HOME is invalid and must be ignored.
        if (environment("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, FolderName);
        }

        string user = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(user, ".local", "share", FolderName);
    }

    /// <summary>The read-only folder of packaged assets (content/ next to the executable unless given).</summary>
    public static string PackagedAssets(EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return !string.IsNullOrWhiteSpace(options.PackagedAssetsDirectory)
            ? Path.GetFullPath(options.PackagedAssetsDirectory)
            : Path.Combine(AppContext.BaseDirectory, "content");
    }
}
