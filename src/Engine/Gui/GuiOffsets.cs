namespace Fenrook.Engine;

/// <summary>Room around or inside a GUI rectangle, in pixels.</summary>
public record struct GuiOffsets(float Left, float Right, float Top, float Bottom)
{
    public static GuiOffsets All(float value) => new(value, value, value, value);

    public readonly float Horizontal => Left + Right;

    public readonly float Vertical => Top + Bottom;
}
