/*
 * Lets the player aim with the squad that is active in the aim service. After the camera, the
 * characters and the input are set up, it waits for the pointer to be released, then polls the aim
 * service for a result and updates the input once per frame while there is none. Unlike the
 * enemy's step it listens to no input events; the aim service decides when the aim is over. Squad
 * aiming is disabled on each return after it was enabled.
 */
using Fenrook.Battle.Cameras;
using Fenrook.Battle.CharacterAim;
using Fenrook.Engine;
using Fenrook.Logging;

namespace Fenrook.Battle.Commands;

/// <summary>Second step of the player's turn: the aiming camera, the squad back in place, the player's input bound and driven until the aim ends.</summary>
public sealed class PlayerAimingCommand : ICommand
{
    private readonly IFenrookLogger _logger;
    private readonly IBattleAimService _characterAimService;
    private readonly BattleCameraService _battleCameraService;
    private readonly IBattleAimingInput _aimingInput;
    private readonly IBattleInputABService _inputABService;

    public PlayerAimingCommand(
        IBattleAimService characterAimService,
        BattleCameraService battleCameraService,
        IBattleAimingInput aimingInput,
        IBattleInputABService inputABService,
        ILoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(loggerFactory);
        _logger = loggerFactory.Create<PlayerAimingCommand>();
        _characterAimService = characterAimService ?? throw new ArgumentNullException(nameof(characterAimService));
        _battleCameraService = battleCameraService ?? throw new ArgumentNullException(nameof(battleCameraService));
        _aimingInput = aimingInput ?? throw new ArgumentNullException(nameof(aimingInput));
        _inputABService = inputABService ?? throw new ArgumentNullException(nameof(inputABService));
    }

    public async Task<CommandResult> ExecuteAsync(CancellationToken cancellationToken)
    {
        _logger.Log("Player aiming started");
        var squad = _characterAimService.ActiveSquad;
        if (squad is null)
        {
            _logger.Log("Player aiming will not be executed: selected squad is null");
            // Nothing has been bound yet, so there is nothing to undo on this path.
            return CommandResult.Completed;
        }

        var characters = squad.GetCharacters();
        // The camera data depends on the squad's present size, so it is looked up anew for each
        // aim; null is allowed and is passed on to the camera.
        var cameraData = _inputABService.GetCameraData(squad.AimingCameraConfig, characters.Count);
        if (cameraData is null)
        {
            // The camera keeps its offset and pan; an authoring gap, not a reason to stop the turn.
            _logger.LogWarning($"No aiming camera data for a squad of {characters.Count}; the aiming camera keeps its offset and pan");
        }

        _battleCameraService.EnablePlayerAimingCamera(squad.CenterTransform, cameraData);
        for (int i = 0; i < characters.Count; i++)
        {
            // Characters already at their place are skipped, so only those that have strayed jump.
            if (!characters[i].IsAtInitialPosition)
            {
                characters[i].ForceTeleportToInitialPosition();
            }
        }

        // The input must know its squad and be initialised before the aim service starts to use
        // it.
        _aimingInput.SetCurrentSquad(squad);
        _aimingInput.Init();
        _characterAimService.EnableSquadAiming(_aimingInput);

        // The touch that chose the squad never starts the aim.
        while (Input.PointerHeld)
        {
            await FrameTask.NextFrame();
            if (cancellationToken.IsCancellationRequested)
            {
                // Aiming is already enabled while the pointer is still held, so a cancel here has
                // to switch it off too.
                _characterAimService.DisableSquadAiming();
                return CommandResult.Cancelled;
            }
        }

        while (true)
        {
            // Read before the input is updated, so a result produced by one update is acted on
            // after the next frame wait.
            var result = _characterAimService.GetAimingResult();
            if (result == AimingResult.TutorialRetry)
            {
                _logger.Log("Tutorial retry: angle too far from target");
                // This path goes round the loop without waiting a frame, so it relies on the reset
                // to take the result off TutorialRetry. The input is then initialised again for a
                // new try with the same squad.
                _characterAimService.ResetAimingForTutorialRetry();
                _aimingInput.Init();
                continue;
            }

            if (result == AimingResult.None)
            {
                _aimingInput.Update();
                await FrameTask.NextFrame();
                // Checked before the result is read again, so a cancel in this frame wins over an
                // aim that has just ended.
                if (cancellationToken.IsCancellationRequested)
                {
                    _characterAimService.DisableSquadAiming();
                    return CommandResult.Cancelled;
                }

                continue;
            }

            // Reached only with a final result, whether cancelled or completed, so aiming is
            // switched off once for both.
            _characterAimService.DisableSquadAiming();
            if (result == AimingResult.Cancelled)
            {
                _logger.Log("Player aiming cancelled");
                return CommandResult.Cancelled;
            }

            _logger.Log("Player aiming completed");
            return CommandResult.Completed;
        }
    }

    /// <summary>
    /// Repeats the disabling that ExecuteAsync does on its cancelled exits, which covers a run that
    /// was left by an exception.
    /// </summary>
    public Task CleanUpOnCancelAsync(CancellationToken cancellationToken)
    {
        _characterAimService.DisableSquadAiming();
        return Task.CompletedTask;
    }
}
