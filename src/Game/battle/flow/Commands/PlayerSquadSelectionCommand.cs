/*
 * Runs the player's squad choice as one awaited sequence. ExecuteAsync waits for characters still
 * on their way back, switches to the selection camera and counts the squads whose cooldown is
 * zero. With none ready it holds the scene for a configured delay and completes without a choice;
 * otherwise it polls TryPickSquad once a frame until a ready squad is touched, then hands that
 * squad to the aim service. Rings and badges are state held by the squad service, so each return
 * after they are lit goes through TurnOffSlots first.
 */
using Fenrook.Battle.Cameras;
using Fenrook.Battle.Cards.UI;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Squads;
using Fenrook.Engine;
using Fenrook.Levels;
using Fenrook.Logging;

namespace Fenrook.Battle.Commands;

/// <summary>First step of the player's turn: lights the squads that may fire and waits for a touch on one of them.</summary>
public sealed class PlayerSquadSelectionCommand : ICommand
{
    private readonly IFenrookLogger _logger;
    private readonly IBattleSquadService _squadService;
    private readonly BattleCameraService _battleCameraService;
    private readonly IBattleAimService _characterAimService;
    private readonly IBattlePickSquadView _pickSquadView;
    private readonly IBattleLevelConfig _levelConfig;

    public PlayerSquadSelectionCommand(
        IBattleSquadService squadService,
        BattleCameraService battleCameraService,
        IBattleAimService characterAimService,
        IBattlePickSquadView pickSquadView,
        IBattleLevelConfig levelConfig,
        ILoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(loggerFactory);
        _logger = loggerFactory.Create<PlayerSquadSelectionCommand>();
        _squadService = squadService ?? throw new ArgumentNullException(nameof(squadService));
        _battleCameraService = battleCameraService ?? throw new ArgumentNullException(nameof(battleCameraService));
        _characterAimService = characterAimService ?? throw new ArgumentNullException(nameof(characterAimService));
        _pickSquadView = pickSquadView ?? throw new ArgumentNullException(nameof(pickSquadView));
        _levelConfig = levelConfig ?? throw new ArgumentNullException(nameof(levelConfig));
    }

    public async Task<CommandResult> ExecuteAsync(CancellationToken cancellationToken)
    {
        _logger.Log("Player unit selection started");
        // Comes before the camera switch and the cooldown count, so both happen only once this
        // wait has ended. The token is checked right after it, while no ring or badge is lit yet,
        // so this return has nothing to put out.
        await CommandSteps.WaitForUnreturnedCharactersAsync(_squadService, cancellationToken);
        if (cancellationToken.IsCancellationRequested)
        {
            return CommandResult.Cancelled;
        }

        _battleCameraService.EnablePlayerSquadSelectionCamera();
        // Without a squad list for the player there is nothing to pick, and the step completes
        // with no squad selected.
        if (!_squadService.TryGetSquads(Team.Player, out var squads))
        {
            return CommandResult.Completed;
        }

        // A squad counts as ready only at cooldown 0. Cooldowns of 0, 2 and 0 give 2 and the pick
        // goes on; cooldowns of 1 and 3 give 0 and the turn is skipped.
        int available = 0;
        for (int i = 0; i < squads.Count; i++)
        {
            if (_squadService.GetCooldown(squads[i]) == 0)
            {
                available++;
            }
        }

        _pickSquadView.ShowPlayerTurn();
        _squadService.ActivateSelectionRingsForSlots(Team.Player);
        _squadService.ShowStatusBadgesForSquadSelection(Team.Player);
        if (available == 0)
        {
            await FrameTask.Delay(_levelConfig.DelayWhenAllSquadsUnavailable, cancellationToken);
            TurnOffSlots();
            _logger.Log("Player skipped turn (all squads on cooldown)");
            return CommandResult.Completed;
        }

        // A touch still held from an earlier step must be lifted first.
        while (Input.PointerHeld)
        {
            await FrameTask.NextFrame();
            if (cancellationToken.IsCancellationRequested)
            {
                TurnOffSlots();
                return CommandResult.Cancelled;
            }
        }

        IBattleSquad? chosen;
        // TryPickSquad returns null for no touch, a miss or a squad on cooldown, so the loop
        // simply tries again next frame. It tests a held pointer rather than a new press, so a
        // finger put down on empty ground and slid onto a ready squad picks it too.
        while ((chosen = TryPickSquad()) is null)
        {
            await FrameTask.NextFrame();
            if (cancellationToken.IsCancellationRequested)
            {
                TurnOffSlots();
                return CommandResult.Cancelled;
            }
        }

        TurnOffSlots();
        _pickSquadView.HidePlayerTurn();
        _characterAimService.SelectSquad(chosen);
        _logger.Log("Player unit selection completed");
        return CommandResult.Completed;
    }

    /// <summary>
    /// Undoes both effects a run can leave behind, the lit slots and the squad given to the aim
    /// service.
    /// </summary>
    public Task CleanUpOnCancelAsync(CancellationToken cancellationToken)
    {
        TurnOffSlots();
        _characterAimService.ClearActiveSquad();
        return Task.CompletedTask;
    }

    private IBattleSquad? TryPickSquad()
    {
        if (!Input.PointerHeld || !TouchRay.TryCast(_battleCameraService.Camera, out var collider))
        {
            return null;
        }

        // TryCast returns true only with a collider set, which is why the null-forgiving mark
        // holds here. The cooldown is tested again because rings are switched on for the team as a
        // whole, and a touch on a squad still cooling down must not end the wait.
        if (_squadService.TryGetSquadSlot(collider!, Team.Player, out _, out var squad) && squad is not null && _squadService.GetCooldown(squad) == 0)
        {
            return squad;
        }

        return null;
    }

    private void TurnOffSlots()
    {
        _squadService.DeactivateSelectionRingsForTeam(Team.Player);
        _squadService.HideStatusBadgesForTeam(Team.Player);
    }
}
