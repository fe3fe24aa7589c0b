/*
 * Turns the recorded tree of entries into rectangles in five recursive passes, which Solve runs in
 * a fixed order because each reads fields the earlier ones wrote. The two Prefer passes work from
 * the children up and replace an entry's minimum with the solved one; the two Assign passes work
 * from the root down. Distribute shares out a group's main axis and calls back into the Assign
 * pass of that axis for each child. Text measuring goes through one shared line buffer, so an
 * instance can't run two solves at once.
 */
namespace Fenrook.Engine;

/// <summary>
/// Sizes and places a recorded layout: widths first (preferred sizes bottom up, then shares top
/// down: stretching controls share the room left over, within their limits), then heights with
/// the widths known (wrapped text needs them), then positions. Scroll content is laid out at its
/// own full height, and positions inside it are relative to the content's top left.
/// </summary>
internal sealed class GuiLayoutSolver
{
    /// <summary>
    /// The smallest size of a scroll view on both axes before options apply. It replaces the
    /// content's minimum, so a view can shrink below what it holds.
    /// </summary>
    private const float MinScrollSize = 32f;

    /// <summary>
    /// Scratch for TextWidth and TextHeight; what it holds counts only until the next Break call.
    /// </summary>
    private readonly List<TextLine> _lines = [];

    /// <summary>
    /// Supplies the font size for styles whose own is 0, so it has to be set before Solve measures
    /// such text.
    /// </summary>
    public GuiSkin Skin { get; set; } = null!;

    public void Solve(GuiLayoutEntry root, Rect rect)
    {
        PreferWidth(root);
        root.X = rect.X;
        root.Y = rect.Y;
        AssignWidth(root, rect.Width);
        PreferHeight(root);
        AssignHeight(root, rect.Height);
        Place(root);
    }

    /// <summary>
    /// Children are measured before their parent's limits apply. MinWidth goes in as the option's
    /// value and comes out as the solved minimum, which the parent then adds up or compares.
    /// </summary>
    private void PreferWidth(GuiLayoutEntry e)
    {
        var pad = e.Style.Padding;
        float min;
        float pref;
        switch (e.Kind)
        {
            case GuiLayoutEntryKind.Control:
                pref = TextWidth(e) + pad.Horizontal;
                // Wrapping text may be squeezed down to its padding, other text may not: with 100
                // of text and 16 of padding the preferred width is 116, and the minimum 16 or 116.
                min = e.Style.WordWrap ? pad.Horizontal : pref;
                break;
            case GuiLayoutEntryKind.Horizontal:
                min = pref = pad.Horizontal;
                float previous = 0f;
                foreach (var c in e.Children)
                {
                    PreferWidth(c);
                    // Neighbouring margins overlap instead of adding up: a right margin of 4
                    // followed by a left margin of 10 leaves a gap of 10. Distribute and Place use
                    // the same rule and must stay in step.
                    float gap = MathF.Max(previous, c.Style.Margin.Left);
                    min += c.MinWidth + gap;
                    pref += c.PrefWidth + gap;
                    previous = c.Style.Margin.Right;
                }

                // The last child's right margin has no neighbour to overlap with, so it is added
                // after the loop.
                min += previous;
                pref += previous;
                break;
            default:
                min = pref = 0f;
                foreach (var c in e.Children)
                {
                    PreferWidth(c);
                    float margins = c.Style.Margin.Horizontal;
                    min = MathF.Max(min, c.MinWidth + margins);
                    pref = MathF.Max(pref, c.PrefWidth + margins);
                }

                min += pad.Horizontal;
                pref += pad.Horizontal;
                if (e.Kind == GuiLayoutEntryKind.Scroll)
                {
                    // Saves the narrowest width the content can take before min is replaced below;
                    // AssignWidth uses it as the floor for the content.
                    e.ContentWidth = min;
                    pref += BarWidth(e);
                    min = MinScrollSize;
                }

                break;
        }

        Limit(ref min, ref pref, e.MinWidth, e.MaxWidth, e.FixedWidth);
        e.MinWidth = min;
        e.PrefWidth = pref;
    }

