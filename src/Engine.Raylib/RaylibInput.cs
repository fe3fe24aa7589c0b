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
    private Vector2 _lastMouse = new(float.NaN, float.NaN);

    public void Read(InputSystem input, int screenHeight)
    {
        var top = Rl.GetMousePosition();
        var mouse = new Vector2(top.X, screenHeight - top.Y);
        if (mouse != _lastMouse)
        {
            _lastMouse = mouse;
            input.Apply(InputEvent.MouseMoved(mouse));
        }

        for (int b = 0; b < Buttons.Length; b++)
        {
            if (Rl.IsMouseButtonPressed(Buttons[b]))
            {
                input.Apply(InputEvent.MouseDown(b, mouse));
            }

            if (Rl.IsMouseButtonReleased(Buttons[b]))
            {
                input.Apply(InputEvent.MouseUp(b, mouse));
            }
        }

        var wheel = Rl.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            input.Apply(InputEvent.Scrolled(wheel));
        }

        var keys = KeyMap.Pairs;
        for (int i = 0; i < keys.Count; i++)
        {
            var (key, raylib) = keys[i];
            if (Rl.IsKeyPressed(raylib))
            {
                input.Apply(InputEvent.KeyPressed(key));
            }

            if (Rl.IsKeyReleased(raylib))
            {
                input.Apply(InputEvent.KeyReleased(key));
            }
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
}
