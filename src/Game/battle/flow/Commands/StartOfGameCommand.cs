/*
 * Opens a round with a camera flight on levels whose config sets InputTutorial, and completes
 * immediately on others. The flight shows the selection camera first, then follows a temporary
 * scene object placed at the centre of the configured enemy squad. That object lives in one field,
 * so it can be destroyed either at the end of the flight or by the cancel clean-up.
 */
using Fenrook.Battle.Cameras;
using Fenrook.Battle.Squads;
using Fenrook.Engine;
using Fenrook.Levels;

namespace Fenrook.Battle.Commands;

/// <summary>First step of a round: on the aiming tutorial's level the camera flies to the enemy squad the player will be asked to hit.</summary>
public sealed class StartOfGameCommand : ICommand
{
    private const float TutorialWaitDuration = 1.1f;
    private const float TutorialLookTime = 1.8f;

    private readonly IBattleSquadService _squadService;
    private readonly BattleCameraService _battleCameraService;
    private readonly IBattleLevelConfig _levelConfig;
    /// <summary>
    /// Owned by this command: set only during the flight and null again once destroyed.
    /// </summary>
    private SceneObject? _enemyCenterObject;

    public StartOfGameCommand(IBattleSquadService squadService, BattleCameraService battleCameraService, IBattleLevelConfig levelConfig)
    {
        _squadService = squadService ?? throw new ArgumentNullException(nameof(squadService));
        _battleCameraService = battleCameraService ?? throw new ArgumentNullException(nameof(battleCameraService));
        _levelConfig = levelConfig ?? throw new ArgumentNullException(nameof(levelConfig));
    }

    /// <summary>The fly-in target while it exists.</summary>
    internal SceneObject? EnemyCenterObject => _enemyCenterObject;

    public async Task<CommandResult> ExecuteAsync(CancellationToken cancellationToken)
    {
        if (_levelConfig.InputTutorial)
        {
            await ExecuteTutorialFlyInAsync(cancellationToken);
        }

        return CommandResult.Completed;
    }

    public Task CleanUpOnCancelAsync(CancellationToken cancellationToken)
    {
        CleanupEnemyCenterObject();
        return Task.CompletedTask;
    }

    public async Task ExecuteTutorialFlyInAsync(CancellationToken cancellationToken)
    {
        int index = _levelConfig.TutorialTargetSquadIndex;
        // The index comes from the level config, so it is checked against the actual list. With
        // three enemy squads 0 to 2 are accepted, while -1 or 3 skips the flight and the round
        // still starts.
        if (!_squadService.TryGetSquads(Team.Enemy, out var squads) || squads.Count == 0 || index < 0 || index >= squads.Count)
        {
            return;
        }

        _battleCameraService.EnablePlayerSquadSelectionCamera();
        await FrameTask.Delay(TutorialWaitDuration, cancellationToken);
        // Read after the first wait, so the target stands where the squad is at that moment. The
        // object is not moved afterwards.
        var center = squads[index].GetCenterPosition();
        _enemyCenterObject = new SceneObject("TutorialFlyInTarget");
        _enemyCenterObject.Transform.Position = center;
        _battleCameraService.EnableTutorialFlyInCamera(_enemyCenterObject.Transform);
        await FrameTask.Delay(TutorialLookTime, cancellationToken);
        CleanupEnemyCenterObject();
    }

    /// <summary>
    /// Can be called repeatedly: the field is nulled after the destroy, so a clean-up following a
    /// finished flight does nothing.
    /// </summary>
    public void CleanupEnemyCenterObject()
    {
        if (_enemyCenterObject is not null)
        {
            EngineObject.Destroy(_enemyCenterObject);
            _enemyCenterObject = null;
        }
    }
}
