namespace Fenrook.Haptic;

/// <summary>The game's haptic feedback kinds; 0 to 8 name the device's preset of the same number.</summary>
public enum HapticType
{
    None = -1,
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    RigidImpact = 7,
    SoftImpact = 8,
}
