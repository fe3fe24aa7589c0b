using Fenrook.Battle.Cameras;
using Fenrook.Haptic;

namespace Fenrook.Battle.Projectiles.Impact;

/// <summary>What a projectile does to what it hits; stored with its kind.</summary>
public abstract class ImpactConfig
{
    public abstract bool ShouldDestroyOnCollision { get; }

    public abstract CameraShakePresetType CameraShakePresetType { get; }

    public abstract HapticType HapticType { get; }
}
