namespace Fenrook.Engine;

/// <summary>The running engine's haptics, for game code.</summary>
public static class Haptics
{
    /// <summary>Plays a preset pattern on the device (nothing happens on a desktop).</summary>
    public static void Play(HapticPreset preset) => HapticsSystem.Current.Play(preset);
}
