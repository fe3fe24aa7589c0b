/*
 * Holds the end of a turn until the field is at rest, in a fixed order: projectiles gone, terrain
 * job done, navigation updated, characters on their feet. Only then does the camera shift to the
 * squad damaged last, followed by a pause whose length depends on whether characters were still
 * returning. The token is checked between the stages, and a cancelled run returns before the last
 * damaged squad is cleared.
 */
using Fenrook.Battle.Cameras;
using Fenrook.Battle.Projectiles;
using Fenrook.Battle.Squads;
using Fenrook.Engine;
using Fenrook.Levels;

namespace Fenrook.Battle.Commands;

/// <summary>Last step of a turn: lets the field settle after a shot, turns the camera to the squad hit last and pauses.</summary>
public sealed class WaitForTurnFinishCommand : ICommand
{
    /// <summary>
    /// Compared with summed frame times in TransitionCameraToPositionAsync; it bounds how long this
    /// command waits and is not passed to the camera service.
    /// </summary>
    public const float CameraTransitionDuration = 0.5f;

    private readonly IBattleProjectileService _projectileService;
    private readonly IBattleNavigationSurface _navMeshSurface;
    private readonly IBattleSquadService _squadService;
    private readonly BattleCameraService _battleCameraService;
    private readonly IBattleLevelSource _levelSelectionService;
    private readonly IBattleLevelConfig _levelConfig;

    public WaitForTurnFinishCommand(
        IBattleProjectileService projectileService,
        IBattleNavigationSurface navMeshSurface,
        IBattleSquadService squadService,
        BattleCameraService battleCameraService,
        IBattleLevelSource levelSelectionService,
        IBattleLevelConfig levelConfig)
    {
        _projectileService = projectileService ?? throw new ArgumentNullException(nameof(projectileService));
        _navMeshSurface = navMeshSurface ?? throw new ArgumentNullException(nameof(navMeshSurface));
        _squadService = squadService ?? throw new ArgumentNullException(nameof(squadService));
        _battleCameraService = battleCameraService ?? throw new ArgumentNullException(nameof(battleCameraService));
        _levelSelectionService = levelSelectionService ?? throw new ArgumentNullException(nameof(levelSelectionService));
        _levelConfig = levelConfig ?? throw new ArgumentNullException(nameof(levelConfig));
    }

    public async Task<CommandResult> ExecuteAsync(CancellationToken cancellationToken)
    {
        while (_projectileService.HasActiveProjectiles && !cancellationToken.IsCancellationRequested)
        {
            await FrameTask.Yield(cancellationToken);
        }

        // Must end before the navigation update below, which would otherwise run while the terrain
        // still has an edit waiting or its collider job running.
        while (!cancellationToken.IsCancellationRequested && _levelSelectionService.TerrainMeshJobScheduled)
        {
            await FrameTask.Yield(cancellationToken);
        }

        if (cancellationToken.IsCancellationRequested)
        {
            return CommandResult.Cancelled;
        }

        await GenerateNavMeshAsync(cancellationToken);
        if (cancellationToken.IsCancellationRequested)
        {
            return CommandResult.Cancelled;
        }

        // Sampled before the wait below, because characters go on changing state during it.
        // Reading it afterwards could miss those that were returning and choose the other delay.
        bool returning = CommandSteps.AnyCharactersInState(_squadService, CommandSteps.UnreturnedStates);
        while (CommandSteps.AnyCharactersInState(_squadService, CommandSteps.GettingUpStates))
        {
            await FrameTask.NextFrame(cancellationToken);
        }

        if (cancellationToken.IsCancellationRequested)
        {
            return CommandResult.Cancelled;
        }

        await ShiftCameraToLastDamagedSquadCenterAsync(cancellationToken);
        if (cancellationToken.IsCancellationRequested)
        {
            return CommandResult.Cancelled;
        }

        float delay = returning ? _levelConfig.DelayWhenCharactersReturning : _levelConfig.DelayWhenNoCharactersReturning;
        await FrameTask.Delay(delay, cancellationToken);
        if (cancellationToken.IsCancellationRequested)
        {
            return CommandResult.Cancelled;
        }

        // Comes last because the camera shift reads this record. Clearing it keeps a later turn
        // from turning the camera to a squad hit in this one.
        _squadService.ClearLastDamagedSquad();
        return CommandResult.Completed;
    }

    public Task CleanUpOnCancelAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task GenerateNavMeshAsync(CancellationToken cancellationToken) => _navMeshSurface.UpdateNavigationAsync(cancellationToken);

    public async Task ShiftCameraToLastDamagedSquadCenterAsync(CancellationToken cancellationToken)
    {
        var squad = _squadService.GetLastDamagedSquad();
        // An eliminated squad or a destroyed centre gives the camera nothing to look at, so it
        // stays where it is and the turn goes on to its pause.
        if (squad is null || squad.IsEliminated || !squad.CenterTransform.IsAlive())
        {
            return;
        }

        await TransitionCameraToPositionAsync(squad.CenterTransform, cancellationToken);
    }

    public async Task TransitionCameraToPositionAsync(Transform targetTransform, CancellationToken cancellationToken)
    {
        _battleCameraService.ShiftCameraTo(targetTransform);
        float elapsed = 0f;
        // Time is added before each wait, so the frame in which the shift starts already counts.
        // With frames of 0.25 the sum runs 0.25, 0.5 and the loop ends after two passes.
        while (!cancellationToken.IsCancellationRequested && elapsed < CameraTransitionDuration)
        {
            elapsed += Time.DeltaTime;
            await FrameTask.NextFrame(cancellationToken);
        }
    }
}
