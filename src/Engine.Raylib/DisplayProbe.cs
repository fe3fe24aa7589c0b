namespace Fenrook.Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all. Raylib's window set-up crashes the process when it finds
/// no display, so the backend asks first.
/// </summary>
internal static class DisplayProbe
{
    public const string NoDisplayMessage = "No display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set). Run with --headless, or under xvfb-run for a virtual display.";

    public static bool HasDisplay() => HasDisplay(Environment.GetEnvironmentVariable);

    /// <summary>On Linux and the BSDs a display needs DISPLAY or WAYLAND_DISPLAY; other systems always have one.</summary>
    public static bool HasDisplay(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        return !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }
}
