using System.Globalization;

namespace Fenrook.Engine;

/// <summary>
/// Text on a canvas: broken into lines at line feeds and, with <see cref="WordWrap"/>, at the
/// rectangle's width; aligned in the rectangle. Numbers written through the helpers use the
/// invariant culture. Not a raycast target unless set.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<TextLine> _lines = [];
    private string _content = string.Empty;
    private float _fontSize = 32f;
    private Font _font = Font.Default;
    private bool _wordWrap = true;
    private float _laidOutWidth = float.NaN;
    private bool _dirty = true;
    private IFontMetrics? _laidOutMetrics;
    private long _lastNumber;
    private string? _lastFormat;
    private bool _hasNumber;

    public Text()
    {
        RaycastTarget = false;
    }

    public string Content
    {
        get => _content;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(_content, value, StringComparison.Ordinal))
            {
                _content = value;
                _dirty = true;
                _hasNumber = false;
            }
        }
    }

    public Font Font
    {
        get => _font;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _font = value;
            _dirty = true;
        }
    }

    /// <summary>Height of a line's characters in canvas units; at least 1.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            float size = float.IsNaN(value) ? 1f : MathF.Max(1f, value);
            if (size != _fontSize)
            {
                _fontSize = size;
                _dirty = true;
            }
        }
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool WordWrap
    {
        get => _wordWrap;
        set
        {
            _wordWrap = value;
            _dirty = true;
        }
    }

    public TextOverflow VerticalOverflow { get; set; } = TextOverflow.Overflow;

    /// <summary>The lines as last laid out (after the text was drawn or <see cref="Layout"/> was called).</summary>
    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Writes a whole number in the invariant culture; the same number again allocates nothing.</summary>
    public void SetNumber(long value) => SetNumber(value, null);

    /// <summary>Writes a number through a composite format ("{0}%") in the invariant culture; repeats allocate nothing.</summary>
    public void SetNumber(long value, string? format)
    {
        if (_hasNumber && value == _lastNumber && string.Equals(format, _lastFormat, StringComparison.Ordinal))
        {
            return;
        }

        Content = format is null ? value.ToString(CultureInfo.InvariantCulture) : string.Format(CultureInfo.InvariantCulture, format, value);
        _lastNumber = value;
        _lastFormat = format;
        _hasNumber = true;
    }

    /// <summary>Formats with the invariant culture, so decimal points do not follow the machine's language.</summary>
    public void SetFormat(string format, params object?[] args) => Content = string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>Lays the text out for the rectangle's current width.</summary>
    public void Layout() => EnsureLayout(RectTransform.Rect.Width);

    internal override void Draw(UiDrawList list, in UiQuad quad, float alpha)
    {
        if (_content.Length == 0)
        {
            return;
        }

        var rect = RectTransform.CachedRect();
        EnsureLayout(rect.Width);
        float lineHeight = _font.Metrics.LineHeight(_fontSize);
        int count = _lines.Count;
        if (VerticalOverflow == TextOverflow.Truncate)
        {
            count = Math.Min(count, Math.Max(0, (int)MathF.Floor((rect.Height / lineHeight) + 1e-3f)));
        }

        float total = count * lineHeight;
        int column = (int)Alignment % 3;
        int row = (int)Alignment / 3;
        float top = row switch
        {
            0 => 0f,
            1 => (rect.Height - total) * 0.5f,
            _ => rect.Height - total,
        };

        // Fractions of the rectangle: u from the left, v from the bottom; the quad may be rotated or projected.
        float width = MathF.Max(rect.Width, 1e-6f);
        float height = MathF.Max(rect.Height, 1e-6f);
        var color = Color * StateTint * new Color(1f, 1f, 1f, alpha);
        float pixelScale = Vector2Length(quad.TopRight - quad.TopLeft) / width;
        for (int i = 0; i < count; i++)
        {
            var line = _lines[i];
            float left = column switch
            {
                0 => 0f,
                1 => (rect.Width - line.Width) * 0.5f,
                _ => rect.Width - line.Width,
            };
            float u0 = left / width;
            float u1 = (left + line.Width) / width;
            float vTop = 1f - ((top + (i * lineHeight)) / height);
            float vBottom = 1f - ((top + ((i + 1) * lineHeight)) / height);
            var lineQuad = new UiQuad(quad.At(u0, vBottom), quad.At(u0, vTop), quad.At(u1, vTop), quad.At(u1, vBottom));
            list.AddText(lineQuad, _content, line.Start, line.Length, _font, _fontSize * pixelScale, color);
        }
    }

    private static float Vector2Length(System.Numerics.Vector2 v) => v.Length();

    private void EnsureLayout(float width)
    {
        if (!_dirty && width == _laidOutWidth && ReferenceEquals(_laidOutMetrics, _font.Metrics))
        {
            return;
        }

        TextLayout.Break(_content, _font, _fontSize, _wordWrap, width, _lines);
        _laidOutWidth = width;
        _laidOutMetrics = _font.Metrics;
        _dirty = false;
    }
}
