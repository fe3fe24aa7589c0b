/*
 * Plays the result screen as a chain of animator states, each started by hash and followed by a
 * wait. A result method activates the screen and holds it; after a win the progression method
 * fills the texts and pictures, counts the percentage up, then either runs the unlock presentation
 * or pauses, and closes the progression part. Author must have supplied the references before any
 * of this. Cancellation is polled after waits and makes the methods return early; only HideAsync
 * deactivates the screen itself, so callers that cancel a show must do that.
 */
using Fenrook.Engine;
using Fenrook.Matchmaking;

namespace Fenrook.Battle.ResultScreen;

/// <summary>
/// The result screen: victory or defeat with the opponent's badge, then, after a win, the next
/// character's unlock progress counting up over its locked picture and, at 100 percent, the unlock
/// presentation that waits for the claim button. An animator drives every state.
/// </summary>
public sealed class UIBattleResultScreenView : Component
{
    /// <summary>
    /// The state names are hashed below and played by hash, so each must match a state of the
    /// authored animator.
    /// </summary>
    public const string PlayerWonState = "PlayerWon";
    public const string PlayerLostState = "PlayerLost";
    public const string CharacterProgressionState = "CharacterProgression";
    public const string CharacterUnlockedStartState = "CharacterUnlockedStart";
    public const string CharacterUnlockedEndState = "CharacterUnlockedEnd";
    public const string HideCharacterProgressionState = "HideCharacterProgression";
    public const string HideState = "Hide";
    /// <summary>
    /// A fixed hold for both results, independent of the length of the animator state.
    /// </summary>
    public const float ResultSeconds = 3f;
    /// <summary>
    /// Delay after each single percent: going from 25 to 50 takes 25 steps, 0.625 seconds of
    /// requested delay.
    /// </summary>
    public const float PercentStepSeconds = 0.025f;
    /// <summary>
    /// Used only when the count ends on a value other than 100; at 100 the claim button sets the
    /// pace.
    /// </summary>
    public const float ProgressHoldSeconds = 2f;

    public static readonly int PlayerWonStateHash = Animator.NameToId(PlayerWonState);
    public static readonly int PlayerLostStateHash = Animator.NameToId(PlayerLostState);
    public static readonly int CharacterProgressionStateHash = Animator.NameToId(CharacterProgressionState);
    public static readonly int CharacterUnlockedStartStateHash = Animator.NameToId(CharacterUnlockedStartState);
    public static readonly int CharacterUnlockedEndStateHash = Animator.NameToId(CharacterUnlockedEndState);
    public static readonly int HideCharacterProgressionStateHash = Animator.NameToId(HideCharacterProgressionState);
    public static readonly int HideStateHash = Animator.NameToId(HideState);

    private Animator? _animator;
    private UIBattleResultPlayerBadgeView? _playerBadge;
    private UIBattleResultPlayerBadgeView? _enemyBadge;
    private SceneObject[] _enableOnPlayerWon = [];
    private SceneObject[] _enableOnPlayerLost = [];
    private Image? _characterProgressionLockedImage;
    private Image? _characterProgressionUnlockedImage;
    private Text? _characterProgressionDescription;
    private Text? _characterProgressionPercentage;
    private Image? _unlockedCharacterFinalImage;
    private Text? _unlockedCharacterNameLabel;
    private Button? _claimCharacterButton;

    public Animator? Animator => _animator;

    public UIBattleResultPlayerBadgeView? PlayerBadge => _playerBadge;

    public UIBattleResultPlayerBadgeView? EnemyBadge => _enemyBadge;

    public IReadOnlyList<SceneObject> EnableOnPlayerWon => _enableOnPlayerWon;

    public IReadOnlyList<SceneObject> EnableOnPlayerLost => _enableOnPlayerLost;

    public Image? CharacterProgressionLockedImage => _characterProgressionLockedImage;

    public Image? CharacterProgressionUnlockedImage => _characterProgressionUnlockedImage;

    public Text? CharacterProgressionDescription => _characterProgressionDescription;

    public Text? CharacterProgressionPercentage => _characterProgressionPercentage;

    public Image? UnlockedCharacterFinalImage => _unlockedCharacterFinalImage;

    public Text? UnlockedCharacterNameLabel => _unlockedCharacterNameLabel;

    public Button? ClaimCharacterButton => _claimCharacterButton;

