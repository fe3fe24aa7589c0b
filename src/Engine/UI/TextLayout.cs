/*
 * Walks the text once, character by character, keeping the start of the open line, its width so
 * far and the last space seen in it. A line feed, or with wrapping a character that would pass the
 * width limit, closes the line and adds it to the caller's list as a range into the text, so no
 * substrings are made. Measure then takes such a list and must be given the same font and size for
 * the height to match.
 */
namespace Fenrook.Engine;

/// <summary>Breaks text into lines: at line feeds, and with wrapping at spaces (or inside a word longer than the width).</summary>
public static class TextLayout
{
    /// <summary>Fills <paramref name="lines"/> (cleared first) with the lines of the text.</summary>
    public static void Break(string text, Font font, float fontSize, bool wrap, float maxWidth, List<TextLine> lines)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(font);
        ArgumentNullException.ThrowIfNull(lines);
        lines.Clear();
        var metrics = font.Metrics;
        int lineStart = 0;
        float width = 0f;
        int lastSpace = -1;
        float widthAtSpace = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\r')
            {
                // A carriage return adds no width here; TrimEnd drops it from the line's length
                // when it stands at the end.
                continue;
            }

            if (c == '\n')
            {
                lines.Add(new TextLine(lineStart, TrimEnd(text, lineStart, i), width));
                lineStart = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }

            float advance = metrics.Advance(c, fontSize);
            // The test on i keeps at least one character on each line, however narrow the limit,
            // and a space never starts a new line but hangs over the edge.
            if (wrap && width + advance > maxWidth && i > lineStart && c != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    // With advances of 10 and a limit of 40, "aa bb" overflows at the second b:
                    // the line (0, 2) of width 20 is added, the space is dropped, and width
                    // becomes 40 - 30 = 10 for the b already passed.
                    lines.Add(new TextLine(lineStart, lastSpace - lineStart, widthAtSpace));
                    width -= widthAtSpace + metrics.Advance(' ', fontSize);
                    lineStart = lastSpace + 1;
                }
                else
                {
                    lines.Add(new TextLine(lineStart, i - lineStart, width));
                    lineStart = i;
                    width = 0f;
                }

                lastSpace = -1;
            }

            if (c == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }

            width += advance;
        }

        // Runs even when nothing is left, so empty text gives one empty line and a final line feed
        // gives an empty last line.
        lines.Add(new TextLine(lineStart, TrimEnd(text, lineStart, text.Length), width));
    }

    /// <summary>The widest line and the height of all lines.</summary>
    public static (float Width, float Height) Measure(List<TextLine> lines, Font font, float fontSize)
    {
        ArgumentNullException.ThrowIfNull(lines);
        ArgumentNullException.ThrowIfNull(font);
        float width = 0f;
        foreach (var line in lines)
        {
            width = MathF.Max(width, line.Width);
        }

        return (width, lines.Count * font.Metrics.LineHeight(fontSize));
    }

    /// <summary>
    /// Returns a length, not an end index, and strips carriage returns only: trailing spaces stay
    /// in the line and its width.
    /// </summary>
    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start && text[end - 1] == '\r')
        {
            end--;
        }

        return end - start;
    }
}
