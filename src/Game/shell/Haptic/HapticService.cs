using Fenrook.Engine;

namespace Fenrook.Haptic;

/// <summary>Plays haptic feedback by the game's <see cref="HapticType"/>.</summary>
public sealed class HapticService
{
    /// <summary>The device preset of the same number; values outside 0 to 8 (None included) are rejected.</summary>
    public static HapticPreset GetHapticPreset(HapticType hapticType) =>
        hapticType is >= HapticType.Selection and <= HapticType.SoftImpact
            ? (HapticPreset)(int)hapticType
            : throw new ArgumentOutOfRangeException(nameof(hapticType), hapticType, "There is no haptic preset for this type.");

    /// <summary>Plays the type's preset; None plays nothing.</summary>
    public void Vibrate(HapticType type)
    {
        if (type == HapticType.None)
        {
            return;
        }

        Haptics.Play(GetHapticPreset(type));
    }
}
