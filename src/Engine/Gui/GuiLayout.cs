/*
 * Forwards immediate-mode calls to the active GuiSystem, which holds the state; nothing is stored
 * here. A control picks its style, asks LayoutRect for a rectangle, then hands that rectangle to
 * the same Do method that Gui's explicit-rectangle version calls. A handler runs once for a layout
 * event and again for the event after it, and recorded entries are matched to calls by order and
 * kind, so both passes must make the same calls in the same order. Begin and End calls must pair
 * up and nest. Values such as text, slider and scroll positions belong to the caller, who passes
 * them in and keeps what comes back.
 */
using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// Immediate-mode GUI calls that are placed by the layout: controls follow each other down a
/// vertical group (the default) or across a horizontal one, areas place a layout at a rectangle,
/// scroll views show a part of a taller layout. Options set sizes, limits and expansion.
/// </summary>
public static class GuiLayout
{
    /// <summary>
    /// Looked up on each use, so calls act on whichever system is active at that moment.
    /// </summary>
    private static GuiSystem State => GuiSystem.Active;

    public static GuiLayoutOption Width(float width) => new(GuiLayoutOptionKind.Width, width);

    public static GuiLayoutOption Height(float height) => new(GuiLayoutOptionKind.Height, height);

    public static GuiLayoutOption MinWidth(float width) => new(GuiLayoutOptionKind.MinWidth, width);

    public static GuiLayoutOption MaxWidth(float width) => new(GuiLayoutOptionKind.MaxWidth, width);

    public static GuiLayoutOption MinHeight(float height) => new(GuiLayoutOptionKind.MinHeight, height);

    public static GuiLayoutOption MaxHeight(float height) => new(GuiLayoutOptionKind.MaxHeight, height);

    /// <summary>
    /// An option carries its value as a float, so the flag travels as a number: true becomes 1,
    /// false becomes 0. Passing false is therefore an explicit setting, not the same as leaving the
    /// option out.
    /// </summary>
    public static GuiLayoutOption ExpandWidth(bool expand) => new(GuiLayoutOptionKind.ExpandWidth, expand ? 1f : 0f);

    public static GuiLayoutOption ExpandHeight(bool expand) => new(GuiLayoutOptionKind.ExpandHeight, expand ? 1f : 0f);

    public static void BeginArea(Rect rect, GuiStyle? style = null) => State.BeginArea(rect, style);

    public static void EndArea() => State.EndArea();

    public static void BeginHorizontal(params GuiLayoutOption[] options) => State.BeginGroup(GuiLayoutEntryKind.Horizontal, null, options);

    public static void BeginHorizontal(GuiStyle? style, params GuiLayoutOption[] options) => State.BeginGroup(GuiLayoutEntryKind.Horizontal, style, options);

    /// <summary>
    /// Makes the same call as EndVertical: the group's kind is not passed on, so correct nesting is
    /// up to the caller.
    /// </summary>
    public static void EndHorizontal() => State.EndGroup();

    public static void BeginVertical(params GuiLayoutOption[] options) => State.BeginGroup(GuiLayoutEntryKind.Vertical, null, options);

    public static void BeginVertical(GuiStyle? style, params GuiLayoutOption[] options) => State.BeginGroup(GuiLayoutEntryKind.Vertical, style, options);

    public static void EndVertical() => State.EndGroup();

    /// <summary>Starts a scroll view at a position (pixels scrolled from the content's top left) and returns the position after this event.</summary>
    public static Vector2 BeginScrollView(Vector2 position, params GuiLayoutOption[] options) =>
        State.BeginScrollView(position, State.Skin.HorizontalScrollbar, State.Skin.VerticalScrollbar, null, options);

    /// <summary>
    /// A null scrollbar style falls back to the current skin's. The position is not remembered
    /// here, so a caller that drops the returned value loses the scrolling.
    /// </summary>
    public static Vector2 BeginScrollView(Vector2 position, GuiStyle horizontalScrollbar, GuiStyle verticalScrollbar, params GuiLayoutOption[] options) =>
        State.BeginScrollView(position, horizontalScrollbar ?? State.Skin.HorizontalScrollbar, verticalScrollbar ?? State.Skin.VerticalScrollbar, null, options);

