/*
 * Flashes one of two banners by tweening the alpha of its canvas group, or fades it out early.
 * Flash and FadeOut first kill the tweens on their group, so the latest call wins; the two groups
 * do not affect each other.
 */
using Fenrook.Engine;

namespace Fenrook.Battle.Cards.UI;

/// <summary>The banner that flashes when a side is to pick the squad that shoots.</summary>
public sealed class UIPickSquadView : Component, IBattlePickSquadView
{
    public const float FlashFadeIn = 0.5f;
    public const float FlashHold = 1f;
    public const float FlashFadeOut = 0.5f;
    public const float HideFade = 0.3f;

    private CanvasGroup? _playerTurnGroup;
    private CanvasGroup? _enemyTurnGroup;

    public CanvasGroup? PlayerTurnGroup
    {
        get => _playerTurnGroup;
        set => _playerTurnGroup = value;
    }

    public CanvasGroup? EnemyTurnGroup
    {
        get => _enemyTurnGroup;
        set => _enemyTurnGroup = value;
    }

    public void ShowPlayerTurn() => Flash(_playerTurnGroup);

    public void ShowEnemyTurn() => Flash(_enemyTurnGroup);

    public void HidePlayerTurn() => FadeOut(_playerTurnGroup);

    public void HideEnemyTurn() => FadeOut(_enemyTurnGroup);

    /// <summary>
    /// Both banners start transparent, so nothing shows before the first flash.
    /// </summary>
    protected override void Awake()
    {
        if (_playerTurnGroup.IsAlive())
        {
            _playerTurnGroup.Alpha = 0f;
        }

        if (_enemyTurnGroup.IsAlive())
        {
            _enemyTurnGroup.Alpha = 0f;
        }
    }

    /// <summary>
    /// Takes 2 s in all: 0.5 in, 1 held, 0.5 out.
    /// </summary>
    private static void Flash(CanvasGroup? group)
    {
        if (!group.IsAlive())
        {
            return;
        }

        Tweens.Kill(group);
        var sequence = Tweens.Sequence();
        sequence.Append(group.TweenAlpha(1f, FlashFadeIn));
        sequence.AppendInterval(FlashHold);
        sequence.Append(group.TweenAlpha(0f, FlashFadeOut));
        // Ties the whole sequence to the group, so that killing by group also stops its hold and
        // its pending fade-out.
        sequence.SetTarget(group);
    }

    /// <summary>
    /// Starts from the current alpha, so a half-shown banner fades from there.
    /// </summary>
    private static void FadeOut(CanvasGroup? group)
    {
        if (!group.IsAlive())
        {
            return;
        }

        Tweens.Kill(group);
        group.TweenAlpha(0f, HideFade);
    }
}
