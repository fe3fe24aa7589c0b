namespace Fenrook.Engine;

/// <summary>The kinds of event the immediate-mode GUI hands its handlers.</summary>
public enum GuiEventType
{
    /// <summary>Controls say what room they want; sent before every other event.</summary>
    Layout = 0,

    /// <summary>Controls draw themselves; the last event of a frame.</summary>
    Repaint = 1,

    MouseDown = 2,
    MouseUp = 3,

    /// <summary>The mouse moved with a button held.</summary>
    MouseDrag = 4,

    MouseMove = 5,

    /// <summary>The wheel turned; the delta's y is positive towards the end of the content.</summary>
    ScrollWheel = 6,

    /// <summary>A key went down, or a character was typed (then <see cref="GuiEvent.Key"/> is None).</summary>
    KeyDown = 7,

    KeyUp = 8,

    /// <summary>A control has taken the event; the handlers after it see this.</summary>
    Used = 9,
}
