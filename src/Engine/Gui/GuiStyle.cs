namespace Fenrook.Engine;

/// <summary>
/// How a GUI control looks and sizes itself: backgrounds and text colours by state, font size and
/// weight, word wrap, alignment, padding (inside) and margin (around), fixed sizes (0 = none) and
/// whether layouts stretch it. A copy is independent of its source.
/// </summary>
public sealed class GuiStyle
{
    public GuiStyle()
    {
    }

    public GuiStyle(GuiStyle other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Name = other.Name;
        Normal = new GuiStyleState(other.Normal);
        Hover = new GuiStyleState(other.Hover);
        Active = new GuiStyleState(other.Active);
        Focused = new GuiStyleState(other.Focused);
        FontSize = other.FontSize;
        Bold = other.Bold;
        WordWrap = other.WordWrap;
        Alignment = other.Alignment;
        Padding = other.Padding;
        Margin = other.Margin;
        FixedWidth = other.FixedWidth;
        FixedHeight = other.FixedHeight;
        StretchWidth = other.StretchWidth;
        StretchHeight = other.StretchHeight;
        Font = other.Font;
    }

    /// <summary>A style that draws nothing and takes no room of its own.</summary>
    public static GuiStyle None => new() { Name = "none", StretchWidth = false };

    public string Name { get; set; } = string.Empty;

    public GuiStyleState Normal { get; set; } = new();

    /// <summary>Under the mouse.</summary>
    public GuiStyleState Hover { get; set; } = new();

    /// <summary>Held down.</summary>
    public GuiStyleState Active { get; set; } = new();

    /// <summary>Holding the keyboard focus (text fields).</summary>
    public GuiStyleState Focused { get; set; } = new();

    /// <summary>Text height in pixels; 0 takes the skin's.</summary>
    public int FontSize { get; set; }

    public bool Bold { get; set; }

    public bool WordWrap { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleLeft;

    public GuiOffsets Padding { get; set; }

    public GuiOffsets Margin { get; set; }

    public float FixedWidth { get; set; }

    public float FixedHeight { get; set; }

    public bool StretchWidth { get; set; } = true;

    public bool StretchHeight { get; set; }

    /// <summary>The typeface; null takes the default (or its bold form).</summary>
    public Font? Font { get; set; }

    internal Font ResolveFont() => Font ?? (Bold ? Engine.Font.DefaultBold : Engine.Font.Default);

    internal float ResolveFontSize(GuiSkin skin) => FontSize > 0 ? FontSize : skin.FontSize;
}
