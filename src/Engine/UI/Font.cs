namespace Fenrook.Engine;

/// <summary>
/// A typeface: a TTF file the backend loads (relative paths are under the packaged-assets folder),
/// or, with no file or one that cannot be read, the backend's built-in font. The backend sets
/// <see cref="Metrics"/> once it has loaded the font; until then sizes are approximated.
/// </summary>
public sealed class Font
{
    public Font(string name, string? filePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        FilePath = filePath;
    }

    /// <summary>DejaVu Sans, shipped under content/fonts.</summary>
    public static Font Default { get; } = new("DejaVu Sans", Path.Combine("fonts", "DejaVuSans.ttf"));

    /// <summary>DejaVu Sans Bold, shipped under content/fonts.</summary>
    public static Font DefaultBold { get; } = new("DejaVu Sans Bold", Path.Combine("fonts", "DejaVuSans-Bold.ttf"));

    public string Name { get; }

    public string? FilePath { get; }

    public IFontMetrics Metrics { get; set; } = ApproximateFontMetrics.Instance;

    /// <summary>The width of a run of characters on one line.</summary>
    public float Measure(ReadOnlySpan<char> text, float fontSize)
    {
        var metrics = Metrics;
        float width = 0f;
        foreach (char c in text)
        {
            width += metrics.Advance(c, fontSize);
        }

        return width;
    }
}
