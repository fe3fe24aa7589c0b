/*
 * Holds the default style of each kind of control and builds the built-in set. CreateDefault gets
 * its styles from Styled, which fills in the state backgrounds, and their plain colours from
 * Solid, which makes one-pixel textures. It then adjusts single properties, such as the fixed
 * sizes that the layout solver and the scroll views read as bar thickness.
 */
namespace Fenrook.Engine;

/// <summary>The styles the GUI's controls use unless given one. <see cref="Clone"/> copies every style.</summary>
public sealed class GuiSkin
{
    /// <summary>
    /// Used by styles whose own FontSize is 0 or less.
    /// </summary>
    public int FontSize { get; set; } = 16;

    public GuiStyle Box { get; set; } = new();

    public GuiStyle Button { get; set; } = new();

    public GuiStyle Label { get; set; } = new();

    public GuiStyle TextField { get; set; } = new();

    public GuiStyle HorizontalSlider { get; set; } = new();

    public GuiStyle HorizontalSliderThumb { get; set; } = new();

    public GuiStyle HorizontalScrollbar { get; set; } = new();

    public GuiStyle VerticalScrollbar { get; set; } = new();

    /// <summary>The moving part of both scrollbars.</summary>
    public GuiStyle ScrollbarThumb { get; set; } = new();

    /// <summary>
    /// Styles are new objects, so changing one leaves the source skin alone, but no new textures
    /// are made for them. A style property added to this class must be listed here too, or clones
    /// get a blank style for it.
    /// </summary>
    public GuiSkin Clone() => new()
    {
        FontSize = FontSize,
        Box = new GuiStyle(Box),
        Button = new GuiStyle(Button),
        Label = new GuiStyle(Label),
        TextField = new GuiStyle(TextField),
        HorizontalSlider = new GuiStyle(HorizontalSlider),
        HorizontalSliderThumb = new GuiStyle(HorizontalSliderThumb),
        HorizontalScrollbar = new GuiStyle(HorizontalScrollbar),
        VerticalScrollbar = new GuiStyle(VerticalScrollbar),
        ScrollbarThumb = new GuiStyle(ScrollbarThumb),
    };

    /// <summary>The built-in look: dark translucent panels, grey buttons, light text.</summary>
    public static GuiSkin CreateDefault()
    {
        var skin = new GuiSkin();
        var pad = new GuiOffsets(8, 8, 4, 4);
        var margin = GuiOffsets.All(4);
        skin.Box = Styled("box", Solid(0.1f, 0.1f, 0.12f, 0.8f), null, null, pad, margin, TextAnchor.UpperCenter);
        skin.Button = Styled("button", Solid(0.3f, 0.3f, 0.33f, 1f), Solid(0.4f, 0.4f, 0.44f, 1f), Solid(0.2f, 0.2f, 0.22f, 1f), pad, margin, TextAnchor.MiddleCenter);
        skin.Label = Styled("label", null, null, null, pad, margin, TextAnchor.UpperLeft);
        skin.TextField = Styled("textfield", Solid(0.05f, 0.05f, 0.06f, 1f), Solid(0.08f, 0.08f, 0.1f, 1f), Solid(0.05f, 0.05f, 0.06f, 1f), pad, margin, TextAnchor.MiddleLeft);
        // Has to follow Styled, which sets the focused background to the normal one.
        skin.TextField.Focused.Background = Solid(0.1f, 0.12f, 0.18f, 1f);
        skin.HorizontalSlider = Styled("horizontalslider", Solid(0.15f, 0.15f, 0.17f, 1f), null, null, default, margin, TextAnchor.MiddleLeft);
        skin.HorizontalSlider.FixedHeight = 12;
        skin.HorizontalSliderThumb = Styled("horizontalsliderthumb", Solid(0.75f, 0.75f, 0.8f, 1f), Solid(0.9f, 0.9f, 0.95f, 1f), Solid(1f, 1f, 1f, 1f), default, default, TextAnchor.MiddleCenter);
        // DoSlider reads this as the thumb's width; at 0 it would use the slider's height instead.
        skin.HorizontalSliderThumb.FixedWidth = 12;
        skin.HorizontalSliderThumb.FixedHeight = 12;
        skin.HorizontalScrollbar = Styled("horizontalscrollbar", Solid(0.12f, 0.12f, 0.14f, 0.9f), null, null, default, default, TextAnchor.MiddleLeft);
        // The solver takes this height off the view when the horizontal bar shows.
        skin.HorizontalScrollbar.FixedHeight = 14;
        skin.VerticalScrollbar = Styled("verticalscrollbar", Solid(0.12f, 0.12f, 0.14f, 0.9f), null, null, default, default, TextAnchor.MiddleLeft);
        // The solver keeps this width free at the view's right edge, and ScrollbarInput uses it as
        // the width of the track.
        skin.VerticalScrollbar.FixedWidth = 14;
        skin.ScrollbarThumb = Styled("scrollbarthumb", Solid(0.55f, 0.55f, 0.6f, 1f), Solid(0.7f, 0.7f, 0.75f, 1f), Solid(0.85f, 0.85f, 0.9f, 1f), default, default, TextAnchor.MiddleCenter);
        return skin;
    }

    /// <summary>
    /// A null hover or active background falls back to the normal one, so a box looks the same in
    /// all states; with all three null, as for labels, the style has no background.
    /// </summary>
    private static GuiStyle Styled(string name, Texture2D? normal, Texture2D? hover, Texture2D? active, GuiOffsets padding, GuiOffsets margin, TextAnchor alignment)
    {
        var style = new GuiStyle { Name = name, Padding = padding, Margin = margin, Alignment = alignment };
        style.Normal.Background = normal;
        style.Hover.Background = hover ?? normal;
        style.Active.Background = active ?? normal;
        style.Focused.Background = normal;
        return style;
    }

    /// <summary>
    /// One pixel is enough because backgrounds are stretched over the control's rectangle. Each
    /// call creates another texture, so CreateDefault is better called once and its result kept.
    /// </summary>
    private static Texture2D Solid(float r, float g, float b, float a)
    {
        var texture = new Texture2D(1, 1, TextureFormat.Rgba8, "GuiSkin");
        texture.Fill(new Color(r, g, b, a));
        texture.Apply();
        return texture;
    }
}
