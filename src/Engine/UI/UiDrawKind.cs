namespace Fenrook.Engine;

/// <summary>What one entry of a <see cref="UiDrawList"/> asks the backend to do.</summary>
public enum UiDrawKind
{
    /// <summary>A textured (or plain) quad.</summary>
    Quad = 0,

    /// <summary>One line of text.</summary>
    Text = 1,

    /// <summary>Clip what follows to a rectangle (already intersected with the clip in force).</summary>
    PushClip = 2,

    /// <summary>Go back to the clip in force before the matching push.</summary>
    PopClip = 3,
}
