/*
 * Gives a handler's controls their rectangles in two steps: a layout event records the calls as a
 * tree of entries, and later events take those entries back through _state.Next. BeginPass resets
 * the stacks and, for layout, starts a tree under a screen-sized root; EndPass solves every root,
 * so rectangles exist only after the layout event has ended. A handler must therefore make the
 * same calls in the same order in both kinds of event. Areas also push an offset and a clip, which
 * EndArea removes.
 */
using System.Numerics;

namespace Fenrook.Engine;

/// <summary>Layout recording (in layout events) and playback (in the events after them).</summary>
public sealed partial class GuiSystem
{
    private static readonly GuiStyle RootStyle = new() { Name = "root" };

    // Groups, areas and scroll views without a style share one, so a steady frame allocates nothing.
    private static readonly GuiStyle NoStyle = GuiStyle.None;

    /// <summary>
    /// Open groups of a layout event, innermost last; empty in other events.
    /// </summary>
    private readonly List<GuiLayoutEntry> _groupStack = [];
    private readonly List<Vector2> _offsets = [];
    /// <summary>
    /// Each clip is already cut to the one below it, so the last alone is the one in force.
    /// </summary>
    private readonly List<Rect> _clips = [];
    private readonly List<ScrollFrame> _scrolls = [];
    private readonly GuiLayoutSolver _solver = new();
    /// <summary>
    /// Clips pushed to DrawList in this pass and not yet popped, so EndPass can close what a
    /// throwing handler left open.
    /// </summary>
    private int _drawClipDepth;

    /// <summary>The rectangle of the last laid-out control in this event (empty in layout events).</summary>
    internal Rect LastRect { get; private set; }

    internal bool IsLayout => Event.Type == GuiEventType.Layout;

    internal bool IsRepaint => Event.Type == GuiEventType.Repaint;

    private Vector2 Offset => _offsets[^1];

    private void BeginPass()
    {
        _state.ControlCounter = 0;
        _state.Cursor = 0;
        _groupStack.Clear();
        _offsets.Clear();
        _offsets.Add(Vector2.Zero);
        _clips.Clear();
        _scrolls.Clear();
        _drawClipDepth = 0;
        if (IsLayout)
        {
            _state.BeginRecording();
            var root = _state.NewEntry(GuiLayoutEntryKind.Vertical, RootStyle, null);
            root.X = 0f;
            root.Y = 0f;
            root.Width = ScreenWidth;
            root.Height = ScreenHeight;
            _state.Roots.Add(root);
            _groupStack.Add(root);
        }
    }

    private void EndPass()
    {
        if (IsLayout)
        {
            // The solver gets whatever skin the handler left set, one for the whole pass.
            _solver.Skin = Skin ?? DefaultSkin;
            foreach (var root in _state.Roots)
            {
                _solver.Solve(root, root.Rect);
            }
        }

        while (_drawClipDepth > 0)
        {
            DrawList.PopClip();
            _drawClipDepth--;
        }
    }

    /// <summary>Records a control (layout event) or returns its rectangle in GUI space (other events); empty when the calls no longer match.</summary>
    internal Rect LayoutRect(GuiStyle style, string? text, ReadOnlySpan<GuiLayoutOption> options)
    {
        if (IsLayout)
        {
            Record(GuiLayoutEntryKind.Control, style, text, options);
            return default;
        }

        LastRect = _state.Next(GuiLayoutEntryKind.Control) is { } entry ? Offsetted(entry.Rect) : default;
        return LastRect;
    }

    internal void BeginGroup(GuiLayoutEntryKind kind, GuiStyle? style, ReadOnlySpan<GuiLayoutOption> options)
    {
        style ??= NoStyle;
        if (IsLayout)
        {
            var entry = Record(kind, style, null, options);
            // These two lines replace what Apply set: a group stretches in width unless told
            // otherwise, and a Width option wins even over ExpandWidth. Height stretches only on
            // request.
            entry.StretchWidth = !HasFixedWidth(options) && StretchOption(options, GuiLayoutOptionKind.ExpandWidth, true);
            entry.StretchHeight = StretchOption(options, GuiLayoutOptionKind.ExpandHeight, false);
            _groupStack.Add(entry);
            return;
        }

        // Next comes before the IsRepaint test because each non-layout event has to step past the
        // group's entry, even when nothing is drawn.
        if (_state.Next(kind) is { } group && IsRepaint)
        {
            DrawStyle(Offsetted(group.Rect), style, null, false, false, false);
        }
    }

