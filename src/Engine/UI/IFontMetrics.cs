namespace Fenrook.Engine;

/// <summary>Glyph sizes of a font, as the backend that draws it measures them.</summary>
public interface IFontMetrics
{
    /// <summary>How far a character moves the pen at a font size in pixels.</summary>
    float Advance(char c, float fontSize);

    /// <summary>The distance between two lines' tops at a font size.</summary>
    float LineHeight(float fontSize);
}
