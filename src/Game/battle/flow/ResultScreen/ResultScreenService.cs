/*
 * Runs the end of a battle: it fills the enemy badge from the battle model, plays the matching
 * sound and waits for the victory or defeat display. After a win it goes on to process the
 * completed level and animate the unlock progress that results. The view does the drawing and
 * waiting, while this class decides the order and deactivates the view when the token is
 * cancelled. Otherwise the screen stays up until the hide method is called.
 */
using Fenrook.Audio;
using Fenrook.Battle.Characters.Unlock;
using Fenrook.Levels;

namespace Fenrook.Battle.ResultScreen;

/// <summary>
/// Shows victory or defeat with the opponent's badge and sound; after a victory it advances the
/// unlock progress of the level just won (saved before anything is animated) and shows it.
/// </summary>
public sealed class ResultScreenService
{
    private readonly UIBattleResultScreenView _view;
    private readonly BattleModel _battleModel;
    private readonly CharacterUnlockService _characterUnlockService;
    private readonly LevelSelectionService _levelSelectionService;
    private readonly AudioService _audioService;

    public ResultScreenService(
        UIBattleResultScreenView view,
        BattleModel battleModel,
        CharacterUnlockService characterUnlockService,
        LevelSelectionService levelSelectionService,
        AudioService audioService)
    {
        _view = view ?? throw new ArgumentNullException(nameof(view));
        _battleModel = battleModel ?? throw new ArgumentNullException(nameof(battleModel));
        _characterUnlockService = characterUnlockService ?? throw new ArgumentNullException(nameof(characterUnlockService));
        _levelSelectionService = levelSelectionService ?? throw new ArgumentNullException(nameof(levelSelectionService));
        _audioService = audioService ?? throw new ArgumentNullException(nameof(audioService));
        _view.SceneObject.SetActive(false);
    }

    public async ValueTask ShowResultScreenAsync(bool playerWon, CancellationToken cancellationToken)
    {
        // Filled before the view activates itself, so the badge never appears with the opponent of
        // an earlier battle.
        _view.SetEnemyBadge(_battleModel.EnemyNickname, _battleModel.EnemyAvatar);
        var library = _audioService.GenericAudioLibrary;
        if (playerWon)
        {
            _audioService.PlaySoundNonSpatial(library.VictorySound);
            await _view.ShowPlayerWonAsync(cancellationToken);
        }
        else
        {
            _audioService.PlaySoundNonSpatial(library.DefeatSound);
            await _view.ShowPlayerLostAsync(cancellationToken);
        }

        // A cancellation during the victory display returns here, before the level is processed,
        // so no unlock progress is made for that win.
        if (cancellationToken.IsCancellationRequested)
        {
            _view.SceneObject.SetActive(false);
            return;
        }

        if (playerWon)
        {
            await ShowCharacterProgressionAsync(cancellationToken);
            // The view's progression method just returns on cancellation, so the token is read
            // again to take the screen down.
            if (cancellationToken.IsCancellationRequested)
            {
                _view.SceneObject.SetActive(false);
            }
        }
    }

    public ValueTask HideResultScreenAsync(CancellationToken cancellationToken) => _view.HideAsync(cancellationToken);

    /// <summary>
    /// More than a display: every call processes the current level as completed, so calling it
    /// again for the same win would process that level twice.
    /// </summary>
    public async ValueTask ShowCharacterProgressionAsync(CancellationToken cancellationToken)
    {
        // Done before the animation, which needs both the old and the new percentage. Cancelling
        // the animation does not undo it.
        var change = _characterUnlockService.ProcessLevelCompleted(_levelSelectionService.GetCurrentLevelId());
        // Without a character in the change there is nothing to animate, and the victory display
        // stays as it is.
        if (change.Character is not { } character)
        {
            return;
        }

        await _view.ShowCharacterProgressionAsync(
            character.CharacterName,
            character.Description,
            character.LockedIcon,
            character.UnlockedIcon,
            change.PreviousProgress,
            change.CurrentProgress,
            cancellationToken);
    }
}
