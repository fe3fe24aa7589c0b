/*
 * Chooses which of six virtual cameras is on screen by priority and drives the weights of the
 * projectile follow group. The Enable methods go through MakeLive, which leaves one camera at
 * LivePriority, and the two aiming ones also record their camera so that ShiftCameraTo can return
 * to it. Adding a projectile to an empty group switches to the follow camera; later ones ramp up
 * in RunWeightTransitionAsync, one step a frame. Each ramp shares its WeightTransition with
 * _activeWeightTransitions, so removing or clearing targets can cancel it through the IsCancelled
 * flag.
 */
using Fenrook.Battle.CharacterAim;
using Fenrook.Engine;
using Fenrook.Logging;
using Fenrook.RootScope;

namespace Fenrook.Battle.Cameras;

/// <summary>
/// Switches the battle's virtual cameras as the turn asks, frames flying projectiles with a
/// weighted group whose newcomers fade in, plays shakes by preset, and hands out the main camera.
/// </summary>
public sealed class BattleCameraService
{
    public const int LivePriority = 10;
    public const float FollowTargetRadius = 1f;
    public const float NewFollowTargetWeight = 0.01f;
    public const float WeightTransitionDuration = 0.5f;

    private readonly MainCameraProvider _mainCameraProvider;
    private readonly BattleCameraSetup _setup;
    private readonly CameraConfig _config;
    private readonly IFenrookLogger _logger;
    private readonly Dictionary<Transform, WeightTransition> _activeWeightTransitions = new(ReferenceEqualityComparer.Instance);
    private readonly VirtualCamera[] _cameras;
    /// <summary>
    /// Set only by the two aiming methods, so it survives the follow and celebrating cameras; null
    /// until the first aim.
    /// </summary>
    private VirtualCamera? _lastAimingCamera;

    public BattleCameraService(MainCameraProvider mainCameraProvider, BattleCameraSetup setup, CameraConfig config, ILoggerFactory loggerFactory)
    {
        _mainCameraProvider = mainCameraProvider ?? throw new ArgumentNullException(nameof(mainCameraProvider));
        _setup = setup ?? throw new ArgumentNullException(nameof(setup));
        _config = config ?? throw new ArgumentNullException(nameof(config));
        ArgumentNullException.ThrowIfNull(loggerFactory);
        _logger = loggerFactory.Create<BattleCameraService>();
        // MakeLive lowers only the cameras listed here; one left out would keep its priority and
        // could compete with the live one.
        _cameras =
        [
            setup.PlayerSquadSelectionCamera,
            setup.PlayerAimingCamera,
            setup.ProjectileFollowCamera,
            setup.EnemyAimingCamera,
            setup.CelebratingCamera,
            setup.TutorialFlyInCamera,
        ];
    }

    /// <summary>Weight ramps still running, for tests and tools.</summary>
    internal int ActiveWeightTransitionCount => _activeWeightTransitions.Count;

    /// <summary>The main camera, for billboards and touch rays.</summary>
    public Camera Camera => _mainCameraProvider.Camera;

    public void EnablePlayerSquadSelectionCamera() => MakeLive(_setup.PlayerSquadSelectionCamera);

    public void EnablePlayerAimingCamera(Transform aim, CharacterCameraData? data)
    {
        var camera = _setup.PlayerAimingCamera;
        camera.ResetState();
        MakeLive(camera);
        camera.Follow = aim;
        camera.LookAt = aim;
        // Null data leaves the camera's offset and pan as they are; with data, a missing follow or
        // pan-tilt component is skipped.
        if (data is not null)
        {
            if (camera.TryGetComponent<CameraFollow>(out var follow))
            {
                follow.Offset = data.CameraOffset;
            }

            if (camera.TryGetComponent<CameraPanTilt>(out var panTilt))
            {
                panTilt.Pan = data.Pan;
            }
        }

        _lastAimingCamera = camera;
    }

    /// <summary>Follows the aim; the camera's previous state and look-at stay.</summary>
    public void EnableEnemyAimingCamera(Transform aim)
    {
        var camera = _setup.EnemyAimingCamera;
        MakeLive(camera);
        camera.Follow = aim;
        _lastAimingCamera = camera;
    }

    public void EnableCelebratingCamera(Transform aim)
    {
        var camera = _setup.CelebratingCamera;
        camera.ResetState();
        MakeLive(camera);
        camera.Follow = aim;
        camera.LookAt = aim;
        if (_setup.CelebratingCameraPanTilt.IsAlive())
        {
            _setup.CelebratingCameraPanTilt.Pan = 180f;
        }
    }

    public void EnableTutorialFlyInCamera(Transform target)
    {
        var camera = _setup.TutorialFlyInCamera;
        camera.ResetState();
        MakeLive(camera);
        camera.Follow = target;
        camera.LookAt = target;
    }

