using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// The immediate-mode GUI of one engine. In the Gui phase of every frame it turns the frame's
/// input into GUI events and calls every enabled <see cref="GuiBehaviour"/> once per event: for
/// each input event a layout event and then the event (front handlers, lower depth, first; a used
/// event reaches the others as Used), then a last layout and a repaint (back to front) that fills
/// <see cref="DrawList"/>. GUI rectangles are pixels from the screen's top left, y down; the
/// input's bottom-left positions are turned over here, in <see cref="ToGuiSpace"/>, and nowhere else.
/// </summary>
public sealed partial class GuiSystem
{
    [ThreadStatic]
    private static GuiSystem? _active;

    private readonly List<GuiBehaviour> _handlers = [];
    private readonly List<GuiBehaviour> _ordered = [];
    private readonly List<PendingEvent> _pending = [];
    private readonly Comparison<GuiBehaviour> _byDepth = static (a, b) => a.GuiState.Depth.CompareTo(b.GuiState.Depth);
    private GuiHandlerState _state = null!;
    private Vector2 _rawMouse;
    private Vector2 _lastMouse;
    private int _nextHandlerId;
    private int _touchFinger = -1;
    private Matrix4x4 _matrix = Matrix4x4.Identity;
    private Vector2 _eventMouse;

    private GuiSystem(GameEngine engine)
    {
        Engine = engine;
        engine.Loop.Add(FramePhase.Gui, FrameOrder.Default, new Hook(this));
        engine.Loop.Add(FramePhase.Early, UiSystem.EarlyOrder + 1, new PointerHook(this));
    }

    public GameEngine Engine { get; }

    /// <summary>What the GUI drew in this frame's repaint, in draw space; the backend draws it over everything.</summary>
    public UiDrawList DrawList { get; } = new();

    /// <summary>The skin handlers start every event with.</summary>
    public GuiSkin DefaultSkin { get; } = GuiSkin.CreateDefault();

    public GuiEvent Event { get; } = new();

    public GuiSkin Skin { get; set; } = null!;

    public Color Color { get; set; } = Color.White;

    public int Depth { get; set; }

    public int ScreenWidth { get; private set; } = 1280;

    public int ScreenHeight { get; private set; } = 720;

    /// <summary>The control holding the mouse (pressed on and not yet released), 0 for none.</summary>
    public int HotControl { get; internal set; }

    /// <summary>The control holding the keyboard (a focused text field), 0 for none.</summary>
    public int KeyboardControl { get; internal set; }

    /// <summary>Turns GUI coordinates into screen pixels; positions of mouse events follow its inverse.</summary>
    public Matrix4x4 Matrix
    {
        get => _matrix;
        set
        {
            _matrix = value;
            UpdateEventMouse();
        }
    }

    public static GuiSystem Current =>
        For(GameEngine.Current ?? throw new InvalidOperationException("No engine is running."));

    /// <summary>The GUI whose handler is running; GUI calls are only valid inside a handler.</summary>
    internal static GuiSystem Active => _active ?? throw new InvalidOperationException("GUI calls are only valid inside OnGui.");

