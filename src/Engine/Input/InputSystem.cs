using System.Numerics;
using System.Text;

namespace Fenrook.Engine;

/// <summary>
/// The input of one engine as of this frame. Backends report raw events during their poll; edges
/// ("went down this frame") are kept as the frame number they happened in, so nothing has to be
/// cleared between frames. Between two frames the state of the frame just stepped is what reads see.
/// Positions are screen pixels with the origin at the bottom left and y up. Main thread only.
/// </summary>
public sealed class InputSystem
{
    /// <summary>Mouse buttons tracked: 0 primary (left), 1 secondary (right), 2 middle.</summary>
    public const int MouseButtonCount = 3;

    private const int KeySlots = 256;

    private readonly GameEngine? _engine;
    private readonly bool[] _keyHeld = new bool[KeySlots];
    private readonly int[] _keyDownFrame = new int[KeySlots];
    private readonly int[] _keyUpFrame = new int[KeySlots];
    private readonly bool[] _buttonHeld = new bool[MouseButtonCount];
    private readonly int[] _buttonDownFrame = new int[MouseButtonCount];
    private readonly int[] _buttonUpFrame = new int[MouseButtonCount];
    private readonly List<TouchRecord> _touches = [];
    private readonly StringBuilder _text = new();
    private readonly List<InputEvent> _frameEvents = [];
    private int _anyKeyDownFrame = -1;
    private int _heldKeyCount;
    private int _syncedFrame = -1;
    private int _primaryFinger = -1;
    private Vector2 _scroll;
    private int _manualFrame;
    private int _pointerOverUiFrame = -1;

    internal InputSystem(GameEngine? engine)
    {
        _engine = engine;
        Array.Fill(_keyDownFrame, -1);
        Array.Fill(_keyUpFrame, -1);
        Array.Fill(_buttonDownFrame, -1);
        Array.Fill(_buttonUpFrame, -1);
    }

    /// <summary>An input state without an engine; <see cref="AdvanceFrame"/> moves its frame on.</summary>
    public static InputSystem CreateDetached() => new(null);

