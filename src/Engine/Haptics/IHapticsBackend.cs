namespace Fenrook.Engine;

/// <summary>A device that plays haptic patterns.</summary>
public interface IHapticsBackend
{
    void Play(HapticPreset preset);
}
