using System.Numerics;

namespace Fenrook.Engine;

/// <summary>The running engine's input, for game code. Positions have the origin at the bottom left, y up.</summary>
public static class Input
{
    private static InputSystem State => InputSystem.Current;

    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    public static Vector2 MousePosition => State.MousePosition;

    public static Vector2 MouseScrollDelta => State.MouseScrollDelta;

    public static string InputString => State.InputString;

    public static bool AnyKey => State.AnyKey;

    public static bool AnyKeyDown => State.AnyKeyDown;

    public static int TouchCount => State.TouchCount;

    public static Touch GetTouch(int index) => State.GetTouch(index);

    public static bool PointerHeld => State.PointerHeld;

    public static bool PointerPressed => State.PointerPressed;

    public static bool PointerReleased => State.PointerReleased;

    public static Vector2 PointerPosition => State.PointerPosition;

    /// <summary>True when this frame's pointer belongs to the UI; ask before casting a touch ray.</summary>
    public static bool IsPointerOverUi => State.IsPointerOverUi;

    public static bool TryGetPointerRay(out Ray ray) => State.TryGetPointerRay(out ray);
}
