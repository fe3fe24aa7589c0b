namespace Fenrook.Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed class RaylibBackendOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Fenrook";

    public bool Resizable { get; init; } = true;

    /// <summary>Frames per second the window waits for; 0 draws as fast as it can.</summary>
    public int TargetFrameRate { get; init; } = 60;

    /// <summary>Whether to open the sound device (off in tests that only look at the picture).</summary>
    public bool Audio { get; init; } = true;
}
