namespace Fenrook.Engine;

/// <summary>
/// Desktops have no haptics device: playing does nothing but remember the preset, which is what
/// tests look at.
/// </summary>
public sealed class DesktopHapticsBackend : IHapticsBackend
{
    /// <summary>The preset played last, or null before the first.</summary>
    public HapticPreset? LastPreset { get; private set; }

    public int PlayCount { get; private set; }

    public void Play(HapticPreset preset)
    {
        LastPreset = preset;
        PlayCount++;
    }
}
