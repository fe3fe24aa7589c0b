namespace Fenrook.Engine.Raylib;

/// <summary>
/// Tells beforehand when a Linux machine surely has no sound device, because opening the device
/// there makes the sound library print dozens of lines straight to standard error.
/// </summary>
internal static class AudioDeviceProbe
{
    public static bool MayHaveDevice() => MayHaveDevice(Environment.GetEnvironmentVariable, Path.Exists);

    /// <summary>False only on Linux with no sound cards and no sound server to talk to.</summary>
    public static bool MayHaveDevice(Func<string, string?> environment, Func<string, bool> exists)
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        if (exists("/dev/snd") || !string.IsNullOrEmpty(environment("PULSE_SERVER")))
        {
            return true;
        }

        string? runtime = environment("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (exists(Path.Combine(runtime, "pulse", "native")) || exists(Path.Combine(runtime, "pipewire-0")));
    }
}
