namespace Fenrook.App;

/// <summary>
/// Where saves and settings live: the --data-dir flag, else FENROOK_DATA_DIR, else the platform's
/// convention (XDG on Linux), so that tests and tools never touch a player's real saves.
/// </summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "FENROOK_DATA_DIR";

    private const string FolderName = "fenrook";

    /// <summary>The full path of the data folder; environment lookups go through the given function.</summary>
    public static string Resolve(string? flag, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrWhiteSpace(flag))
        {
            return Path.GetFullPath(flag);
        }

        string? fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }

        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // XDG: an absolute XDG_DATA_HOME wins; a relative one is to be ignored.
            string? xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            {
                return Path.Combine(xdg, FolderName);
            }

            string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", FolderName);
        }

        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Fenrook");
    }

    public static string Resolve(string? flag) => Resolve(flag, Environment.GetEnvironmentVariable);
}
