using System.Numerics;

namespace Fenrook.Engine;

/// <summary>What an <see cref="InputEvent"/> reports.</summary>
public enum InputEventKind
{
    KeyDown,
    KeyUp,
    MouseButtonDown,
    MouseButtonUp,
    MouseMove,
    Scroll,
    Text,
    TouchBegan,
    TouchMoved,
    TouchEnded,
    TouchCanceled,
}

/// <summary>
/// One raw input event as a backend reports it. Positions are screen pixels with the origin at the
/// bottom left and y up; backends whose windows count from the top flip y before reporting.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Key Key = Key.None, int Button = 0, int FingerId = 0, Vector2 Position = default, string? Text = null)
{
    public static InputEvent KeyPressed(Key key) => new(InputEventKind.KeyDown, Key: key);

    public static InputEvent KeyReleased(Key key) => new(InputEventKind.KeyUp, Key: key);

    public static InputEvent MouseDown(int button, Vector2 position) => new(InputEventKind.MouseButtonDown, Button: button, Position: position);

    public static InputEvent MouseUp(int button, Vector2 position) => new(InputEventKind.MouseButtonUp, Button: button, Position: position);

    public static InputEvent MouseMoved(Vector2 position) => new(InputEventKind.MouseMove, Position: position);

    /// <summary>Wheel movement; the position carries the scroll delta.</summary>
    public static InputEvent Scrolled(Vector2 delta) => new(InputEventKind.Scroll, Position: delta);

    public static InputEvent Typed(string text) => new(InputEventKind.Text, Text: text);

    public static InputEvent TouchBegan(int fingerId, Vector2 position) => new(InputEventKind.TouchBegan, FingerId: fingerId, Position: position);

    public static InputEvent TouchMoved(int fingerId, Vector2 position) => new(InputEventKind.TouchMoved, FingerId: fingerId, Position: position);

    public static InputEvent TouchEnded(int fingerId, Vector2 position) => new(InputEventKind.TouchEnded, FingerId: fingerId, Position: position);

    public static InputEvent TouchCanceled(int fingerId) => new(InputEventKind.TouchCanceled, FingerId: fingerId);
}
