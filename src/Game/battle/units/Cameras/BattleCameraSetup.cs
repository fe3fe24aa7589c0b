/*
 * Keeps the scene objects that battle camera code works with, received once through the
 * constructor and handed out through read-only properties. It does not move, blend or activate
 * anything itself. Every reference except the celebrating camera's pan-tilt is checked on
 * construction, so readers need a null check for that one property alone.
 */
using Fenrook.Engine;

namespace Fenrook.Battle.Cameras;

/// <summary>The battle scene's six virtual cameras, the projectile follow group and the shake source.</summary>
public sealed class BattleCameraSetup
{
    private readonly VirtualCamera _playerSquadSelectionCamera;
    private readonly VirtualCamera _playerAimingCamera;
    private readonly VirtualCamera _projectileFollowCamera;
    private readonly VirtualCamera _enemyAimingCamera;
    private readonly VirtualCamera _celebratingCamera;
    /// <summary>
    /// May be null, unlike the other references here, when the celebrating camera has no pan-tilt
    /// to drive.
    /// </summary>
    private readonly CameraPanTilt? _celebratingCameraPanTilt;
    private readonly VirtualCamera _tutorialFlyInCamera;
    private readonly ImpulseSource _impulseSource;
    private readonly TargetGroup _projectileFollowTargetGroup;

    public BattleCameraSetup(
        VirtualCamera playerSquadSelectionCamera,
        VirtualCamera playerAimingCamera,
        VirtualCamera projectileFollowCamera,
        VirtualCamera enemyAimingCamera,
        VirtualCamera celebratingCamera,
        CameraPanTilt? celebratingCameraPanTilt,
        VirtualCamera tutorialFlyInCamera,
        ImpulseSource impulseSource,
        TargetGroup projectileFollowTargetGroup)
    {
        // The first missing reference throws with its parameter's name, so a wiring mistake shows
        // up when the setup is built and not when a camera is first used.
        _playerSquadSelectionCamera = playerSquadSelectionCamera ?? throw new ArgumentNullException(nameof(playerSquadSelectionCamera));
        _playerAimingCamera = playerAimingCamera ?? throw new ArgumentNullException(nameof(playerAimingCamera));
        _projectileFollowCamera = projectileFollowCamera ?? throw new ArgumentNullException(nameof(projectileFollowCamera));
        _enemyAimingCamera = enemyAimingCamera ?? throw new ArgumentNullException(nameof(enemyAimingCamera));
        _celebratingCamera = celebratingCamera ?? throw new ArgumentNullException(nameof(celebratingCamera));
        // Stored without a check because null is an accepted value; adding a throw here would
        // reject scenes without the component.
        _celebratingCameraPanTilt = celebratingCameraPanTilt;
        _tutorialFlyInCamera = tutorialFlyInCamera ?? throw new ArgumentNullException(nameof(tutorialFlyInCamera));
        _impulseSource = impulseSource ?? throw new ArgumentNullException(nameof(impulseSource));
        _projectileFollowTargetGroup = projectileFollowTargetGroup ?? throw new ArgumentNullException(nameof(projectileFollowTargetGroup));
    }

    /// <summary>Overview while the player picks a squad or a deployment slot.</summary>
    public VirtualCamera PlayerSquadSelectionCamera => _playerSquadSelectionCamera;

    /// <summary>On the player's aiming squad; may carry a follow and a pan-tilt component.</summary>
    public VirtualCamera PlayerAimingCamera => _playerAimingCamera;

    /// <summary>Frames the projectile follow group.</summary>
    public VirtualCamera ProjectileFollowCamera => _projectileFollowCamera;

    public VirtualCamera EnemyAimingCamera => _enemyAimingCamera;

    public VirtualCamera CelebratingCamera => _celebratingCamera;

    /// <summary>
    /// Test for null before use; the constructor lets a missing pan-tilt through.
    /// </summary>
    public CameraPanTilt? CelebratingCameraPanTilt => _celebratingCameraPanTilt;

    public VirtualCamera TutorialFlyInCamera => _tutorialFlyInCamera;

    public ImpulseSource ImpulseSource => _impulseSource;

    /// <summary>
    /// Returns the same group object on each read, so a target added or removed by one reader is
    /// seen by the others.
    /// </summary>
    public TargetGroup ProjectileFollowTargetGroup => _projectileFollowTargetGroup;
}
