namespace Fenrook.Engine;

/// <summary>How a style looks in one state: its background (stretched over the rectangle) and its text colour.</summary>
public sealed class GuiStyleState
{
    public GuiStyleState()
    {
    }

    public GuiStyleState(GuiStyleState other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Background = other.Background;
        TextColor = other.TextColor;
    }

    public Texture2D? Background { get; set; }

    public Color TextColor { get; set; } = Color.White;
}