    private void AssignWidth(GuiLayoutEntry e, float width)
    {
        e.Width = width;
        var pad = e.Style.Padding;
        float inner = width - pad.Horizontal;
        if (e.Kind == GuiLayoutEntryKind.Scroll)
        {
            // Content fills the view beside the bar unless its minimum is wider. With a view of
            // 200 and a bar of 14, a minimum of 150 gives 186, and a minimum of 300 gives 300 and
            // sideways scrolling.
            e.ContentWidth = MathF.Max(width - BarWidth(e), e.ContentWidth);
            inner = e.ContentWidth - pad.Horizontal;
        }

        if (e.Kind == GuiLayoutEntryKind.Horizontal)
        {
            Distribute(e.Children, inner, horizontal: true);
            return;
        }

        foreach (var c in e.Children)
        {
            float room = inner - c.Style.Margin.Horizontal;
            // A child that doesn't stretch takes its preferred width but no more than the room;
            // Clamp can then raise it to its minimum, so it may stick out of a narrow group.
            float w = c.StretchWidth ? room : MathF.Min(c.PrefWidth, room);
            AssignWidth(c, Clamp(w, c.MinWidth, c.MaxWidth, c.FixedWidth));
        }
    }

    /// <summary>
    /// Needs Width from AssignWidth, since the number of wrapped lines depends on it.
    /// </summary>
    private void PreferHeight(GuiLayoutEntry e)
    {
        var pad = e.Style.Padding;
        float min;
        float pref;
        switch (e.Kind)
        {
            case GuiLayoutEntryKind.Control:
                min = pref = TextHeight(e, e.Width - pad.Horizontal) + pad.Vertical;
                break;
            case GuiLayoutEntryKind.Horizontal:
                min = pref = 0f;
                foreach (var c in e.Children)
                {
                    PreferHeight(c);
                    float margins = c.Style.Margin.Vertical;
                    min = MathF.Max(min, c.MinHeight + margins);
                    pref = MathF.Max(pref, c.PrefHeight + margins);
                }

                min += pad.Vertical;
                pref += pad.Vertical;
                break;
            // Areas and scroll views stack their children like vertical groups, so one without
            // children comes out as high as its padding, before limits.
            default:
                min = pref = pad.Vertical;
                float previous = 0f;
                foreach (var c in e.Children)
                {
                    PreferHeight(c);
                    float gap = MathF.Max(previous, c.Style.Margin.Top);
                    min += c.MinHeight + gap;
                    pref += c.PrefHeight + gap;
                    previous = c.Style.Margin.Bottom;
                }

                min += previous;
                pref += previous;
                if (e.Kind == GuiLayoutEntryKind.Scroll)
                {
                    // The content keeps its full preferred height, while the view itself may
                    // shrink to the scroll minimum.
                    e.ContentHeight = pref;
                    min = MinScrollSize;
                }

                break;
        }

        Limit(ref min, ref pref, e.MinHeight, e.MaxHeight, e.FixedHeight);
        e.MinHeight = min;
        e.PrefHeight = pref;
    }

    private void AssignHeight(GuiLayoutEntry e, float height)
    {
        e.Height = height;
        float inner = height - e.Style.Padding.Vertical;
        switch (e.Kind)
        {
            case GuiLayoutEntryKind.Horizontal:
                foreach (var c in e.Children)
                {
                    float room = inner - c.Style.Margin.Vertical;
                    float h = c.StretchHeight ? room : MathF.Min(c.PrefHeight, MathF.Max(room, c.MinHeight));
                    AssignHeight(c, Clamp(h, c.MinHeight, c.MaxHeight, c.FixedHeight));
                }

                break;
            case GuiLayoutEntryKind.Scroll:
                // The vertical bar's width is set aside even when that bar stays hidden, so widths
                // never depend on heights. The half pixel of slack keeps rounding from showing a
                // bar.
                e.ShowHorizontal = e.ContentWidth > e.Width - BarWidth(e) + 0.5f;
                // The horizontal bar is decided first because it takes height from the view. At
                // height 100 with a bar of 14 the view is 86, so content of 80 needs no vertical
                // bar and is then grown to 86 for stretching children to fill.
                float view = height - (e.ShowHorizontal ? BarHeight(e) : 0f);
                e.ShowVertical = e.ContentHeight > view + 0.5f;
                e.ContentHeight = MathF.Max(e.ContentHeight, view);

                // Inside a scroll view everything gets its preferred height.
                Distribute(e.Children, e.ContentHeight - e.Style.Padding.Vertical, horizontal: false);
                break;
            case GuiLayoutEntryKind.Control:
                break;
            default:
                Distribute(e.Children, inner, horizontal: false);
                break;
        }
    }