    public static GuiSystem For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSubsystem(static e => new GuiSystem(e));
    }

    /// <summary>A screen point of the input (origin bottom left, y up) in GUI pixels (origin top left, y down).</summary>
    public Vector2 ToGuiSpace(Vector2 screenPoint) => new(screenPoint.X, ScreenHeight - screenPoint.Y);

    private Vector2 ToScreen(Vector2 guiPoint) => new(guiPoint.X, ScreenHeight - guiPoint.Y);

    internal static GuiSystem? Of(GameEngine? engine) => engine is null || engine.IsDisposed ? null : For(engine);

    internal void Add(GuiBehaviour handler)
    {
        if (!_handlers.Contains(handler))
        {
            if (handler.GuiState.Id == 0)
            {
                handler.GuiState.Id = ++_nextHandlerId;
            }

            _handlers.Add(handler);
        }
    }

    internal void Remove(GuiBehaviour handler) => _handlers.Remove(handler);

    /// <summary>One frame of GUI events.</summary>
    internal void RunFrame()
    {
        var world = RenderWorld.For(Engine);
        ScreenWidth = world.ScreenWidth;
        ScreenHeight = world.ScreenHeight;
        DrawList.Clear();
        _pointerClaims.Clear();
        CollectEvents(InputSystem.For(Engine));
        if (_handlers.Count == 0)
        {
            return;
        }

        _ordered.Clear();
        _ordered.AddRange(_handlers);
        _ordered.Sort(_byDepth);
        foreach (var pending in _pending)
        {
            _rawMouse = pending.Mouse;
            DispatchAll(GuiEventType.Layout, default, frontFirst: true);
            DispatchAll(pending.Type, pending, frontFirst: true);

            // A control that held the mouse and was not drawn to see the release lets go anyway.
            if (pending.Type == GuiEventType.MouseUp && Event.Type != GuiEventType.Used)
            {
                HotControl = 0;
            }
        }

        DispatchAll(GuiEventType.Layout, default, frontFirst: true);
        DispatchAll(GuiEventType.Repaint, default, frontFirst: false);
    }

    private void CollectEvents(InputSystem input)
    {
        _pending.Clear();
        var events = input.FrameEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.MouseButtonDown:
                    AddMouse(GuiEventType.MouseDown, e.Position, e.Button);
                    break;
                case InputEventKind.MouseButtonUp:
                    AddMouse(GuiEventType.MouseUp, e.Position, e.Button);
                    break;
                case InputEventKind.MouseMove:
                    AddMouse(input.GetMouseButton(0) || input.GetMouseButton(1) || input.GetMouseButton(2) || HotControl != 0 ? GuiEventType.MouseDrag : GuiEventType.MouseMove, e.Position, 0);
                    break;
                // The first finger acts as the primary mouse button, as on a phone.
                case InputEventKind.TouchBegan when _touchFinger < 0 && input.SimulateMouseWithTouches:
                    _touchFinger = e.FingerId;
                    AddMouse(GuiEventType.MouseDown, e.Position, 0);
                    break;
                case InputEventKind.TouchMoved when e.FingerId == _touchFinger:
                    AddMouse(GuiEventType.MouseDrag, e.Position, 0);
                    break;
                case InputEventKind.TouchEnded or InputEventKind.TouchCanceled when e.FingerId == _touchFinger:
                    _touchFinger = -1;
                    AddMouse(GuiEventType.MouseUp, e.Kind == InputEventKind.TouchEnded ? e.Position : ToScreen(_lastMouse), 0);
                    break;
                case InputEventKind.Scroll:
                    _pending.Add(new PendingEvent(GuiEventType.ScrollWheel, _lastMouse, 0, Key.None, '\0', new Vector2(-e.Position.X, -e.Position.Y)));
                    break;
                case InputEventKind.KeyDown:
                    _pending.Add(new PendingEvent(GuiEventType.KeyDown, _lastMouse, 0, e.Key, '\0', default));
                    break;
                case InputEventKind.KeyUp:
                    _pending.Add(new PendingEvent(GuiEventType.KeyUp, _lastMouse, 0, e.Key, '\0', default));
                    break;
                case InputEventKind.Text when e.Text is not null:
                    foreach (char c in e.Text)
                    {
                        if (!char.IsControl(c))
                        {
                            _pending.Add(new PendingEvent(GuiEventType.KeyDown, _lastMouse, 0, Key.None, c, default));
                        }
                    }

                    break;
                default:
                    break;
            }
        }

        _rawMouse = _lastMouse;
    }

    private void AddMouse(GuiEventType type, Vector2 screenPoint, int button)
    {
        var gui = ToGuiSpace(screenPoint);
        _pending.Add(new PendingEvent(type, gui, button, Key.None, '\0', gui - _lastMouse));
        _lastMouse = gui;
    }

    private void DispatchAll(GuiEventType type, in PendingEvent pending, bool frontFirst)
    {
        if (type == GuiEventType.Layout || type == GuiEventType.Repaint)
        {
            Event.Set(type, _rawMouse);
        }
        else
        {
            Event.Set(pending.Type, pending.Mouse, pending.Button, pending.Key, pending.Character, pending.Delta);
        }

        _eventMouse = Event.MousePosition;
        int count = _ordered.Count;
        for (int n = 0; n < count; n++)
        {
            var handler = _ordered[frontFirst ? n : count - 1 - n];
            if (handler.IsActiveAndEnabled)
            {
                Dispatch(handler);
            }
        }
    }

    private void Dispatch(GuiBehaviour handler)
    {
        _state = handler.GuiState;
        Skin = DefaultSkin;
        Color = Color.White;
        Depth = _state.Depth;
        Matrix = Matrix4x4.Identity;
        BeginPass();
        var previous = _active;
        _active = this;
        try
        {
            handler.InvokeGui();
        }
        catch (Exception e)
        {
            ConsoleLog.Exception(e);
        }
        finally
        {
            _active = previous;
            EndPass();
            _state.Depth = Depth;
        }
    }

    private void UpdateEventMouse()
    {
        if (Matrix4x4.Invert(_matrix, out var inverse))
        {
            var p = Vector2.Transform(_eventMouse, inverse);
            Event.MousePosition = p;
        }
    }

    private readonly record struct PendingEvent(GuiEventType Type, Vector2 Mouse, int Button, Key Key, char Character, Vector2 Delta);

    private sealed class Hook(GuiSystem gui) : IFrameHook
    {
        public void Run(FramePhase phase) => gui.RunFrame();
    }

    private sealed class PointerHook(GuiSystem gui) : IFrameHook
    {
        public void Run(FramePhase phase) => gui.RoutePointerClaims();
    }
}
