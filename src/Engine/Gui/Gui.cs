using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// Immediate-mode GUI calls with explicit rectangles, for use inside <see cref="GuiBehaviour.OnGui"/>.
/// Rectangles are pixels from the screen's top left, y down, before <see cref="Matrix"/>. Skin,
/// colour and matrix start afresh for every event of a handler; the depth is kept per handler.
/// </summary>
public static class Gui
{
    private static GuiSystem State => GuiSystem.Active;

    public static GuiSkin Skin
    {
        get => State.Skin;
        set => State.Skin = value ?? State.DefaultSkin;
    }

    /// <summary>Tints everything drawn after it (backgrounds and text).</summary>
    public static Color Color
    {
        get => State.Color;
        set => State.Color = value;
    }

    public static Matrix4x4 Matrix
    {
        get => State.Matrix;
        set => State.Matrix = value;
    }

    /// <summary>Handlers with a lower depth are drawn on top and get input first.</summary>
    public static int Depth
    {
        get => State.Depth;
        set => State.Depth = value;
    }

    public static int ScreenWidth => State.ScreenWidth;

    public static int ScreenHeight => State.ScreenHeight;

    /// <summary>True on the release of a mouse button pressed on the button; <see cref="GuiEvent.Button"/> tells which.</summary>
    public static bool Button(Rect rect, string text, GuiStyle? style = null) => State.DoButton(rect, text ?? string.Empty, style ?? State.Skin.Button);

    public static void Box(Rect rect, string text, GuiStyle? style = null) => State.DoLabel(rect, text ?? string.Empty, style ?? State.Skin.Box);

    public static void Label(Rect rect, string text, GuiStyle? style = null) => State.DoLabel(rect, text ?? string.Empty, style ?? State.Skin.Label);

    public static string TextField(Rect rect, string text, GuiStyle? style = null) => State.DoTextField(rect, text, style ?? State.Skin.TextField);

    public static float HorizontalSlider(Rect rect, float value, float min, float max, GuiStyle? slider = null, GuiStyle? thumb = null) =>
        State.DoSlider(rect, value, min, max, slider ?? State.Skin.HorizontalSlider, thumb ?? State.Skin.HorizontalSliderThumb);

    /// <summary>
    /// The pointer over this rectangle belongs to the GUI: from the next frame a press there counts
    /// for <see cref="InputSystem.IsPointerOverUi"/>. Claim it in every repaint for as long as it holds.
    /// </summary>
    public static void ClaimPointer(Rect rect) => State.ClaimPointer(rect);

    /// <summary>A scaling about the origin after a translation, as GUI matrices are usually made.</summary>
    public static Matrix4x4 TranslateScale(Vector3 translation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(translation);
}
