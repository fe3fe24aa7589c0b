/*
 * Carries the sizing inputs of one control or group to the solver, and the solved rectangle back.
 * Reset starts an entry from its style's fixed sizes and stretch flags, and Apply then lays the
 * options over them; in the other order Reset would wipe the options. GuiLayoutSolver writes its
 * results into the same object and overwrites MinWidth and MinHeight, so an entry needs a fresh
 * Reset and Apply before it is solved again.
 */
namespace Fenrook.Engine;

/// <summary>One control or group of a handler's layout, recorded in the layout event and read back, in the same order, by the events after it.</summary>
internal sealed class GuiLayoutEntry
{
    public readonly List<GuiLayoutEntry> Children = [];

    public GuiLayoutEntryKind Kind;
    public GuiStyle Style = null!;
    /// <summary>
    /// Null and empty differ: the solver gives null no text height, but an empty string the height
    /// of one line.
    /// </summary>
    public string? Text;
    public float MinWidth;
    public float MaxWidth;
    public float MinHeight;
    public float MaxHeight;
    /// <summary>
    /// Zero or less means no fixed width; a larger value beats the minimum, the maximum and
    /// stretching in the solver.
    /// </summary>
    public float FixedWidth;
    public float FixedHeight;
    public bool StretchWidth;
    public bool StretchHeight;

    // Results: preferred sizes, then the rectangle (relative to the enclosing area or scroll content).
    public float PrefWidth;
    public float PrefHeight;
    public float X;
    public float Y;
    public float Width;
    public float Height;

    // Scroll views: the content's size and whether each bar shows.
    public float ContentWidth;
    public float ContentHeight;
    public bool ShowVertical;
    public bool ShowHorizontal;
    public GuiStyle? HorizontalBar;
    public GuiStyle? VerticalBar;

    public bool IsGroup => Kind != GuiLayoutEntryKind.Control;

    public Rect Rect => new(X, Y, Width, Height);

    public void Reset(GuiLayoutEntryKind kind, GuiStyle style, string? text)
    {
        Children.Clear();
        Kind = kind;
        Style = style;
        Text = text;
        MinWidth = MinHeight = 0f;
        MaxWidth = MaxHeight = float.PositiveInfinity;
        FixedWidth = style.FixedWidth;
        FixedHeight = style.FixedHeight;
        // A fixed size switches stretching off, so a style with FixedWidth 14 stays 14 wide
        // although StretchWidth defaults to true.
        StretchWidth = style.StretchWidth && style.FixedWidth <= 0f;
        StretchHeight = style.StretchHeight && style.FixedHeight <= 0f;
        PrefWidth = PrefHeight = X = Y = Width = Height = 0f;
        ContentWidth = ContentHeight = 0f;
        ShowVertical = ShowHorizontal = false;
        HorizontalBar = VerticalBar = null;
    }

    /// <summary>
    /// Options apply in order, so the last of two with the same kind wins. A Width of 0 clears both
    /// the style's fixed width and its stretching, which leaves the control at its preferred width.
    /// </summary>
    public void Apply(ReadOnlySpan<GuiLayoutOption> options)
    {
        foreach (var option in options)
        {
            float v = option.Value;
            switch (option.Kind)
            {
                case GuiLayoutOptionKind.Width:
                    FixedWidth = v;
                    StretchWidth = false;
                    break;
                case GuiLayoutOptionKind.Height:
                    FixedHeight = v;
                    StretchHeight = false;
                    break;
                case GuiLayoutOptionKind.MinWidth:
                    MinWidth = v;
                    break;
                case GuiLayoutOptionKind.MaxWidth:
                    MaxWidth = v;
                    break;
                case GuiLayoutOptionKind.MinHeight:
                    MinHeight = v;
                    break;
                case GuiLayoutOptionKind.MaxHeight:
                    MaxHeight = v;
                    break;
                case GuiLayoutOptionKind.ExpandWidth:
                    StretchWidth = v != 0f;
                    break;
                case GuiLayoutOptionKind.ExpandHeight:
                    StretchHeight = v != 0f;
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(options), option.Kind, "Unknown layout option.");
            }
        }
    }
}
