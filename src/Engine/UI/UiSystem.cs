using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// The UI of one engine: its enabled canvases, the pointer's routing and the draw list. Early in
/// every frame (after the backend's poll) canvases are fitted to the screen, the pointer is cast
/// against raycast targets (top canvas and last-drawn element first; masks and canvas groups that
/// do not block rays are respected) and buttons are pressed, clicked and tinted; the input learns
/// whether the pointer is over the UI. In the render phase the draw list is rebuilt: canvases in
/// order, each tree in sibling order, clipped by masks, alphas multiplied down canvas groups.
/// </summary>
public sealed class UiSystem
{
    /// <summary>The order in the Early phase: after the poll, before continuations and entry points.</summary>
    public const int EarlyOrder = 50;

    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _sorted = [];
    private readonly Vector3[] _corners = new Vector3[4];
    private Button? _pressedButton;
    private Button? _hoveredButton;
    private bool _pressBeganOnUi;
    private Vector2 _pointer;
    private Graphic? _hit;
    private int _screenWidth;
    private int _screenHeight;

    private UiSystem(GameEngine engine)
    {
        Engine = engine;
        engine.Loop.Add(FramePhase.Early, EarlyOrder, new Hook(this));
        engine.Loop.Add(FramePhase.Render, FrameOrder.Default, new Hook(this));
    }

    public GameEngine Engine { get; }

    /// <summary>What the canvases draw this frame, in draw space (pixels from the top left, y down).</summary>
    public UiDrawList DrawList { get; } = new();

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The raycast target under the pointer as of this frame's routing, or null.</summary>
    public Graphic? PointerTarget => _hit.IsAlive() ? _hit : null;

    public static UiSystem Current =>
        For(GameEngine.Current ?? throw new InvalidOperationException("No engine is running."));

