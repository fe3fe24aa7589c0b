using Fenrook.Engine;

namespace Fenrook.Matchmaking;

/// <summary>A player's badge on the result screen: the name twice (whole and shattered) and an avatar.</summary>
public sealed class UIBattleResultPlayerBadgeView : Component
{
    private Text? _nameLabel;
    private Text? _shatteredNameLabel;
    private Image? _icon;

    public Text? NameLabel => _nameLabel;

    public Text? ShatteredNameLabel => _shatteredNameLabel;

    public Image? Icon => _icon;

    public void Author(Text nameLabel, Text shatteredNameLabel, Image icon)
    {
        _nameLabel = nameLabel ?? throw new ArgumentNullException(nameof(nameLabel));
        _shatteredNameLabel = shatteredNameLabel ?? throw new ArgumentNullException(nameof(shatteredNameLabel));
        _icon = icon ?? throw new ArgumentNullException(nameof(icon));
    }

    public void SetName(string? nameText)
    {
        if (_nameLabel.IsAlive())
        {
            _nameLabel.Content = nameText ?? string.Empty;
        }

        if (_shatteredNameLabel.IsAlive())
        {
            _shatteredNameLabel.Content = nameText ?? string.Empty;
        }
    }

    public void SetIcon(Sprite? sprite)
    {
        if (_icon.IsAlive())
        {
            _icon.Sprite = sprite;

            // No opponent met yet (a first level without a search): an empty frame, not a white square.
            _icon.Enabled = sprite is not null;
        }
    }
}
