using System.Numerics;
using System.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Fenrook.Engine.Raylib;

/// <summary>
/// Turns the window's keyboard and mouse into the engine's input events once a frame. Positions
/// are flipped to the engine's screen space: origin at the bottom left, y up. Touches are not read:
/// on the desktop the window reports the mouse as a touch too, which would count every click twice.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly StringBuilder _typed = new();

    /// <summary>Reads the devices; without the mouse, a scripted pointer is neither released nor moved by the window's own.</summary>
    public void Read(InputSystem input, int screenHeight, bool readMouse = true)
    {
        if (readMouse)
        {
            ReadMouse(input, screenHeight);
        }

        var keys = KeyMap.Pairs;
        for (int i = 0; i < keys.Count; i++)
        {
            var (key, raylib) = keys[i];
            input.ReportKey(key, Rl.IsKeyDown(raylib));
        }

        for (int c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
        {
            _typed.Append(char.ConvertFromUtf32(c));
        }

        if (_typed.Length > 0)
        {
            input.Apply(InputEvent.Typed(_typed.ToString()));
            _typed.Clear();
        }
    }

    private static void ReadMouse(InputSystem input, int screenHeight)
    {
        // Held states are reported as polled; the input turns changes into down and up events.
        var top = Rl.GetMousePosition();
        var mouse = new Vector2(top.X, screenHeight - top.Y);
        for (int b = 0; b < Buttons.Length; b++)
        {
            input.ReportMouse(b, Rl.IsMouseButtonDown(Buttons[b]), mouse);
        }

        var wheel = Rl.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            input.Apply(InputEvent.Scrolled(wheel));
        }
    }
}
