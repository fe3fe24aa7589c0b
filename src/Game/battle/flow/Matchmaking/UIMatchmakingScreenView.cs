using Fenrook.Engine;
using Fenrook.Extensions;

namespace Fenrook.Matchmaking;

/// <summary>
/// The opponent search screen: an animator with the states "Show", "Searching" and "Hide", the
/// player's badge, the enemy's badge that slides in and out, and a status line.
/// </summary>
public sealed class UIMatchmakingScreenView : Component
{
    public const string ShowState = "Show";
    public const string SearchingState = "Searching";
    public const string HideState = "Hide";
    public const string SearchingText = "Looking for opponent...";
    public const string StartingText = "Starting the match";

    /// <summary>Local x of a badge outside the screen, left before it slides in, right after it slides out.</summary>
    public const float OffScreenX = 1000f;
    public const float ShowBadgeSeconds = 0.3f;
    public const float HideBadgeSeconds = 0.18f;

    public static readonly int ShowStateHash = Animator.NameToId(ShowState);
    public static readonly int SearchingStateHash = Animator.NameToId(SearchingState);
    public static readonly int HideStateHash = Animator.NameToId(HideState);

    private Animator? _animator;
    private UIMatchmakingPlayerBadgeView? _playerBadge;
    private UIMatchmakingPlayerBadgeView? _enemyBadge;
    private Text? _searchStatusLabel;

    public Animator? Animator => _animator;

    public UIMatchmakingPlayerBadgeView? PlayerBadge => _playerBadge;

    public UIMatchmakingPlayerBadgeView? EnemyBadge => _enemyBadge;

    public Text? SearchStatusLabel => _searchStatusLabel;

    public void Author(Animator animator, UIMatchmakingPlayerBadgeView playerBadge, UIMatchmakingPlayerBadgeView enemyBadge, Text searchStatusLabel)
    {
        _animator = animator ?? throw new ArgumentNullException(nameof(animator));
        _playerBadge = playerBadge ?? throw new ArgumentNullException(nameof(playerBadge));
        _enemyBadge = enemyBadge ?? throw new ArgumentNullException(nameof(enemyBadge));
        _searchStatusLabel = searchStatusLabel ?? throw new ArgumentNullException(nameof(searchStatusLabel));
    }

    // Yields end in the next frame's late update, after its animation step, so that a state
    // asked for before the yield is the one whose length is read, whichever phase called.
    public async ValueTask ShowAsync(CancellationToken cancellationToken)
    {
        SetStatus(string.Empty);
        SceneObject.SetActive(true);
        MoveBadgeOutOfScreenImmediately(_enemyBadge!);
        _animator!.Play(ShowStateHash, 0);
        await FrameTask.NextFrame(FramePhase.LateUpdate, cancellationToken);
        if (cancellationToken.IsCancellationRequested)
        {
            return;
        }

        await FrameTask.Delay(_animator.GetCurrentAnimatorStateInfo(0).Length, cancellationToken);
        if (cancellationToken.IsCancellationRequested)
        {
            return;
        }

        _animator.CrossFade(SearchingStateHash, 0.3f, 0);
        SetStatus(SearchingText);
    }

    public async ValueTask HideAsync(CancellationToken cancellationToken)
    {
        SetStatus(StartingText);
        _animator!.CrossFade(HideStateHash, 0.1f, 0);
        await FrameTask.NextFrame(FramePhase.LateUpdate, cancellationToken);
        if (cancellationToken.IsCancellationRequested)
        {
            SceneObject.SetActive(false);
            return;
        }

        // After a screen that was never shown there is no next state, and a fade that is over
        // leaves none either: the hide then ends without a wait.
        float remaining = _animator.GetNextAnimatorStateInfo(0).Length - 0.1f;
        await FrameTask.Delay(MathF.Max(0f, remaining), cancellationToken);
        SceneObject.SetActive(false);
    }

    public async ValueTask ChangeEnemyAsync(string? newName, Sprite? newIcon, bool skipHide, CancellationToken cancellationToken)
    {
        var badge = _enemyBadge!;
        if (!skipHide)
        {
            await HideBadgeAsync(badge, cancellationToken);
            if (cancellationToken.IsCancellationRequested)
            {
                return;
            }
        }

        badge.SetName(newName);
        badge.SetIcon(newIcon);
        await ShowBadgeAsync(badge, cancellationToken);
    }

    public async ValueTask ShowBadgeAsync(UIMatchmakingPlayerBadgeView badge, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(badge);
        SetLocalX(badge, -OffScreenX);
        var tween = badge.Transform.TweenLocalPositionX(0f, ShowBadgeSeconds).SetEase(Ease.InOutBack).SetUpdatePhase(FramePhase.LateUpdate);
        await tween.ToAwaitable(cancellationToken);
    }

    public async ValueTask HideBadgeAsync(UIMatchmakingPlayerBadgeView badge, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(badge);
        var tween = badge.Transform.TweenLocalPositionX(OffScreenX, HideBadgeSeconds).SetEase(Ease.InOutBack).SetUpdatePhase(FramePhase.LateUpdate);
        await tween.ToAwaitable(cancellationToken);
    }

    public void MoveBadgeOutOfScreenImmediately(UIMatchmakingPlayerBadgeView badge)
    {
        ArgumentNullException.ThrowIfNull(badge);
        SetLocalX(badge, -OffScreenX);
    }

    private static void SetLocalX(UIMatchmakingPlayerBadgeView badge, float x)
    {
        var t = badge.Transform;
        t.LocalPosition = t.LocalPosition with { X = x };
    }

    private void SetStatus(string text)
    {
        if (_searchStatusLabel.IsAlive())
        {
            _searchStatusLabel.Content = text;
        }
    }
}