    public static void EndScrollView() => State.EndScrollView();

    /// <summary>
    /// The skin is read at the time of the call, so a skin set earlier in the same handler run
    /// applies to this button.
    /// </summary>
    public static bool Button(string text, params GuiLayoutOption[] options) => Button(text, State.Skin.Button, options);

    public static bool Button(string text, GuiStyle style, params GuiLayoutOption[] options)
    {
        // Held in a local so that the style, the rectangle and the control all come from one
        // system.
        var s = State;
        style ??= s.Skin.Button;
        var rect = s.LayoutRect(style, text ?? string.Empty, options);
        // A layout event only records the button: the test short-circuits, DoButton does not run
        // and the result is false.
        return !s.IsLayout && s.DoButton(rect, text ?? string.Empty, style);
    }

    public static void Label(string text, params GuiLayoutOption[] options) => Label(text, State.Skin.Label, options);

    public static void Label(string text, GuiStyle style, params GuiLayoutOption[] options)
    {
        var s = State;
        style ??= s.Skin.Label;
        var rect = s.LayoutRect(style, text ?? string.Empty, options);
        // Unlike the controls that return a value, this runs in layout events too, with whatever
        // rectangle LayoutRect gave.
        s.DoLabel(rect, text ?? string.Empty, style);
    }

    public static void Box(string text, params GuiLayoutOption[] options) => Box(text, State.Skin.Box, options);

    public static void Box(string text, GuiStyle style, params GuiLayoutOption[] options)
    {
        var s = State;
        style ??= s.Skin.Box;
        var rect = s.LayoutRect(style, text ?? string.Empty, options);
        s.DoLabel(rect, text ?? string.Empty, style);
    }

    public static string TextField(string text, params GuiLayoutOption[] options) => TextField(text, State.Skin.TextField, options);

    public static string TextField(string text, GuiStyle style, params GuiLayoutOption[] options)
    {
        var s = State;
        style ??= s.Skin.TextField;
        // Done before the layout check, so a null text comes back as an empty string even from a
        // layout event.
        text ??= string.Empty;

        // A field is one line high even when empty.
        var rect = s.LayoutRect(style, text.Length == 0 ? " " : text, options);
        // The single space used for measuring stays out of the field: the real text is what gets
        // edited and returned, and a layout event hands it back unchanged.
        return s.IsLayout ? text : s.DoTextField(rect, text, style);
    }

    public static float HorizontalSlider(float value, float min, float max, params GuiLayoutOption[] options) =>
        HorizontalSlider(value, min, max, State.Skin.HorizontalSlider, State.Skin.HorizontalSliderThumb, options);

    public static float HorizontalSlider(float value, float min, float max, GuiStyle slider, GuiStyle thumb, params GuiLayoutOption[] options)
    {
        var s = State;
        slider ??= s.Skin.HorizontalSlider;
        thumb ??= s.Skin.HorizontalSliderThumb;
        var rect = s.LayoutRect(slider, null, options);
        // In a layout event the value returns as it came, without being compared to min or max.
        return s.IsLayout ? value : s.DoSlider(rect, value, min, max, slider, thumb);
    }

    /// <summary>Where the last laid-out control is in this event, in GUI pixels; empty during layout events.</summary>
    public static Rect LastRect => State.LastRect;

    /// <summary>Empty room along the group's direction.</summary>
    public static void Space(float pixels)
    {
        // Takes a place in the layout like a control, so it too must be called alike in both
        // passes. The pixels are given as width and height because the group's direction is not
        // looked up here: Space(10) asks for 10 by 10.
        var s = State;
        s.LayoutRect(GuiStyle.None, null, [Width(pixels), Height(pixels)]);
    }
}
