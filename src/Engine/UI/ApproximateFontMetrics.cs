namespace Fenrook.Engine;

/// <summary>Sizes without a drawing backend (headless runs): a fixed share of the font size per character, narrower for spaces and narrow letters.</summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public static readonly ApproximateFontMetrics Instance = new();

    public float Advance(char c, float fontSize) => c switch
    {
        ' ' or 'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '!' or '|' or '\'' => fontSize * 0.3f,
        'm' or 'w' or 'M' or 'W' => fontSize * 0.85f,
        _ => fontSize * 0.6f,
    };

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
