namespace Fenrook.Engine;

/// <summary>How a button looks now.</summary>
public enum ButtonState
{
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Disabled = 3,
}
