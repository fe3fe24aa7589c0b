using Fenrook.Engine;

namespace Fenrook.Battle.Cameras;

/// <summary>What the shots use of the battle cameras.</summary>
public interface IBattleCameraService
{
    /// <summary>Adds a transform to the projectile follow group.</summary>
    void AddProjectileFollowTarget(Transform followTarget);

    /// <summary>Cancels a running weight ramp of the transform and removes it from the group.</summary>
    void RemoveProjectileFollowTarget(Transform followTarget);

    /// <summary>Plays the shake preset of the type; None does nothing.</summary>
    void TriggerCameraShake(CameraShakePresetType presetType);
}