    /// <summary>Sets the authored fields; the screen's builder calls it.</summary>
    public void Author(
        Animator animator,
        UIBattleResultPlayerBadgeView playerBadge,
        UIBattleResultPlayerBadgeView enemyBadge,
        SceneObject[] enableOnPlayerWon,
        SceneObject[] enableOnPlayerLost,
        (Image Locked, Image Unlocked, Text Description, Text Percentage) progression,
        (Image FinalImage, Text NameLabel, Button ClaimButton) unlocked)
    {
        _animator = animator ?? throw new ArgumentNullException(nameof(animator));
        // Not checked for null, since this class only exposes it and never writes to it.
        _playerBadge = playerBadge;
        _enemyBadge = enemyBadge ?? throw new ArgumentNullException(nameof(enemyBadge));
        // A null array becomes an empty one, so SetAll can loop without a check.
        _enableOnPlayerWon = enableOnPlayerWon ?? [];
        _enableOnPlayerLost = enableOnPlayerLost ?? [];
        (_characterProgressionLockedImage, _characterProgressionUnlockedImage, _characterProgressionDescription, _characterProgressionPercentage) = progression;
        (_unlockedCharacterFinalImage, _unlockedCharacterNameLabel, _claimCharacterButton) = unlocked;
    }

    public void SetEnemyBadge(string? nameText, Sprite? icon)
    {
        _enemyBadge!.SetName(nameText);
        _enemyBadge.SetIcon(icon);
    }

    public async ValueTask ShowPlayerWonAsync(CancellationToken cancellationToken)
    {
        // Both lists are set each time, so objects left on by an earlier opposite result go off.
        // An object in both lists follows the later call: off after a win, on after a loss.
        SetAll(_enableOnPlayerWon, true);
        SetAll(_enableOnPlayerLost, false);
        SceneObject.SetActive(true);
        _animator!.Play(PlayerWonStateHash, 0);
        // Nothing follows the wait, so the token is left for the caller to check.
        await FrameTask.Delay(ResultSeconds, cancellationToken);
    }

    public async ValueTask ShowPlayerLostAsync(CancellationToken cancellationToken)
    {
        SetAll(_enableOnPlayerWon, false);
        SetAll(_enableOnPlayerLost, true);
        SceneObject.SetActive(true);
        _animator!.Play(PlayerLostStateHash, 0);
        // One frame passes before the hold, so a defeat stays a frame longer than ResultSeconds.
        await YieldFrame(cancellationToken);
        if (cancellationToken.IsCancellationRequested)
        {
            return;
        }

        await FrameTask.Delay(ResultSeconds, cancellationToken);
    }

    /// <summary>
    /// Expects the screen to be active already, since it does not activate it. On cancellation it
    /// returns at the current step and leaves the display as it stands.
    /// </summary>
    public async ValueTask ShowCharacterProgressionAsync(
        string? characterName,
        string? description,
        Sprite? lockedIcon,
        Sprite? unlockedIcon,
        int startPercents,
        int endPercents,
        CancellationToken cancellationToken)
    {
        _characterProgressionDescription!.Content = description ?? string.Empty;
        _characterProgressionLockedImage!.Sprite = lockedIcon;
        _characterProgressionUnlockedImage!.Sprite = unlockedIcon;
        // The unlocked picture is set twice: under the locked one for the progress, and here for
        // the final presentation.
        _unlockedCharacterFinalImage!.Sprite = unlockedIcon;
        _unlockedCharacterNameLabel!.Content = characterName ?? string.Empty;
        // The starting value is in place before the fade begins, so the old percentage of an
        // earlier run is not seen.
        ShowPercent(startPercents);

        _animator!.CrossFade(CharacterProgressionStateHash, 0.1f, 0);
        await YieldFrame(cancellationToken);
        if (cancellationToken.IsCancellationRequested)
        {
            return;
        }

        // During a cross-fade the target is still the next state, so its length is read from
        // there. PlayAndWaitAsync switches with Play and reads the current state instead.
        await FrameTask.Delay(_animator.GetNextAnimatorStateInfo(0).Length, cancellationToken);
        if (cancellationToken.IsCancellationRequested)
        {
            return;
        }

        // The start value is already on display, so counting begins one above it: 40 to 43 shows
        // 41, 42 and 43. With equal values the loop is skipped.
        for (int p = startPercents + 1; p <= endPercents; p++)
        {
            ShowPercent(p);
            await FrameTask.Delay(PercentStepSeconds, cancellationToken);
            if (cancellationToken.IsCancellationRequested)
            {
                return;
            }
        }

        // Tests the end value alone, so a change from 100 to 100 also runs the unlock
        // presentation, just without counting. Any other end value gets the fixed hold.
        if (endPercents == 100)
        {
            await ShowCharacterUnlockedAsync(cancellationToken);
        }
        else
        {
            await FrameTask.Delay(ProgressHoldSeconds, cancellationToken);
        }

        // One check serves both branches, because the unlock presentation reports nothing when it
        // stops early.
        if (cancellationToken.IsCancellationRequested)
        {
            return;
        }

        await HideCharacterProgressionAsync(cancellationToken);
    }

