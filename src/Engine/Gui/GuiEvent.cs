using System.Numerics;

namespace Fenrook.Engine;

/// <summary>The event being handled: positions in GUI pixels (origin top left, y down, the GUI matrix undone).</summary>
public sealed class GuiEvent
{
    public GuiEventType Type { get; internal set; }

    /// <summary>The mouse button of a mouse event: 0 primary, 1 secondary, 2 middle.</summary>
    public int Button { get; internal set; }

    public Key Key { get; internal set; }

    /// <summary>The typed character of a key-down event, or '\0'.</summary>
    public char Character { get; internal set; }

    public Vector2 MousePosition { get; internal set; }

    /// <summary>Mouse movement of a drag, or the wheel's turn.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The event being handled now; only valid inside a GUI handler.</summary>
    public static GuiEvent Current => GuiSystem.Active.Event;

    public bool IsMouse => Type is GuiEventType.MouseDown or GuiEventType.MouseUp or GuiEventType.MouseDrag or GuiEventType.MouseMove;

    /// <summary>Marks the event as taken: later controls and handlers see <see cref="GuiEventType.Used"/>.</summary>
    public void Use()
    {
        if (Type is not GuiEventType.Layout and not GuiEventType.Repaint)
        {
            Type = GuiEventType.Used;
        }
    }

    internal void Set(GuiEventType type, Vector2 mouse, int button = 0, Key key = Key.None, char character = '\0', Vector2 delta = default)
    {
        Type = type;
        MousePosition = mouse;
        Button = button;
        Key = key;
        Character = character;
        Delta = delta;
    }
}
