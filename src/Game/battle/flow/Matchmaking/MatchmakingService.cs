/*
 * Drives the opponent search from the level's mode and records the chosen opponent in the shared
 * battle model, which the result screen later reads for its enemy badge. A show call first rules
 * out the cases that need no screen, then plays the opening animation, picks an opponent while the
 * badge slides in, stores it and holds it for the end delay. The screen then stays up until the
 * hide method is called. Cancellation is polled after each awaited step and ends the call with the
 * screen deactivated.
 */
using Fenrook.Battle;
using Fenrook.Engine;
using Fenrook.Levels;
using Fenrook.Logging;

namespace Fenrook.Matchmaking;

/// <summary>
/// Runs the opponent search screen by the level's mode: nothing, one authored special opponent,
/// or a shuffle of random ones. The opponent shown last goes into the <see cref="BattleModel"/>.
/// </summary>
public sealed class MatchmakingService : IMatchmakingService
{
    private static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);
    private static readonly Color Red = new(1f, 0f, 0f, 1f);

    private readonly MatchmakingConfig _matchmakingConfig;
    private readonly UIMatchmakingScreenView _screenView;
    private readonly BattleModel _battleModel;
    private readonly IFenrookLogger _logger;

    public MatchmakingService(MatchmakingConfig matchmakingConfig, UIMatchmakingScreenView screenView, BattleModel battleModel, ILoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(loggerFactory);
        _matchmakingConfig = matchmakingConfig ?? throw new ArgumentNullException(nameof(matchmakingConfig));
        _screenView = screenView ?? throw new ArgumentNullException(nameof(screenView));
        _battleModel = battleModel ?? throw new ArgumentNullException(nameof(battleModel));
        _logger = loggerFactory.Create<MatchmakingService>();
        // Keeps the screen out of sight until a show call activates it.
        _screenView.SceneObject.SetActive(false);
    }

    public async ValueTask ShowMatchmakingScreenAsync(LevelConfig levelConfig, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(levelConfig);
        var mode = levelConfig.MatchmakingMode;
        if (mode == MatchmakingMode.None)
        {
            _logger.Log("Matchmaking is disabled for this level", Yellow);
            return;
        }

        var entries = _matchmakingConfig.Entries;
        // Checked before the screen opens, so an empty pool shows nothing. Fixed mode is let
        // through because it draws from the special entries; any mode other than None and Fixed
        // uses this pool.
        if (mode != MatchmakingMode.Fixed && entries.Count == 0)
        {
            // There is nobody to draw: like a level without matchmaking, the last opponent stays.
            _logger.LogError($"Matchmaking config '{_matchmakingConfig.Name}' has no entries to choose an opponent from", Red);
            return;
        }

        await _screenView.ShowAsync(cancellationToken);
        if (StopIfCancelled(cancellationToken))
        {
            return;
        }

        MatchmakingEntry selected;
        if (mode == MatchmakingMode.Fixed)
        {
            var special = _matchmakingConfig.GetSpecialEntryById(levelConfig.FixedMatchmakingId);
            if (special is null)
            {
                // The lookup runs after the opening animation, so the screen is already visible
                // and has to be deactivated here. The model keeps its previous opponent.
                _logger.LogError($"Fixed matchmaking entry not found for ID: {levelConfig.FixedMatchmakingId?.Name ?? string.Empty}", Red);
                _screenView.SceneObject.SetActive(false);
                return;
            }

            selected = new MatchmakingEntry(special.Nick, special.Avatar);
            // Opening the screen has already moved the badge off screen, so there is no old
            // opponent to slide out.
            await _screenView.ChangeEnemyAsync(selected.Nick, selected.Avatar, skipHide: true, cancellationToken);
            if (StopIfCancelled(cancellationToken))
            {
                return;
            }
        }
        else
        {
            // Stands as the result when ShufflesCount is zero or less: the loop then shows nobody
            // and this entry goes into the model.
            selected = entries[0];
            for (int i = 0; i < _matchmakingConfig.ShufflesCount; i++)
            {
                // Each draw ignores the previous one, so the same opponent may come twice in a
                // row. With a count of 3 the first slides straight in, the next two wait for the
                // old badge to leave, and the third is kept.
                selected = entries[GameRandom.Range(0, entries.Count)];
                await _screenView.ChangeEnemyAsync(selected.Nick, selected.Avatar, skipHide: i == 0, cancellationToken);
                if (StopIfCancelled(cancellationToken))
                {
                    return;
                }
            }
        }

        // Written before the end delay: a cancellation during that delay hides the screen but
        // leaves the new opponent stored, while an earlier one leaves the model untouched.
        _battleModel.EnemyNickname = selected.Nick;
        _battleModel.EnemyAvatar = selected.Avatar;
        await FrameTask.Delay(_matchmakingConfig.EndDelay, cancellationToken);
        StopIfCancelled(cancellationToken);
    }

    public ValueTask HideMatchmakingScreenAsync(CancellationToken cancellationToken) => _screenView.HideAsync(cancellationToken);

    /// <summary>
    /// True means the screen has been deactivated and the caller must return without touching it
    /// again.
    /// </summary>
    private bool StopIfCancelled(CancellationToken cancellationToken)
    {
        if (!cancellationToken.IsCancellationRequested)
        {
            return false;
        }

        _screenView.SceneObject.SetActive(false);
        return true;
    }
}
