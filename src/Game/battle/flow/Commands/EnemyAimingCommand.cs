/*
 * Drives the enemy's shot from the squad that is active in the aim service. The command binds the
 * bot input to that squad, then updates it once per frame until the input raises AimCompleted or
 * AimCancelled, or the token is cancelled. The event handlers only set flags; the loop reads them
 * and does the unbinding, so the aim service is never changed from inside an event. With no active
 * squad or no input the step completes without a shot.
 */
using Fenrook.Battle.Cameras;
using Fenrook.Battle.CharacterAim;
using Fenrook.Engine;
using Fenrook.Logging;

namespace Fenrook.Battle.Commands;

/// <summary>Second step of the enemy's turn: the enemy aiming camera, the squad back in place, the bot's input bound and driven until its aim ends.</summary>
public sealed class EnemyAimingCommand : ICommand
{
    private readonly IFenrookLogger _logger;
    private readonly IBattleAimService _characterAimService;
    private readonly BattleCameraService _battleCameraService;
    private readonly IBattleAimingInput? _aimingInput;
    /// <summary>
    /// Kept as fields so that the very delegates added in ExecuteAsync are the ones removed in its
    /// finally block.
    /// </summary>
    private readonly Action _onCompleted;
    private readonly Action _onCancelled;
    private bool _aimCompleted;
    private bool _aimCancelled;

    /// <summary>Without an input (a level with no enemy aiming config) the enemy never shoots.</summary>
    public EnemyAimingCommand(IBattleAimService characterAimService, BattleCameraService battleCameraService, IBattleAimingInput? aimingInput, ILoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(loggerFactory);
        _logger = loggerFactory.Create<EnemyAimingCommand>();
        _characterAimService = characterAimService ?? throw new ArgumentNullException(nameof(characterAimService));
        _battleCameraService = battleCameraService ?? throw new ArgumentNullException(nameof(battleCameraService));
        _aimingInput = aimingInput;
        _onCompleted = () => _aimCompleted = true;
        _onCancelled = () => _aimCancelled = true;
    }

    public async Task<CommandResult> ExecuteAsync(CancellationToken cancellationToken)
    {
        _logger.Log("Enemy turn started");
        var squad = _characterAimService.ActiveSquad;
        if (squad is null)
        {
            _logger.Log("Enemy aiming will not be executed: selected squad is null");
            // Completed rather than Cancelled: having no squad to aim with is a normal outcome and
            // lets the flow move on.
            return CommandResult.Completed;
        }

        if (_aimingInput is null)
        {
            // The flow has said once that the level has no bot input; the turn passes without a shot.
            _characterAimService.ClearActiveSquad();
            return CommandResult.Completed;
        }

        _battleCameraService.EnableEnemyAimingCamera(squad.CenterTransform);
        var characters = squad.GetCharacters();
        for (int i = 0; i < characters.Count; i++)
        {
            // Just the characters that have strayed are moved; the others are left as they stand.
            if (!characters[i].IsAtInitialPosition)
            {
                characters[i].ForceTeleportToInitialPosition();
            }
        }

        // The input gets its squad before it is bound to the aim service and initialised.
        _aimingInput.SetCurrentSquad(squad);
        _characterAimService.EnableSquadAimingWithoutTrajectory(_aimingInput);
        _aimingInput.Init();
        // The flags outlive a run, so they are cleared before subscribing; otherwise the last
        // turn's result would end this aim at once.
        _aimCompleted = false;
        _aimCancelled = false;
        _aimingInput.AimCompleted += _onCompleted;
        _aimingInput.AimCancelled += _onCancelled;
        try
        {
            while (true)
            {
                // Tested before completion, so if both flags are set in one update the cancel wins
                // and the squad is dropped.
                if (_aimCancelled)
                {
                    // A cancelled aim must not fire: the aim direction is the previous one.
                    _characterAimService.DisableSquadAiming();
                    _characterAimService.ClearActiveSquad();
                    _logger.Log("Enemy aiming cancelled");
                    return CommandResult.Cancelled;
                }

                // The active squad stays selected here, unlike after a cancelled aim.
                if (_aimCompleted)
                {
                    _characterAimService.DisableSquadAiming();
                    _logger.Log("Enemy aiming completed");
                    return CommandResult.Completed;
                }

                _aimingInput.Update();
                await FrameTask.NextFrame();
                // Checked straight after the wait, before the flags are read again: a cancelled
                // token wins over an aim that ended in the same pass.
                if (cancellationToken.IsCancellationRequested)
                {
                    _characterAimService.DisableSquadAiming();
                    return CommandResult.Cancelled;
                }
            }
        }
        finally
        {
            // Runs on each way out of the loop, exceptions included, so handlers do not pile up on
            // the input from turn to turn.
            _aimingInput.AimCompleted -= _onCompleted;
            _aimingInput.AimCancelled -= _onCancelled;
        }
    }

    public Task CleanUpOnCancelAsync(CancellationToken cancellationToken)
    {
        _characterAimService.DisableSquadAiming();
        return Task.CompletedTask;
    }
}