    public static UiSystem For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSubsystem(static e => new UiSystem(e));
    }

    /// <summary>The topmost raycast target under a screen point (pixels, origin bottom left), or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        PrepareCanvases();
        for (int i = _sorted.Count - 1; i >= 0; i--)
        {
            var canvas = _sorted[i];
            Graphic? hit = null;
            RaycastTree(canvas.Transform, screenPoint, canvas.EventCamera, ref hit);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    internal static UiSystem? Of(GameEngine? engine) => engine is null || engine.IsDisposed ? null : For(engine);

    internal void Add(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Routes this frame's pointer: presses, clicks, hover and the input's over-UI answer.</summary>
    internal void RoutePointer()
    {
        var input = InputSystem.For(Engine);
        _pointer = input.PointerPosition;
        _hit = Raycast(_pointer);
        var button = ButtonOf(_hit);
        _hoveredButton = button;
        bool pressed = input.PointerPressed;
        bool released = input.PointerReleased;
        if (pressed)
        {
            _pressBeganOnUi = _hit is not null;
            _pressedButton = button is { IsInteractable: true } ? button : null;
        }

        if (released)
        {
            var clicked = _pressedButton;
            _pressedButton = null;
            if (clicked is not null && ReferenceEquals(clicked, button) && clicked.IsAlive())
            {
                clicked.Click();
            }
        }

        // A press that began on the UI keeps the pointer to the UI until it is let go.
        bool over = _hit is not null || (_pressBeganOnUi && (input.PointerHeld || released));
        if (!input.PointerHeld && !pressed)
        {
            _pressBeganOnUi = false;
        }

        input.SetPointerOverUi(over);
    }

    /// <summary>Rebuilds the draw list from the canvases.</summary>
    internal void BuildDrawList()
    {
        DrawList.Clear();
        PrepareCanvases();
        for (int i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            DrawTree(canvas.Transform, canvas.EventCamera, canvas.RenderMode == CanvasRenderMode.WorldSpace, 1f);
        }
    }

    /// <summary>Fits screen canvases and orders the root canvases for drawing: world-space first, then by sort order, then by enabling order.</summary>
    private void PrepareCanvases()
    {
        var world = RenderWorld.For(Engine);
        _screenWidth = world.ScreenWidth;
        _screenHeight = world.ScreenHeight;
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.IsDestroyed || !canvas.IsActiveAndEnabled || HasCanvasAbove(canvas))
            {
                continue;
            }

            canvas.FitToScreen(_screenWidth, _screenHeight);
            int at = _sorted.Count;
            while (at > 0 && Compare(_sorted[at - 1], canvas) > 0)
            {
                at--;
            }

            _sorted.Insert(at, canvas);
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        int modeA = a.RenderMode == CanvasRenderMode.WorldSpace ? 0 : 1;
        int modeB = b.RenderMode == CanvasRenderMode.WorldSpace ? 0 : 1;
        return modeA != modeB ? modeA.CompareTo(modeB) : a.SortOrder.CompareTo(b.SortOrder);
    }

    private static bool HasCanvasAbove(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true })
            {
                return true;
            }
        }

        return false;
    }

    private static Button? ButtonOf(Graphic? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Button>() is { } button && button.IsActiveAndEnabled)
            {
                return button;
            }
        }

        return null;
    }

    private static void RaycastTree(Transform node, Vector2 point, Camera? camera, ref Graphic? hit)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        bool blocks = true;
        Graphic? graphic = null;
        RectMask? mask = null;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { Enabled: true, IsDestroyed: false, BlocksRaycasts: false }:
                    blocks = false;
                    break;
                case Graphic { Enabled: true, IsDestroyed: false } g when graphic is null:
                    graphic = g;
                    break;
                case RectMask { Enabled: true, IsDestroyed: false } m:
                    mask = m;
                    break;
            }
        }

        // A group that lets rays through does so for everything below it.
        if (!blocks)
        {
            return;
        }

        if (mask is not null && !mask.RectTransform.ContainsScreenPoint(point, camera))
        {
            return;
        }

        if (graphic is { RaycastTarget: true } && graphic.RectTransform.ContainsScreenPoint(point, camera))
        {
            hit = graphic;
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            RaycastTree(node.GetChild(i), point, camera, ref hit);
        }
    }

    private void DrawTree(Transform node, Camera? camera, bool worldSpace, float alpha)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        Graphic? graphic = null;
        RectMask? mask = null;
        Button? button = null;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { Enabled: true, IsDestroyed: false } group:
                    alpha *= group.Alpha;
                    break;
                case Graphic { Enabled: true, IsDestroyed: false } g when graphic is null:
                    graphic = g;
                    break;
                case RectMask { Enabled: true, IsDestroyed: false } m:
                    mask = m;
                    break;
                case Button { Enabled: true, IsDestroyed: false } b:
                    button = b;
                    break;
            }
        }

        button?.ApplyState(ReferenceEquals(button, _pressedButton) && ReferenceEquals(button, _hoveredButton)
            ? ButtonState.Pressed
            : ReferenceEquals(button, _hoveredButton) ? ButtonState.Highlighted : ButtonState.Normal);

        var rect = obj.GetComponent<RectTransform>();
        rect?.Sync();
        if (graphic is not null && alpha > 0f && TryQuad(graphic.RectTransform, camera, worldSpace, out var quad))
        {
            graphic.Draw(DrawList, quad, alpha);
        }

        bool clipped = false;
        if (mask is not null && TryQuad(mask.RectTransform, camera, worldSpace, out var maskQuad))
        {
            var (min, max) = maskQuad.Bounds();
            DrawList.PushClip(min, max);
            clipped = true;
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            DrawTree(node.GetChild(i), camera, worldSpace, alpha);
        }

        if (clipped)
        {
            DrawList.PopClip();
        }
    }

    /// <summary>The element's corners in draw space; false when a world-space element is behind its camera.</summary>
    private bool TryQuad(RectTransform rect, Camera? camera, bool worldSpace, out UiQuad quad)
    {
        rect.GetWorldCorners(_corners);
        float h = _screenHeight;
        if (!worldSpace)
        {
            quad = new UiQuad(
                new Vector2(_corners[0].X, h - _corners[0].Y),
                new Vector2(_corners[1].X, h - _corners[1].Y),
                new Vector2(_corners[2].X, h - _corners[2].Y),
                new Vector2(_corners[3].X, h - _corners[3].Y));
            return true;
        }

        if (!camera.IsAlive())
        {
            quad = default;
            return false;
        }

        Span<Vector2> screen = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            var p = camera.WorldToScreenPoint(_corners[i]);
            if (p.Z <= 0f)
            {
                quad = default;
                return false;
            }

            screen[i] = new Vector2(p.X, h - p.Y);
        }

        quad = new UiQuad(screen[0], screen[1], screen[2], screen[3]);
        return true;
    }

    private sealed class Hook(UiSystem ui) : IFrameHook
    {
        public void Run(FramePhase phase)
        {
            if (phase == FramePhase.Early)
            {
                ui.RoutePointer();
            }
            else
            {
                ui.BuildDrawList();
            }
        }
    }
}
