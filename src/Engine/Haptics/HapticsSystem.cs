/*
 * Checks a preset and hands it to the engine's current backend, which can be swapped at any time
 * through Backend.
 */
namespace Fenrook.Engine;

/// <summary>The haptics of one engine: plays presets through its backend (the desktop's silent one unless replaced).</summary>
public sealed class HapticsSystem
{
    /// <summary>
    /// Never null: it starts with a backend and the setter rejects null, so Play needs no check.
    /// </summary>
    private IHapticsBackend _backend = new DesktopHapticsBackend();

    private HapticsSystem()
    {
    }

    public static HapticsSystem For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSubsystem(static _ => new HapticsSystem());
    }

    public static HapticsSystem Current =>
        For(GameEngine.Running);

    public IHapticsBackend Backend
    {
        get => _backend;
        set => _backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    public void Play(HapticPreset preset)
    {
        // An undefined number cast to HapticPreset stops here, before it reaches a backend.
        if (!Enum.IsDefined(preset))
        {
            throw new ArgumentOutOfRangeException(nameof(preset), preset, "Unknown haptic preset.");
        }

        _backend.Play(preset);
    }
}
