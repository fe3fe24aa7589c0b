using System.Globalization;
using Fenrook.Engine;

namespace Fenrook.Battle.Cards.UI;

/// <summary>One card face: name, amount or description line, tier name and icon.</summary>
public sealed class UICard : Component
{
    public const string DefaultAmountTextFormat = "+{0}";

    // Formats already reported, so a broken template is named once, not at every pick.
    private static readonly HashSet<string> ReportedFormats = [];

    private RectTransform? _rectTransform;
    private Text? _nameText;
    private Text? _amountText;
    private string _amountTextFormat = DefaultAmountTextFormat;
    private Text? _tierText;
    private Image? _iconImage;

    public RectTransform? RectTransform
    {
        get => _rectTransform;
        set => _rectTransform = value;
    }

    public Text? NameText
    {
        get => _nameText;
        set => _nameText = value;
    }

    public Text? AmountText
    {
        get => _amountText;
        set => _amountText = value;
    }

    /// <summary>Format of the amount line; the amount is its only argument ({0}).</summary>
    public string AmountTextFormat
    {
        get => _amountTextFormat;
        set => _amountTextFormat = value ?? DefaultAmountTextFormat;
    }

    public Text? TierText
    {
        get => _tierText;
        set => _tierText = value;
    }

    public Image? IconImage
    {
        get => _iconImage;
        set => _iconImage = value;
    }

    public void SetupDeploymentCard(string? characterName, int amount, DeploymentTierType tier, Sprite? cardIcon)
    {
        SetText(_nameText, characterName);
        SetText(_amountText, FormatAmount(_amountTextFormat, amount));
        SetText(_tierText, TierName(tier));
        SetIcon(cardIcon);
    }

    public void SetupAbilityCard(string? cardName, string? cardDescription, DeploymentTierType tier, Sprite? cardIcon)
    {
        SetText(_nameText, cardName);
        SetText(_amountText, cardDescription);
        SetText(_tierText, TierName(tier));
        SetIcon(cardIcon);
    }

    /// <summary>The amount line; a format the amount alone cannot fill is reported once and shows "+N".</summary>
    public static string FormatAmount(string format, int amount)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, amount);
        }
        catch (FormatException)
        {
            lock (ReportedFormats)
            {
                if (ReportedFormats.Add(format))
                {
                    ConsoleLog.Error($"[{nameof(UICard)}] The amount format \"{format}\" needs more than the amount; showing \"+N\" instead.");
                }
            }

            return string.Create(CultureInfo.InvariantCulture, $"+{amount}");
        }
    }

    public static string TierName(DeploymentTierType tier) => tier switch
    {
        DeploymentTierType.Uncommon => "Uncommon",
        DeploymentTierType.Rare => "Rare",
        DeploymentTierType.Epic => "Epic",
        DeploymentTierType.Legendary => "Legendary",
        _ => tier.ToString(),
    };

    private static void SetText(Text? text, string? content)
    {
        if (text.IsAlive())
        {
            text.Content = content ?? string.Empty;
        }
    }

    private void SetIcon(Sprite? icon)
    {
        if (_iconImage.IsAlive())
        {
            // Without a sprite the image would draw a plain box.
            _iconImage.Sprite = icon;
            _iconImage.Enabled = icon is not null;
        }
    }
}
