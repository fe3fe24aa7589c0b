namespace Fenrook.Window.Tests;

/// <summary>A fact that needs an X display; skipped with the reason when DISPLAY is not set.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class DisplayFactAttribute : FactAttribute
{
    public const string NoDisplayReason = "No display: DISPLAY is not set. Run under xvfb-run -a -s \"-screen 0 1280x720x24\" to draw in a virtual one.";

    public DisplayFactAttribute()
    {
        if (!HasDisplay)
        {
            Skip = NoDisplayReason;
        }
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}
