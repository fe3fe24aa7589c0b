/*
 * Runs one deployment phase: it counts the turn, asks the level how many cards each side picks on
 * it, and plays those picks side after side or both at once, depending on the mode. Each pick is a
 * fresh PickCardCommand that gets the selector of its side; the two selectors are built once in
 * the constructor and reused for the command's whole life. The turn count lives in the instance,
 * so a new instance starts again from turn 1. A cancelled pick ends its side's loop and makes the
 * phase return Cancelled.
 */
using Fenrook.Battle.Cameras;
using Fenrook.Battle.Cards;
using Fenrook.Battle.Cards.UI;
using Fenrook.Battle.Squads;
using Fenrook.Levels;
using Fenrook.Logging;

namespace Fenrook.Battle.Commands;

/// <summary>The card picks of this turn cycle for both sides, as the level lists them per turn.</summary>
public sealed class DeploymentPhaseCommand : ICommand
{
    private readonly IBattleCardService _cardService;
    private readonly IBattleSquadService _squadService;
    private readonly BattleCameraService _battleCameraService;
    private readonly IBattleCardUseMeter _cardUseMeter;
    private readonly IBattleCardSlotsView _cardSlotsView;
    private readonly IBattleLevelConfig _levelConfig;
    private readonly DeploymentMode _deploymentMode;
    private readonly float _botCardSelectionDelay;
    private readonly float _botTargetSelectionDelay;
    private readonly IDeploymentSelector _playerDeploymentSelector;
    private readonly IDeploymentSelector _botDeploymentSelector;
    private readonly IFenrookLogger? _logger;
    /// <summary>
    /// Number of ExecuteAsync calls so far; 0 until the first one. The level lookup and both pick
    /// loops read it.
    /// </summary>
    private int _currentTurnNumber;

    public DeploymentPhaseCommand(
        IBattleCardService cardService,
        IBattleSquadService squadService,
        BattleCameraService battleCameraService,
        IBattleCardUseMeter cardUseMeter,
        IBattleCardSlotsView cardSlotsView,
        IBattleLevelConfig levelConfig,
        DeploymentMode deploymentMode,
        float botCardSelectionDelay,
        float botTargetSelectionDelay,
        ILoggerFactory? loggerFactory = null)
    {
        _cardService = cardService ?? throw new ArgumentNullException(nameof(cardService));
        _squadService = squadService ?? throw new ArgumentNullException(nameof(squadService));
        _battleCameraService = battleCameraService ?? throw new ArgumentNullException(nameof(battleCameraService));
        _cardUseMeter = cardUseMeter ?? throw new ArgumentNullException(nameof(cardUseMeter));
        _cardSlotsView = cardSlotsView ?? throw new ArgumentNullException(nameof(cardSlotsView));
        _levelConfig = levelConfig ?? throw new ArgumentNullException(nameof(levelConfig));
        _deploymentMode = deploymentMode;
        _botCardSelectionDelay = botCardSelectionDelay;
        _botTargetSelectionDelay = botTargetSelectionDelay;
        _logger = loggerFactory?.Create<DeploymentPhaseCommand>();
        _currentTurnNumber = 0;
        // Needs _logger to be set already: the selector is handed this command's logger, not the
        // factory.
        _playerDeploymentSelector = new PlayerDeploymentSelector(squadService, battleCameraService, cardSlotsView, cardUseMeter, levelConfig, _logger);
        _botDeploymentSelector = new BotDeploymentSelector(squadService, botCardSelectionDelay, botTargetSelectionDelay);
    }

    internal int CurrentTurnNumber => _currentTurnNumber;