    /// <summary>Shares a length among children along the group's axis.</summary>
    private void Distribute(List<GuiLayoutEntry> children, float room, bool horizontal)
    {
        float total = 0f;
        float totalMin = 0f;
        float previous = 0f;
        int stretchers = 0;
        foreach (var c in children)
        {
            float gap = MathF.Max(previous, horizontal ? c.Style.Margin.Left : c.Style.Margin.Top);
            previous = horizontal ? c.Style.Margin.Right : c.Style.Margin.Bottom;
            // Gaps come out of the room first, so the totals below compare child sizes alone.
            room -= gap;
            float pref = horizontal ? c.PrefWidth : c.PrefHeight;
            total += pref;
            totalMin += horizontal ? c.MinWidth : c.MinHeight;
            if (horizontal ? c.StretchWidth : c.StretchHeight)
            {
                stretchers++;
            }
        }

        room -= previous;
        // Shrinks children evenly between preferred and minimum size. Two children with preferred
        // 100 and minimum 50 in a room of 150 get (150 - 100) / (200 - 100) = 0.5, so 75 each.
        // Below the summed minimums the factor is 0 and the children overflow. The second test
        // also avoids a division by zero.
        float shrink = total > room && total > totalMin ? Math.Clamp((room - totalMin) / (total - totalMin), 0f, 1f) : 1f;
        float extra = MathF.Max(0f, room - total);

        // Stretchers that reach their maximum hand the rest to the others.
        Span<float> sizes = children.Count <= 64 ? stackalloc float[children.Count] : new float[children.Count];
        // Up to 64 children the buffers live on the stack. Nested groups stack these frames,
        // because Distribute calls itself through the Assign passes, so the limit keeps deep
        // layouts cheap.
        Span<bool> capped = children.Count <= 64 ? stackalloc bool[children.Count] : new bool[children.Count];
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            float min = horizontal ? c.MinWidth : c.MinHeight;
            float pref = horizontal ? c.PrefWidth : c.PrefHeight;
            sizes[i] = min + ((pref - min) * shrink);
        }

        // With 90 to spare and three stretchers each is offered 30; if one can take just 10, its
        // other 20 go round again as 10 for each of the remaining two. What is left after the
        // fourth pass stays empty.
        for (int pass = 0; pass < 4 && extra > 0.01f && stretchers > 0; pass++)
        {
            float share = extra / stretchers;
            extra = 0f;
            stretchers = 0;
            for (int i = 0; i < children.Count; i++)
            {
                var c = children[i];
                if (capped[i] || !(horizontal ? c.StretchWidth : c.StretchHeight))
                {
                    continue;
                }

                float max = horizontal ? c.MaxWidth : c.MaxHeight;
                float grown = sizes[i] + share;
                if (grown > max)
                {
                    extra += grown - max;
                    grown = max;
                    capped[i] = true;
                }
                else
                {
                    stretchers++;
                }

                sizes[i] = grown;
            }
        }