    public void EnableProjectileFollowCameraCamera()
    {
        var camera = _setup.ProjectileFollowCamera;
        camera.ResetState();
        MakeLive(camera);
    }

    /// <summary>
    /// Retargets both aiming cameras, then brings the one enabled last back on screen (without a
    /// state reset, so it moves there smoothly): after a shot the follow camera would hide the shift.
    /// </summary>
    public void ShiftCameraTo(Transform target)
    {
        _setup.PlayerAimingCamera.Follow = target;
        _setup.EnemyAimingCamera.Follow = target;
        // Null when no aiming camera has been enabled yet; then only the follow targets change.
        if (_lastAimingCamera is not null)
        {
            MakeLive(_lastAimingCamera);
        }
    }

    public void AddProjectileFollowTarget(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var group = _setup.ProjectileFollowTargetGroup;
        // Read before AddMember, after which the group is no longer empty. The first member takes
        // full weight at once, since nothing else is being framed.
        bool wasEmpty = group.IsEmpty;
        group.AddMember(target, wasEmpty ? 1f : NewFollowTargetWeight, FollowTargetRadius);
        if (wasEmpty)
        {
            EnableProjectileFollowCameraCamera();
        }
        else
        {
            RunWeightTransitionAsync(target).Forget();
        }
    }

    public void RemoveProjectileFollowTarget(Transform target)
    {
        if (target is null)
        {
            return;
        }

        // The first member has no ramp, so finding none is normal. Cancelling stops a running ramp
        // on its next pass, before it writes another weight.
        if (_activeWeightTransitions.Remove(target, out var transition))
        {
            transition.IsCancelled = true;
        }

        _setup.ProjectileFollowTargetGroup.RemoveMember(target);
    }

    public void ClearProjectileFollowTargets()
    {
        // The flags are set before the dictionary is cleared, because the running ramps hold their
        // own WeightTransition and would not notice the clearing.
        foreach (var transition in _activeWeightTransitions.Values)
        {
            transition.IsCancelled = true;
        }

        _activeWeightTransitions.Clear();
        var group = _setup.ProjectileFollowTargetGroup;
        while (!group.IsEmpty)
        {
            group.RemoveMember(group.Members[0].Target);
        }
    }

    public void TriggerCameraShake(CameraShakePresetType presetType)
    {
        if (presetType == CameraShakePresetType.None)
        {
            return;
        }

        var preset = _config.GetPreset(presetType);
        if (preset is null)
        {
            _logger.LogError("Null preset for preset type" + presetType);
            return;
        }

        // The shape is set before the impulse is generated, as the one source serves every preset.
        _setup.ImpulseSource.Shape = preset.Shape;
        _setup.ImpulseSource.GenerateImpulseWithVelocity(preset.Impulse);
    }

    private void MakeLive(VirtualCamera camera)
    {
        // All go to 0 first, so no camera that was live earlier ties with the chosen one.
        foreach (var c in _cameras)
        {
            c.Priority = 0;
        }

        camera.Priority = LivePriority;
    }

    // A smoothstep from 0.01 to 1 over half a second; the first step runs at once.
    private async ValueTask RunWeightTransitionAsync(Transform target)
    {
        var transition = new WeightTransition();
        _activeWeightTransitions[target] = transition;
        var group = _setup.ProjectileFollowTargetGroup;
        float elapsed = 0f;
        while (true)
        {
            if (!target.IsAlive() || transition.IsCancelled)
            {
                Forget(target, transition);
                return;
            }

            elapsed += Time.DeltaTime;
            if (group.FindMember(target) is { } member)
            {
                float s = Math.Clamp(elapsed / WeightTransitionDuration, 0f, 1f);
                // Halfway, at 0.25 s, s = 0.5 and s * s * (3 - 2s) = 0.5, so the weight is 0.01 +
                // 0.99 * 0.5 = 0.505.
                member.Weight = NewFollowTargetWeight + ((1f - NewFollowTargetWeight) * s * s * (3f - (2f * s)));
            }

            await FrameTask.NextFrame();
            // At 0.2 s a frame, elapsed reaches 0.6 on the third pass, s clamps to 1, and the ramp
            // ends one frame later. The target may have been removed during that wait, so the flag
            // and the membership are checked again.
            if (elapsed >= WeightTransitionDuration)
            {
                if (!transition.IsCancelled && group.FindMember(target) is { } last)
                {
                    last.Weight = 1f;
                }

                Forget(target, transition);
                return;
            }
        }
    }

    private void Forget(Transform target, WeightTransition transition)
    {
        // A target removed and added again within a frame has a new entry while the old ramp still
        // waits; only the entry's own ramp may remove it here, or the new ramp could no longer be
        // cancelled.
        if (_activeWeightTransitions.TryGetValue(target, out var registered) && ReferenceEquals(registered, transition))
        {
            _activeWeightTransitions.Remove(target);
        }
    }
}
