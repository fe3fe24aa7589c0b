/*
 * Turns styled rectangles, wrapped text, the text caret and scrollbars into entries of DrawList.
 * DrawStyle is the base: it draws a background, passes text on to DrawText, and paints the tracks
 * and thumb for DrawScrollbars. Rectangles arrive in GUI space with group offsets already added,
 * and ToQuad puts them through the current matrix last. Nothing here looks at the event type, so
 * callers must check IsRepaint first, as BeginGroup does.
 */
using System.Numerics;

namespace Fenrook.Engine;

/// <summary>Repaint: backgrounds and text of styles, through the GUI matrix, into the draw list.</summary>
public sealed partial class GuiSystem
{
    private static readonly Rect WholeTexture = new(0f, 0f, 1f, 1f);

    private readonly List<TextLine> _lines = [];

    internal void DrawStyle(Rect rect, GuiStyle style, string? text, bool hover, bool active, bool focused)
    {
        // Focus beats a press and a press beats hover, so a focused control keeps its Focused look
        // while pressed.
        var state = focused ? style.Focused : active ? style.Active : hover ? style.Hover : style.Normal;
        if (state.Background.IsAlive())
        {
            DrawList.AddQuad(ToQuad(rect), state.Background, WholeTexture, Color);
        }

        if (!string.IsNullOrEmpty(text))
        {
            DrawText(rect, style, text, state.TextColor * Color);
        }
    }

    private void DrawText(Rect rect, GuiStyle style, string text, Color color)
    {
        var font = style.ResolveFont();
        float size = style.ResolveFontSize(Skin);
        var pad = style.Padding;
        // Padding wider than the rectangle leaves an empty inner box, never a negative one.
        var inner = new Rect(rect.X + pad.Left, rect.Y + pad.Top, MathF.Max(0f, rect.Width - pad.Horizontal), MathF.Max(0f, rect.Height - pad.Vertical));
        TextLayout.Break(text, font, size, style.WordWrap, MathF.Max(inner.Width, 1f), _lines);
        float lineHeight = font.Metrics.LineHeight(size);
        float total = _lines.Count * lineHeight;
        // Alignment counts row by row in threes: value 5 gives column 2 (right) and row 1
        // (middle).
        int column = (int)style.Alignment % 3;
        int row = (int)style.Alignment / 3;
        float top = inner.Y + (row switch
        {
            0 => 0f,
            1 => (inner.Height - total) * 0.5f,
            _ => inner.Height - total,
        });
        // The quad corners already carry the matrix, so the glyph size needs its vertical scale
        // too; Abs keeps it positive when the matrix flips y.
        float scale = MathF.Abs(_matrix.M22);
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            float left = inner.X + (column switch
            {
                0 => 0f,
                1 => (inner.Width - line.Width) * 0.5f,
                _ => inner.Width - line.Width,
            });
            var quad = ToQuad(new Rect(left, top + (i * lineHeight), line.Width, lineHeight));
            DrawList.AddText(quad, text, line.Start, line.Length, font, size * scale, color);
        }
    }

    private void DrawCaret(Rect rect, GuiStyle style, string text)
    {
        var font = style.ResolveFont();
        float size = style.ResolveFontSize(Skin);
        // _caret may lie past the end of a shorter text, where AsSpan would throw.
        int caret = Math.Clamp(_caret, 0, text.Length);
        float x = rect.X + style.Padding.Left + font.Measure(text.AsSpan(0, caret), size);
        float lineHeight = font.Metrics.LineHeight(size);
        float y = rect.Y + ((rect.Height - lineHeight) * 0.5f);
        DrawList.AddQuad(ToQuad(new Rect(x, y, 2f, lineHeight)), null, WholeTexture, style.Focused.TextColor * Color);
    }

    private void DrawScrollbars(GuiLayoutEntry scroll, Rect view, Vector2 position)
    {
        if (scroll.ShowVertical && scroll.VerticalBar is { } bar)
        {
            var track = new Rect(view.XMax - bar.FixedWidth, view.Y, bar.FixedWidth, view.Height);
            DrawStyle(track, bar, null, false, false, false);
            // With a view of 200 and content of 800 the thumb is a quarter of the track, 50;
            // scrolled to 300 of the 600 range it sits halfway down the free 150, at 75. The 0.05
            // floor keeps the thumb visible for very long content.
            float visible = Math.Clamp(view.Height / MathF.Max(1f, scroll.ContentHeight), 0.05f, 1f);
            float range = MathF.Max(1f, scroll.ContentHeight - view.Height);
            float thumbHeight = track.Height * visible;
            float thumbY = track.Y + ((track.Height - thumbHeight) * Math.Clamp(position.Y / range, 0f, 1f));
            DrawStyle(new Rect(track.X + 2f, thumbY, MathF.Max(1f, track.Width - 4f), thumbHeight), Skin.ScrollbarThumb, null, false, false, false);
        }

        if (scroll.ShowHorizontal && scroll.HorizontalBar is { } hbar)
        {
            var track = new Rect(view.X, view.YMax - hbar.FixedHeight, view.Width, hbar.FixedHeight);
            DrawStyle(track, hbar, null, false, false, false);
        }
    }

    /// <summary>A GUI rectangle through the GUI matrix, as draw-space corners.</summary>
    private UiQuad ToQuad(Rect r)
    {
        var m = _matrix;
        // Corners run bottom left, top left, top right, bottom right, as y points down.
        return new UiQuad(
            Vector2.Transform(new Vector2(r.X, r.YMax), m),
            Vector2.Transform(new Vector2(r.X, r.Y), m),
            Vector2.Transform(new Vector2(r.XMax, r.Y), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMax), m));
    }
}