        // Assigning waits until the shares are final, because it lays out the child's whole
        // subtree.
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (horizontal)
            {
                AssignWidth(c, Clamp(sizes[i], c.MinWidth, c.MaxWidth, c.FixedWidth));
            }
            else
            {
                AssignHeight(c, Clamp(sizes[i], c.MinHeight, c.MaxHeight, c.FixedHeight));
            }
        }
    }

    private static void Place(GuiLayoutEntry e)
    {
        var pad = e.Style.Padding;
        bool scroll = e.Kind == GuiLayoutEntryKind.Scroll;
        // Children of a scroll view start from 0, not from the view's own position, so scrolling
        // needs no new layout; BeginScrollView adds the offset.
        float x = (scroll ? 0f : e.X) + pad.Left;
        float y = (scroll ? 0f : e.Y) + pad.Top;
        float previous = 0f;
        foreach (var c in e.Children)
        {
            var m = c.Style.Margin;
            if (e.Kind == GuiLayoutEntryKind.Horizontal)
            {
                x += MathF.Max(previous, m.Left);
                c.X = x;
                c.Y = y + m.Top;
                x += c.Width;
                previous = m.Right;
            }
            else
            {
                y += MathF.Max(previous, m.Top);
                c.X = x + m.Left;
                c.Y = y;
                y += c.Height;
                previous = m.Bottom;
            }

            // An area found as a child is positioned itself, but the walk stops there and leaves
            // its children's positions alone.
            if (c.Kind != GuiLayoutEntryKind.Area)
            {
                Place(c);
            }
        }
    }

    /// <summary>
    /// A fixed size replaces both values. Otherwise the maximum beats the minimum: with a minimum
    /// of 50 and a maximum of 30 both come out as 30. That order also keeps the lower bound of
    /// Math.Clamp from passing the upper one, which would throw.
    /// </summary>
    private static void Limit(ref float min, ref float pref, float optionMin, float optionMax, float fixedSize)
    {
        if (fixedSize > 0f)
        {
            min = pref = fixedSize;
            return;
        }

        min = MathF.Min(MathF.Max(min, optionMin), optionMax);
        pref = Math.Clamp(pref, min, MathF.Max(min, optionMax));
    }

    /// <summary>
    /// Follows Limit's precedence, fixed size first, then maximum, then minimum, and accepts a
    /// minimum above the maximum, where Math.Clamp would throw.
    /// </summary>
    private static float Clamp(float size, float min, float max, float fixedSize) =>
        fixedSize > 0f ? fixedSize : MathF.Max(MathF.Min(size, max), MathF.Min(min, max));

    /// <summary>
    /// No bar style takes no room; a bar style without a fixed width still counts as one pixel.
    /// </summary>
    private static float BarWidth(GuiLayoutEntry e) => e.VerticalBar is { } bar ? MathF.Max(bar.FixedWidth, 1f) : 0f;

    private static float BarHeight(GuiLayoutEntry e) => e.HorizontalBar is { } bar ? MathF.Max(bar.FixedHeight, 1f) : 0f;

    /// <summary>
    /// Measures with wrapping off and no width limit, which gives the width the text would like to
    /// have.
    /// </summary>
    private float TextWidth(GuiLayoutEntry e)
    {
        if (string.IsNullOrEmpty(e.Text))
        {
            return 0f;
        }

        var style = e.Style;
        TextLayout.Break(e.Text, style.ResolveFont(), style.ResolveFontSize(Skin), false, float.PositiveInfinity, _lines);
        return TextLayout.Measure(_lines, style.ResolveFont(), style.ResolveFontSize(Skin)).Width;
    }

    private float TextHeight(GuiLayoutEntry e, float width)
    {
        var style = e.Style;
        var font = style.ResolveFont();
        float size = style.ResolveFontSize(Skin);
        if (string.IsNullOrEmpty(e.Text))
        {
            // An empty string keeps one line of height, so an empty text field doesn't collapse.
            return e.Text is null ? 0f : font.Metrics.LineHeight(size);
        }

        // Padding wider than the control makes the width negative, say 10 - 16 = -6, so at least 1
        // is passed on.
        TextLayout.Break(e.Text, font, size, style.WordWrap, MathF.Max(width, 1f), _lines);
        return TextLayout.Measure(_lines, font, size).Height;
    }
}