    /// <summary>The input of an engine, made on first use. Losing focus lets go of everything held.</summary>
    public static InputSystem For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSubsystem(e =>
        {
            var input = new InputSystem(e);
            e.Application.FocusChanged += hasFocus =>
            {
                if (!hasFocus)
                {
                    input.ReleaseAll();
                }
            };
            return input;
        });
    }

    /// <summary>The input of the running engine.</summary>
    public static InputSystem Current =>
        For(GameEngine.Running);

    /// <summary>When set, the first touch also drives mouse button 0 and the mouse position, as phones report it.</summary>
    public bool SimulateMouseWithTouches { get; set; } = true;

    /// <summary>The main camera's ray source, for pointer rays; set by the camera when it becomes main.</summary>
    public IScreenRaySource? RaySource { get; set; }

    public Vector2 MousePosition { get; private set; }

    /// <summary>Wheel movement this frame.</summary>
    public Vector2 MouseScrollDelta
    {
        get
        {
            Sync(ReadFrame);
            return _scroll;
        }
    }

    /// <summary>Characters typed this frame.</summary>
    public string InputString
    {
        get
        {
            Sync(ReadFrame);
            return _text.Length == 0 ? string.Empty : _text.ToString();
        }
    }

    /// <summary>The events reported this frame, in order (the immediate-mode GUI walks them).</summary>
    public IReadOnlyList<InputEvent> FrameEvents
    {
        get
        {
            Sync(ReadFrame);
            return _frameEvents;
        }
    }

    public int TouchCount
    {
        get
        {
            Sync(ReadFrame);
            return _touches.Count;
        }
    }

    public bool AnyKey => _heldKeyCount > 0 || _buttonHeld[0] || _buttonHeld[1] || _buttonHeld[2];

    public bool AnyKeyDown => _anyKeyDownFrame == ReadFrame;

    // The pointer: the first touch or the left mouse button (a touch drives mouse button 0).

    /// <summary>True while the primary pointer is down.</summary>
    public bool PointerHeld => GetMouseButton(0);

    /// <summary>True in the frame the primary pointer went down.</summary>
    public bool PointerPressed => GetMouseButtonDown(0);

    /// <summary>True in the frame the primary pointer came up.</summary>
    public bool PointerReleased => GetMouseButtonUp(0);

    /// <summary>The primary pointer's position: touch 0 when a finger is down, else the mouse.</summary>
    public Vector2 PointerPosition => TouchCount > 0 ? _touches[0].Position : MousePosition;

    /// <summary>
    /// True when, this frame, the pointer is over a UI element that takes it (a raycast target not
    /// let through by its canvas group), or a press that began on one is still held or was let go
    /// this frame. Battle code asks this before it casts a touch ray, so a press on the UI never
    /// reaches the battlefield. The UI sets it early in every frame.
    /// </summary>
    public bool IsPointerOverUi => _pointerOverUiFrame == ReadFrame;

    /// <summary>Called by the UI after it routed the pointer for the frame being stepped.</summary>
    public void SetPointerOverUi(bool over)
    {
        if (over)
        {
            _pointerOverUiFrame = WriteFrame;
        }
        else if (_pointerOverUiFrame == WriteFrame)
        {
            _pointerOverUiFrame = -1;
        }
    }

    /// <summary>The frame whose input reads see: the running frame, or between frames the one just stepped.</summary>
    private int ReadFrame => _engine is null ? _manualFrame : _engine.Loop.InFrame ? _engine.Time.FrameCount : _engine.Time.FrameCount - 1;

    /// <summary>The frame that reported events belong to: the running frame, or between frames the next one.</summary>
    private int WriteFrame => _engine is null ? _manualFrame : _engine.Time.FrameCount;

    public bool GetKey(Key key) => _keyHeld[Slot(key)];

    public bool GetKeyDown(Key key) => _keyDownFrame[Slot(key)] == ReadFrame;

    public bool GetKeyUp(Key key) => _keyUpFrame[Slot(key)] == ReadFrame;

    public bool GetMouseButton(int button) => (uint)button < MouseButtonCount && _buttonHeld[button];

    public bool GetMouseButtonDown(int button) => (uint)button < MouseButtonCount && _buttonDownFrame[button] == ReadFrame;

    public bool GetMouseButtonUp(int button) => (uint)button < MouseButtonCount && _buttonUpFrame[button] == ReadFrame;

    public Touch GetTouch(int index)
    {
        Sync(ReadFrame);
        if ((uint)index >= (uint)_touches.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "No touch has that index.");
        }

        var t = _touches[index];
        return new Touch(t.FingerId, t.Position, t.Delta, t.Phase);
    }

    /// <summary>A ray from the main camera through the pointer; false until a camera has set <see cref="RaySource"/>.</summary>
    public bool TryGetPointerRay(out Ray ray)
    {
        if (RaySource is { } source)
        {
            ray = source.ScreenPointToRay(PointerPosition);
            return true;
        }

        ray = default;
        return false;
    }

    /// <summary>Moves a detached input state to its next frame (engine-owned states follow the engine's frames).</summary>
    public void AdvanceFrame()
    {
        if (_engine is not null)
        {
            throw new InvalidOperationException("The input of an engine follows the engine's frames.");
        }

        _manualFrame++;
    }

    /// <summary>
    /// Reports a key's state as a polling backend reads it: a change from what is known becomes a
    /// down or up event. Reporting the state it already has does nothing.
    /// </summary>
    public void ReportKey(Key key, bool held)
    {
        if (GetKey(key) != held)
        {
            Apply(held ? InputEvent.KeyPressed(key) : InputEvent.KeyReleased(key));
        }
    }

    /// <summary>Reports a mouse button's state and the mouse position as a polling backend reads them.</summary>
    public void ReportMouse(int button, bool held, Vector2 position)
    {
        if (position != MousePosition)
        {
            Apply(InputEvent.MouseMoved(position));
        }

        if (GetMouseButton(button) != held)
        {
            Apply(held ? InputEvent.MouseDown(button, position) : InputEvent.MouseUp(button, position));
        }
    }

    /// <summary>Reports one event; backends call this from their poll.</summary>
    public void Apply(in InputEvent e)
    {
        int frame = WriteFrame;
        Sync(frame);
        _frameEvents.Add(e);
        switch (e.Kind)
        {
            case InputEventKind.KeyDown:
                PressKey(e.Key, frame);
                break;
            case InputEventKind.KeyUp:
                ReleaseKey(e.Key, frame);
                break;
            case InputEventKind.MouseButtonDown:
                MousePosition = e.Position;
                PressButton(e.Button, frame);
                break;
            case InputEventKind.MouseButtonUp:
                MousePosition = e.Position;
                ReleaseButton(e.Button, frame);
                break;
            case InputEventKind.MouseMove:
                MousePosition = e.Position;
                break;
            case InputEventKind.Scroll:
                _scroll += e.Position;
                break;
            case InputEventKind.Text:
                _text.Append(e.Text);
                break;
            case InputEventKind.TouchBegan:
                TouchBegan(e.FingerId, e.Position, frame);
                break;
            case InputEventKind.TouchMoved:
                TouchMoved(e.FingerId, e.Position, frame);
                break;
            case InputEventKind.TouchEnded:
                TouchEnded(e.FingerId, e.Position, TouchPhase.Ended, frame);
                break;
            case InputEventKind.TouchCanceled:
                TouchEnded(e.FingerId, null, TouchPhase.Canceled, frame);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(e), e.Kind, "Unknown input event.");
        }
    }

    /// <summary>Lets go of every key, button and touch (focus lost), reporting the releases this frame.</summary>
    public void ReleaseAll()
    {
        int frame = WriteFrame;
        Sync(frame);
        for (int i = 0; i < KeySlots; i++)
        {
            if (_keyHeld[i])
            {
                ReleaseKey((Key)i, frame);
            }
        }

        for (int i = 0; i < MouseButtonCount; i++)
        {
            if (_buttonHeld[i])
            {
                ReleaseButton(i, frame);
            }
        }

        foreach (var t in _touches.ToArray())
        {
            if (t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
            {
                TouchEnded(t.FingerId, null, TouchPhase.Canceled, frame);
            }
        }
    }

    private static int Slot(Key key)
    {
        int slot = (int)key;
        return (uint)slot < KeySlots ? slot : 0;
    }

    private void PressKey(Key key, int frame)
    {
        int slot = Slot(key);
        if (slot == 0 || _keyHeld[slot])
        {
            return;
        }

        _keyHeld[slot] = true;
        _heldKeyCount++;
        _keyDownFrame[slot] = frame;
        _anyKeyDownFrame = frame;
    }

    private void ReleaseKey(Key key, int frame)
    {
        int slot = Slot(key);
        if (slot == 0 || !_keyHeld[slot])
        {
            return;
        }

        _keyHeld[slot] = false;
        _heldKeyCount--;
        _keyUpFrame[slot] = frame;
    }

    private void PressButton(int button, int frame)
    {
        if ((uint)button >= MouseButtonCount || _buttonHeld[button])
        {
            return;
        }

        _buttonHeld[button] = true;
        _buttonDownFrame[button] = frame;
        _anyKeyDownFrame = frame;
    }

    private void ReleaseButton(int button, int frame)
    {
        if ((uint)button >= MouseButtonCount || !_buttonHeld[button])
        {
            return;
        }

        _buttonHeld[button] = false;
        _buttonUpFrame[button] = frame;
    }

    private void TouchBegan(int finger, Vector2 position, int frame)
    {
        int index = FindTouch(finger);
        if (index >= 0)
        {
            // The same finger again: the old contact is over, a new one starts.
            _touches.RemoveAt(index);
        }

        bool first = _touches.TrueForAll(t => t.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        _touches.Add(new TouchRecord { FingerId = finger, Position = position, Phase = TouchPhase.Began });
        if (SimulateMouseWithTouches && first && _primaryFinger < 0)
        {
            _primaryFinger = finger;
            MousePosition = position;
            PressButton(0, frame);
        }
    }

    private void TouchMoved(int finger, Vector2 position, int frame)
    {
        int index = FindTouch(finger);
        if (index < 0)
        {
            TouchBegan(finger, position, frame);
            return;
        }

        var t = _touches[index];
        if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            return;
        }

        t.Delta += position - t.Position;
        t.Position = position;
        if (t.Phase != TouchPhase.Began)
        {
            t.Phase = TouchPhase.Moved;
        }

        if (finger == _primaryFinger)
        {
            MousePosition = position;
        }
    }

    private void TouchEnded(int finger, Vector2? position, TouchPhase phase, int frame)
    {
        int index = FindTouch(finger);
        if (index < 0)
        {
            return;
        }

        var t = _touches[index];
        if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            return;
        }

        if (position is { } p)
        {
            t.Delta += p - t.Position;
            t.Position = p;
        }

        t.Phase = phase;
        if (finger == _primaryFinger)
        {
            _primaryFinger = -1;
            MousePosition = t.Position;
            ReleaseButton(0, frame);
        }
    }

    private int FindTouch(int finger)
    {
        for (int i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].FingerId == finger)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Moves per-frame state (touch phases, scroll, typed text) on to a later frame.</summary>
    private void Sync(int frame)
    {
        if (frame <= _syncedFrame)
        {
            return;
        }

        _syncedFrame = frame;
        _frameEvents.Clear();
        _scroll = Vector2.Zero;
        _text.Clear();
        for (int i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                _touches.RemoveAt(i);
            }
            else
            {
                t.Phase = TouchPhase.Stationary;
                t.Delta = Vector2.Zero;
            }
        }
    }

    private sealed class TouchRecord
    {
        public int FingerId { get; init; }

        public Vector2 Position { get; set; }

        public Vector2 Delta { get; set; }

        public TouchPhase Phase { get; set; }
    }
}
