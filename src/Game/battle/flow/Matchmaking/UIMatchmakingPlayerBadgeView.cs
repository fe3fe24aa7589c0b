/*
 * Writes an opponent's name and picture into the label and image handed over by Author; a setter
 * whose target is not alive does nothing.
 */
using Fenrook.Engine;

namespace Fenrook.Matchmaking;

/// <summary>One player's badge on the opponent search screen: a name and an avatar.</summary>
public sealed class UIMatchmakingPlayerBadgeView : Component
{
    private Text? _nameLabel;
    private Image? _icon;

    public Text? NameLabel => _nameLabel;

    public Image? Icon => _icon;

    public void Author(Text nameLabel, Image icon)
    {
        _nameLabel = nameLabel ?? throw new ArgumentNullException(nameof(nameLabel));
        _icon = icon ?? throw new ArgumentNullException(nameof(icon));
    }

    public void SetName(string? nameText)
    {
        if (_nameLabel.IsAlive())
        {
            _nameLabel.Content = nameText ?? string.Empty;
        }
    }

    /// <summary>
    /// The sprite is assigned as given, null included, and the image's enabled state is left alone.
    /// </summary>
    public void SetIcon(Sprite? sprite)
    {
        if (_icon.IsAlive())
        {
            _icon.Sprite = sprite;
        }
    }
}
