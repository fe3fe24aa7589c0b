/*
 * Plays the victory scene around the squad the aim service recorded as the last to fire.
 * ExecuteAsync points the camera at that squad through CelebrationSteps, sets off the celebration
 * of the player's team, and then holds for the duration given at construction. Without a last
 * firing squad it logs the fact and completes at once, with neither celebration nor hold.
 */
using Fenrook.Battle.Cameras;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Squads;
using Fenrook.Engine;
using Fenrook.Logging;

namespace Fenrook.Battle.Commands;

/// <summary>Victory: the celebrating camera on the squad that fired last, the player's squads celebrate, the scene is held.</summary>
public sealed class PlayerWinningCommand : ICommand
{
    private readonly IFenrookLogger _logger;
    private readonly IBattleAimService _characterAimService;
    private readonly BattleCameraService _battleCameraService;
    private readonly IBattleSquadService _squadService;
    private readonly float _displayDuration;

    public PlayerWinningCommand(IBattleAimService characterAimService, BattleCameraService battleCameraService, IBattleSquadService squadService, float displayDuration, ILoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(loggerFactory);
        _logger = loggerFactory.Create<PlayerWinningCommand>();
        _characterAimService = characterAimService ?? throw new ArgumentNullException(nameof(characterAimService));
        _battleCameraService = battleCameraService ?? throw new ArgumentNullException(nameof(battleCameraService));
        _squadService = squadService ?? throw new ArgumentNullException(nameof(squadService));
        _displayDuration = displayDuration;
    }

    public async Task<CommandResult> ExecuteAsync(CancellationToken cancellationToken)
    {
        // The squad only steers the camera; the celebration below goes to the whole team. This
        // must be read while the aim service still holds the record, since a null here ends the
        // step early.
        var squad = _characterAimService.LastFiringSquad;
        if (squad is null)
        {
            _logger.Log("Player winning camera will not be executed: last firing squad is null");
            return CommandResult.Completed;
        }

        CelebrationSteps.FollowIfAlive(_battleCameraService, squad);
        TriggerCelebrationForTeam(Team.Player);
        await FrameTask.Delay(_displayDuration, cancellationToken);
        // The token is read after the hold, so a cancel during the celebration is reported as
        // Cancelled and not as a finished scene.
        return cancellationToken.IsCancellationRequested ? CommandResult.Cancelled : CommandResult.Completed;
    }

    public Task CleanUpOnCancelAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public void TriggerCelebrationForTeam(Team team) => CelebrationSteps.TriggerCelebrationForTeam(_squadService, team);
}
