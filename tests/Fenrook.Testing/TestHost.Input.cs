using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Testing;

/// <summary>
/// Scripted input: every call queues events on the headless backend, and they reach the engine at
/// the start of the next stepped frame. Screen points are pixels with the origin at the bottom left.
/// </summary>
public sealed partial class TestHost
{
    /// <summary>The engine's input state (what game code reads through <see cref="Engine.Input"/>).</summary>
    public InputSystem Input => InputSystem.For(Engine);

    /// <summary>The queue that the next frame's poll empties.</summary>
    public ScriptedInput ScriptedInput => Backend.Input;

    public void PointerDown(Vector2 screenPoint) => Backend.Input.PointerDown(screenPoint);

    public void PointerDown(float x, float y) => PointerDown(new Vector2(x, y));

    public void PointerMove(Vector2 screenPoint) => Backend.Input.PointerMove(screenPoint);

    public void PointerMove(float x, float y) => PointerMove(new Vector2(x, y));

    public void PointerUp(Vector2 screenPoint) => Backend.Input.PointerUp(screenPoint);

    public void PointerUp(float x, float y) => PointerUp(new Vector2(x, y));

    /// <summary>Presses the pointer at a point, steps a frame, releases it and steps another.</summary>
    public void Tap(Vector2 screenPoint)
    {
        PointerDown(screenPoint);
        Step();
        PointerUp(screenPoint);
        Step();
    }

    /// <summary>
    /// A drag: down at from (one frame), then moves in equal steps over the given frames to to, then
    /// up at to (one frame). Steps frames + 2 frames in all.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        PointerDown(from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }

        PointerUp(to);
        Step();
    }

    public void TouchDown(Vector2 screenPoint, int fingerId = 0) => Backend.Input.TouchDown(fingerId, screenPoint);

    public void TouchMove(Vector2 screenPoint, int fingerId = 0) => Backend.Input.TouchMove(fingerId, screenPoint);

    public void TouchUp(Vector2 screenPoint, int fingerId = 0) => Backend.Input.TouchUp(fingerId, screenPoint);

    public void TouchCancel(int fingerId = 0) => Backend.Input.TouchCancel(fingerId);

    public void MouseDown(int button, Vector2 screenPoint) => Backend.Input.MouseDown(button, screenPoint);

    public void MouseUp(int button, Vector2 screenPoint) => Backend.Input.MouseUp(button, screenPoint);

    public void KeyDown(Key key) => Backend.Input.KeyDown(key);

    public void KeyUp(Key key) => Backend.Input.KeyUp(key);

    /// <summary>Presses a key for one frame: down, step, up, step.</summary>
    public void PressKey(Key key)
    {
        KeyDown(key);
        Step();
        KeyUp(key);
        Step();
    }

    public void TypeText(string text) => Backend.Input.Type(text);
}