    internal void EndGroup()
    {
        // The root stays on the stack after a surplus EndGroup, since Record needs a parent.
        if (IsLayout && _groupStack.Count > 1)
        {
            _groupStack.RemoveAt(_groupStack.Count - 1);
        }
    }

    internal void BeginArea(Rect rect, GuiStyle? style)
    {
        style ??= NoStyle;
        if (IsLayout)
        {
            // An area is a root of its own with a given rectangle, so it takes no room in the
            // group around it; it still joins Flat with the other recorded entries.
            var area = _state.NewEntry(GuiLayoutEntryKind.Area, style, null);
            area.X = rect.X;
            area.Y = rect.Y;
            area.Width = rect.Width;
            area.Height = rect.Height;
            _state.Roots.Add(area);
            _state.Flat.Add(area);
            _groupStack.Add(area);
            return;
        }

        if (_state.Next(GuiLayoutEntryKind.Area) is null)
        {
            // An area without a matching entry gets an empty clip, yet the pushes below still
            // happen so that EndArea stays balanced.
            rect = default;
        }

        if (IsRepaint)
        {
            DrawStyle(rect, style, null, false, false, false);
        }

        // The area's rectangle is used without the outer offset, so its contents start again from
        // zero.
        _offsets.Add(Vector2.Zero);
        PushClip(rect);
    }

    internal void EndArea()
    {
        if (IsLayout)
        {
            EndGroup();
            return;
        }

        // The first offset belongs to BeginPass and must remain, or Offset would index an empty
        // list.
        if (_offsets.Count > 1)
        {
            _offsets.RemoveAt(_offsets.Count - 1);
            PopClip();
        }
    }

    private GuiLayoutEntry Record(GuiLayoutEntryKind kind, GuiStyle style, string? text, ReadOnlySpan<GuiLayoutOption> options)
    {
        var entry = _state.NewEntry(kind, style, text);
        entry.Apply(options);
        _groupStack[^1].Children.Add(entry);
        _state.Flat.Add(entry);
        return entry;
    }

    private Rect Offsetted(Rect r) => new(r.X + Offset.X, r.Y + Offset.Y, r.Width, r.Height);

    private static bool HasFixedWidth(ReadOnlySpan<GuiLayoutOption> options)
    {
        foreach (var o in options)
        {
            if (o.Kind == GuiLayoutOptionKind.Width)
            {
                return true;
            }
        }

        return false;
    }

    private static bool StretchOption(ReadOnlySpan<GuiLayoutOption> options, GuiLayoutOptionKind kind, bool fallback)
    {
        // The last option of the kind wins; the fallback holds only when there is none.
        bool value = fallback;
        foreach (var o in options)
        {
            if (o.Kind == kind)
            {
                value = o.Value != 0f;
            }
        }

        return value;
    }

    /// <summary>Narrows the area that mouse events hit and that drawing shows (GUI space).</summary>
    private void PushClip(Rect rect)
    {
        if (_clips.Count > 0)
        {
            var c = _clips[^1];
            float x0 = MathF.Max(c.X, rect.X);
            float y0 = MathF.Max(c.Y, rect.Y);
            // The outer MathF.Max stops a negative size: a clip of 0 to 100 and a rectangle of 120
            // to 150 give x0 = x1 = 120, width 0.
            float x1 = MathF.Max(x0, MathF.Min(c.XMax, rect.XMax));
            float y1 = MathF.Max(y0, MathF.Min(c.YMax, rect.YMax));
            rect = new Rect(x0, y0, x1 - x0, y1 - y0);
        }

        _clips.Add(rect);
        if (IsRepaint)
        {
            // DrawList clips to an upright box, so under a rotated matrix it shows more than the
            // rectangle itself.
            var (min, max) = ToQuad(rect).Bounds();
            DrawList.PushClip(min, max);
            _drawClipDepth++;
        }
    }

    private void PopClip()
    {
        if (_clips.Count == 0)
        {
            return;
        }

        _clips.RemoveAt(_clips.Count - 1);
        if (IsRepaint && _drawClipDepth > 0)
        {
            DrawList.PopClip();
            _drawClipDepth--;
        }
    }

    private readonly record struct ScrollFrame(GuiLayoutEntry? Entry, int Id, Vector2 Position, Rect View);
}
