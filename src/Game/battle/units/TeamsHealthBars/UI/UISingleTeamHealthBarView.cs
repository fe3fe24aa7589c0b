using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Battle.TeamsHealthBars.UI;

/// <summary>One team's screen bar: the alive count, a fill with a flash overlay, the team's name and icon.</summary>
public sealed class UISingleTeamHealthBarView : Component
{
    public const float FlashFadeDuration = 0.3f;
    public const float ShakeDuration = 0.4f;
    public static readonly Vector3 ShakeStrength = new(0f, 0f, 2f);
    public const int ShakeVibrato = 20;
    public const float ShakeRandomness = 90f;

    private RectTransform? _barFillRoot;
    private RectTransform? _barFill;
    private RectTransform? _barFillBlink;
    private Image? _barFillBlinkImage;
    private Image? _icon;
    private Text? _nameLabel;
    private Text? _unitsCountLabel;

    /// <summary>The bar's full extent; its width is that of a full bar.</summary>
    public RectTransform? BarFillRoot
    {
        get => _barFillRoot;
        set => _barFillRoot = value;
    }

    public RectTransform? BarFill
    {
        get => _barFill;
        set => _barFill = value;
    }

    /// <summary>An overlay of the fill's size, for the flash.</summary>
    public RectTransform? BarFillBlink
    {
        get => _barFillBlink;
        set => _barFillBlink = value;
    }

    /// <summary>Transparent except while flashing.</summary>
    public Image? BarFillBlinkImage
    {
        get => _barFillBlinkImage;
        set => _barFillBlinkImage = value;
    }

    public Image? Icon
    {
        get => _icon;
        set => _icon = value;
    }

    public Text? NameLabel
    {
        get => _nameLabel;
        set => _nameLabel = value;
    }

    public Text? UnitsCountLabel
    {
        get => _unitsCountLabel;
        set => _unitsCountLabel = value;
    }

    public void SetName(string text)
    {
        if (_nameLabel.IsAlive())
        {
            _nameLabel.Content = text ?? string.Empty;
        }
    }

    public void SetIcon(Sprite? sprite)
    {
        if (_icon.IsAlive())
        {
            _icon.Sprite = sprite;
        }
    }

    public void SetUnitsCount(int alive)
    {
        if (_unitsCountLabel.IsAlive())
        {
            _unitsCountLabel.SetNumber(alive);
        }
    }

    /// <summary>The fill and its overlay show alive of total; with no total they are empty.</summary>
    public void SetFill(int alive, int total)
    {
        if (!_barFill.IsAlive() || !_barFillRoot.IsAlive())
        {
            return;
        }

        float width = total > 0 ? (float)alive / total * _barFillRoot.Rect.Width : 0f;
        float height = _barFill.Rect.Height;
        _barFill.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);
        if (_barFillBlink.IsAlive())
        {
            _barFillBlink.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);
            _barFillBlink.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
        }
    }

    /// <summary>A flash of the overlay and a short shake of the bar.</summary>
    public void PlayLossReaction()
    {
        if (_barFillBlinkImage.IsAlive())
        {
            _barFillBlinkImage.Color = _barFillBlinkImage.Color with { A = 1f };
            _barFillBlinkImage.KillTweens();
            _barFillBlinkImage.TweenAlpha(0f, FlashFadeDuration);
        }

        Transform.KillTweens();
        Transform.LocalRotation = Quaternion.Identity;
        Transform.ShakeRotation(ShakeDuration, ShakeStrength, ShakeVibrato, ShakeRandomness, fadeOut: true).SetEase(Ease.OutQuad);
    }

    protected override void Awake()
    {
        if (_barFillBlinkImage.IsAlive())
        {
            _barFillBlinkImage.Color = _barFillBlinkImage.Color with { A = 0f };
        }
    }
}