    public async Task<CommandResult> ExecuteAsync(CancellationToken cancellationToken)
    {
        // Raised before the lookup, so the first run asks for turn 1. Turns without a phase and
        // cancelled runs count too.
        _currentTurnNumber++;
        if (!_levelConfig.TryGetDeploymentPhase(_currentTurnNumber, out int p, out int e))
        {
            return CommandResult.Completed;
        }

        switch (_deploymentMode)
        {
            case DeploymentMode.Simultaneous:
                if (p > 0 && e > 0)
                {
                    // Both loops are started before either is awaited. The player's call runs up
                    // to its first real wait, so the camera and the meter are set before the bot's
                    // first pick begins.
                    var player = ExecutePlayerDeploymentAsync(p, cancellationToken);
                    var bot = ExecuteBotDeploymentAsync(e, cancellationToken);
                    // Waits for both sides even if one has already been cancelled, so no pick loop
                    // is still running when the phase returns.
                    var results = await Task.WhenAll(player, bot);
                    if (results[0] != CommandResult.Completed || results[1] != CommandResult.Completed)
                    {
                        return CommandResult.Cancelled;
                    }
                }
                else if (p > 0 || e > 0)
                {
                    // Just one side has picks here: with counts 2 and 0 the player's loop runs
                    // alone.
                    var result = p > 0 ? await ExecutePlayerDeploymentAsync(p, cancellationToken) : await ExecuteBotDeploymentAsync(e, cancellationToken);
                    if (result != CommandResult.Completed)
                    {
                        return result;
                    }
                }

                break;
            case DeploymentMode.PlayerFirst:
            case DeploymentMode.EnemyFirst:
                bool playerFirst = _deploymentMode == DeploymentMode.PlayerFirst;
                for (int k = 0; k < 2; k++)
                {
                    // PlayerFirst gives true, then false (player, bot); EnemyFirst gives false,
                    // then true (bot, player).
                    bool playerNow = (k == 0) == playerFirst;
                    int count = playerNow ? p : e;
                    if (count <= 0)
                    {
                        // A player count of 0 thus leaves the camera and the meter untouched.
                        continue;
                    }

                    var result = playerNow ? await ExecutePlayerDeploymentAsync(count, cancellationToken) : await ExecuteBotDeploymentAsync(count, cancellationToken);
                    if (result != CommandResult.Completed)
                    {
                        // Leaving here on the first pass keeps the second side from starting after
                        // a cancel.
                        return result;
                    }
                }

                break;
            default:
                break;
        }

        _cardUseMeter.HideWhoGoesFirst();
        return CommandResult.Completed;
    }

    /// <summary>
    /// Cleans up both selectors whichever side was picking, because the command keeps no record of
    /// the side in progress.
    /// </summary>
    public async Task CleanUpOnCancelAsync(CancellationToken cancellationToken)
    {
        _cardUseMeter.Hide();
        await _playerDeploymentSelector.CleanUpAsync(cancellationToken);
        await _botDeploymentSelector.CleanUpAsync(cancellationToken);
    }

    private async Task<CommandResult> ExecutePlayerDeploymentAsync(int cardPicksCount, CancellationToken cancellationToken)
    {
        _battleCameraService.EnablePlayerSquadSelectionCamera();
        _cardUseMeter.Show();
        _cardUseMeter.SetMeter(0, cardPicksCount);
        for (int i = 0; i < cardPicksCount; i++)
        {
            // Shows the picks already finished: with three picks it reads 0, 1, 2 of 3, and the
            // meter is hidden once the third is done.
            _cardUseMeter.SetMeter(i, cardPicksCount);
            var pick = new PickCardCommand(_cardService, _squadService, Team.Player, _playerDeploymentSelector, _currentTurnNumber, i, _logger);
            var result = await pick.ExecuteAsync(cancellationToken);
            // The token is checked as well as the result, so a cancel that arrives while a pick is
            // ending still stops the loop.
            if (cancellationToken.IsCancellationRequested || result == CommandResult.Cancelled)
            {
                _cardUseMeter.Hide();
                return CommandResult.Cancelled;
            }
        }

        _cardUseMeter.Hide();
        return CommandResult.Completed;
    }

    /// <summary>
    /// Touches neither camera nor meter, so it can run beside the player's loop in Simultaneous
    /// mode.
    /// </summary>
    private async Task<CommandResult> ExecuteBotDeploymentAsync(int cardPicksCount, CancellationToken cancellationToken)
    {
        for (int i = 0; i < cardPicksCount; i++)
        {
            var pick = new PickCardCommand(_cardService, _squadService, Team.Enemy, _botDeploymentSelector, _currentTurnNumber, i, _logger);
            var result = await pick.ExecuteAsync(cancellationToken);
            if (cancellationToken.IsCancellationRequested || result == CommandResult.Cancelled)
            {
                return CommandResult.Cancelled;
            }
        }

        return CommandResult.Completed;
    }
}
