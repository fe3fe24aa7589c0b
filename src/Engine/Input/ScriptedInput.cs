using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// Input events queued by a test and handed to the engine at the next poll, so they happen at the
/// start of the next frame exactly as a real device's would.
/// </summary>
public sealed class ScriptedInput
{
    private readonly List<InputEvent> _queue = [];

    public int PendingCount => _queue.Count;

    public void Enqueue(InputEvent e) => _queue.Add(e);

    /// <summary>The primary pointer (mouse button 0) goes down at a screen point.</summary>
    public void PointerDown(Vector2 screenPoint)
    {
        Enqueue(InputEvent.MouseMoved(screenPoint));
        Enqueue(InputEvent.MouseDown(0, screenPoint));
    }

    public void PointerMove(Vector2 screenPoint) => Enqueue(InputEvent.MouseMoved(screenPoint));

    public void PointerUp(Vector2 screenPoint)
    {
        Enqueue(InputEvent.MouseMoved(screenPoint));
        Enqueue(InputEvent.MouseUp(0, screenPoint));
    }

    public void MouseDown(int button, Vector2 screenPoint) => Enqueue(InputEvent.MouseDown(button, screenPoint));

    public void MouseUp(int button, Vector2 screenPoint) => Enqueue(InputEvent.MouseUp(button, screenPoint));

    public void KeyDown(Key key) => Enqueue(InputEvent.KeyPressed(key));

    public void KeyUp(Key key) => Enqueue(InputEvent.KeyReleased(key));

    public void Type(string text) => Enqueue(InputEvent.Typed(text));

    public void Scroll(Vector2 delta) => Enqueue(InputEvent.Scrolled(delta));

    public void TouchDown(int fingerId, Vector2 screenPoint) => Enqueue(InputEvent.TouchBegan(fingerId, screenPoint));

    public void TouchMove(int fingerId, Vector2 screenPoint) => Enqueue(InputEvent.TouchMoved(fingerId, screenPoint));

    public void TouchUp(int fingerId, Vector2 screenPoint) => Enqueue(InputEvent.TouchEnded(fingerId, screenPoint));

    public void TouchCancel(int fingerId) => Enqueue(InputEvent.TouchCanceled(fingerId));

    public void Clear() => _queue.Clear();

    /// <summary>Hands every queued event to the input, in order, and empties the queue.</summary>
    public void Flush(InputSystem input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (_queue.Count == 0)
        {
            return;
        }

        var events = _queue.ToArray();
        _queue.Clear();
        foreach (var e in events)
        {
            input.Apply(e);
        }
    }
}