    /// <summary>
    /// Start animation, claim click, end animation, in that order; a cancellation at any step skips
    /// the rest.
    /// </summary>
    public async ValueTask ShowCharacterUnlockedAsync(CancellationToken cancellationToken)
    {
        if (!await PlayAndWaitAsync(CharacterUnlockedStartStateHash, cancellationToken))
        {
            return;
        }

        // No time limit applies: the progression goes on only after the click or a cancellation.
        await _claimCharacterButton!.WaitForClickAsync(cancellationToken);
        if (cancellationToken.IsCancellationRequested)
        {
            return;
        }

        await PlayAndWaitAsync(CharacterUnlockedEndStateHash, cancellationToken);
    }

    /// <summary>
    /// Closes the progression part only; the screen object stays active until HideAsync.
    /// </summary>
    public async ValueTask HideCharacterProgressionAsync(CancellationToken cancellationToken) =>
        await PlayAndWaitAsync(HideCharacterProgressionStateHash, cancellationToken);

    /// <summary>
    /// Ends with the screen inactive on both paths, so a cancelled hide does not leave it standing.
    /// </summary>
    public async ValueTask HideAsync(CancellationToken cancellationToken)
    {
        _animator!.CrossFade(HideStateHash, 0.1f, 0);
        await YieldFrame(cancellationToken);
        if (cancellationToken.IsCancellationRequested)
        {
            SceneObject.SetActive(false);
            return;
        }

        // A fade that is already over leaves no next state: then there is nothing to wait for.
        await FrameTask.Delay(MathF.Max(0f, _animator.GetNextAnimatorStateInfo(0).Length), cancellationToken);
        // No token check is needed after the delay, since finished and cancelled waits both end
        // here.
        SceneObject.SetActive(false);
    }

    // Yields end in the next frame's late update, after its animation step, so that a state
    // asked for before the yield is the one whose length is read, whichever phase called.
    private static ValueTask YieldFrame(CancellationToken cancellationToken) => FrameTask.NextFrame(FramePhase.LateUpdate, cancellationToken);

    private static void SetAll(SceneObject[] objects, bool active)
    {
        foreach (var obj in objects)
        {
            // Objects that are no longer alive are skipped, so the rest of the list is still
            // switched.
            if (obj.IsAlive())
            {
                obj.SetActive(active);
            }
        }
    }

    /// <summary>Plays a state, yields a frame and waits its length; false when the token was found cancelled.</summary>
    private async ValueTask<bool> PlayAndWaitAsync(int stateHash, CancellationToken cancellationToken)
    {
        _animator!.Play(stateHash, 0);
        await YieldFrame(cancellationToken);
        if (cancellationToken.IsCancellationRequested)
        {
            return false;
        }

        // Play has made this the current state, and the frame yielded above lets the animator step
        // into it before the length is read.
        await FrameTask.Delay(_animator.GetCurrentAnimatorStateInfo(0).Length, cancellationToken);
        // Reads the token again, so a cancellation during the delay also gives false.
        return !cancellationToken.IsCancellationRequested;
    }

    /// <summary>
    /// Sets the cover and the label together. At 25 the locked picture keeps a fill of 0.75 and the
    /// label reads 25%; at 100 the fill is 0 and the unlocked picture is fully uncovered.
    /// </summary>
    private void ShowPercent(int percent)
    {
        // Floating point: integer division would keep the picture covered until 100.
        _characterProgressionLockedImage!.FillAmount = 1f - (percent / 100f);
        _characterProgressionPercentage!.SetNumber(percent, "{0}%");
    }
}
