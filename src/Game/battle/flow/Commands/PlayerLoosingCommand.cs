/*
 * Plays the defeat scene: it points the camera at the squad that fired last, starts the enemy's
 * celebration and holds the picture for the display duration. If no squad has fired, the whole
 * scene is skipped and the step completes at once. The camera and celebration work is done by
 * CelebrationSteps; this command sets the order and the wait.
 */
using Fenrook.Battle.Cameras;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Squads;
using Fenrook.Engine;
using Fenrook.Logging;

namespace Fenrook.Battle.Commands;

/// <summary>Defeat: the celebrating camera on the squad that fired last, the enemy's squads celebrate, the scene is held.</summary>
public sealed class PlayerLoosingCommand : ICommand
{
    private readonly IFenrookLogger _logger;
    private readonly IBattleAimService _characterAimService;
    private readonly BattleCameraService _battleCameraService;
    private readonly IBattleSquadService _squadService;
    /// <summary>
    /// Handed unchanged to FrameTask.Delay, so it has to be in the unit which that call expects.
    /// </summary>
    private readonly float _displayDuration;

    public PlayerLoosingCommand(IBattleAimService characterAimService, BattleCameraService battleCameraService, IBattleSquadService squadService, float displayDuration, ILoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(loggerFactory);
        _logger = loggerFactory.Create<PlayerLoosingCommand>();
        _characterAimService = characterAimService ?? throw new ArgumentNullException(nameof(characterAimService));
        _battleCameraService = battleCameraService ?? throw new ArgumentNullException(nameof(battleCameraService));
        _squadService = squadService ?? throw new ArgumentNullException(nameof(squadService));
        _displayDuration = displayDuration;
    }

    public async Task<CommandResult> ExecuteAsync(CancellationToken cancellationToken)
    {
        _logger.Log("Player loosing camera started");
        // Taken from the last shot, not from the active squad, and it can belong to either side.
        var squad = _characterAimService.LastFiringSquad;
        if (squad is null)
        {
            _logger.Log("Player loosing camera will not be executed: last firing squad is null");
            return CommandResult.Completed;
        }

        CelebrationSteps.FollowIfAlive(_battleCameraService, squad);
        // Started before the delay, so the celebration plays while the scene is held.
        TriggerCelebrationForTeam(Team.Enemy);
        await FrameTask.Delay(_displayDuration, cancellationToken);
        // Tells a full hold from one cut short; only the full one reports Completed.
        if (cancellationToken.IsCancellationRequested)
        {
            return CommandResult.Cancelled;
        }

        _logger.Log("Player loosing camera completed");
        return CommandResult.Completed;
    }

    public Task CleanUpOnCancelAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public void TriggerCelebrationForTeam(Team team) => CelebrationSteps.TriggerCelebrationForTeam(_squadService, team);

    /// <summary>
    /// Switches off just the cooldown effect on each squad of the team; the squad service's
    /// cooldown counts are not changed here. A team without squads is left alone.
    /// </summary>
    public void DisableSquadCooldown(Team team)
    {
        if (!_squadService.TryGetSquads(team, out var squads))
        {
            return;
        }

        for (int i = 0; i < squads.Count; i++)
        {
            squads[i].SetCooldownEffectActive(false);
        }
    }
}
