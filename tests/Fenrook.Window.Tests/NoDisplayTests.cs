/*
 * Checks how a missing display is detected and reported on Linux. The first theory feeds
 * DisplayProbe made-up variables through a lookup; the second removes the real ones from the
 * process, runs the app and expects a failure code with one logged error. That second run changes
 * process-wide state, which it puts back afterwards.
 */
using Fenrook.App;
using Fenrook.Engine;
using Fenrook.Engine.Raylib;

namespace Fenrook.Window.Tests;

public class NoDisplayTests
{
    [LinuxTheory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData(":99", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void A_display_needs_an_x_or_wayland_display_variable(string? display, string? wayland, bool expected)
    {
        // The lookup stands in for the environment, so these cases leave the process's own
        // variables alone.
        bool result = DisplayProbe.HasDisplay(name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null });

        Assert.Equal(expected, result);
    }

    [LinuxTheory]
    [InlineData("--frames", "1")]
    public void Without_a_display_the_app_says_so_and_fails_instead_of_crashing(params string[] args)
    {
        // Raylib's own set-up would take the process down here, so the window must never be tried.
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var previousLog = ConsoleLog.Backend;
        var log = new CapturingLogBackend();
        var data = Directory.CreateTempSubdirectory("fenrook-nodisplay-");
        // Setting a variable to null removes it from this process.
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        ConsoleLog.Backend = log;
        try
        {
            int code = AppRunner.Run(AppOptions.Parse([.. args, "--data-dir", data.FullName]), _ => null);

            Assert.Equal(1, code);
            // Compares the whole list, so a second error line would fail as well.
            Assert.Equal([DisplayProbe.NoDisplayMessage], log.Lines(LogSink.Error));
        }
        finally
        {
            // Log backend and variables are shared by the whole process; left changed, they would
            // affect tests that run later.
            ConsoleLog.Backend = previousLog;
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
            data.Delete(recursive: true);
        }
    }
}
