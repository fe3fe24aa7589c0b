using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Fenrook.Engine.Raylib;

/// <summary>
/// Reads the window's pointer and keys once a frame. Positions are turned to the engine's screen
/// space: origin at the bottom left, y up.
/// </summary>
public sealed class RaylibInput
{
    private readonly List<KeyboardKey> _keysDown = [];
    private bool _touchHeld;

    public PointerSample Pointer { get; private set; }

    /// <summary>Keys that went down since the previous frame, in the order they were pressed.</summary>
    public IReadOnlyList<KeyboardKey> KeysDown => _keysDown;

    internal void Read(int screenHeight)
    {
        if (Rl.GetTouchPointCount() > 0)
        {
            var touch = Rl.GetTouchPosition(0);
            Pointer = new PointerSample(Flip(touch, screenHeight), Held: true, Pressed: !_touchHeld, Released: false);
            _touchHeld = true;
        }
        else if (_touchHeld)
        {
            Pointer = Pointer with { Held = false, Pressed = false, Released = true };
            _touchHeld = false;
        }
        else
        {
            Pointer = new PointerSample(
                Flip(Rl.GetMousePosition(), screenHeight),
                Rl.IsMouseButtonDown(MouseButton.Left),
                Rl.IsMouseButtonPressed(MouseButton.Left),
                Rl.IsMouseButtonReleased(MouseButton.Left));
        }

        _keysDown.Clear();
        for (var key = (KeyboardKey)Rl.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Rl.GetKeyPressed())
        {
            _keysDown.Add(key);
        }
    }

    private static Vector2 Flip(Vector2 topLeft, int screenHeight) => new(topLeft.X, screenHeight - topLeft.Y);
}
