/*
 * Runs each control once per GUI event: the same call reacts to presses, drags, releases and keys,
 * and draws itself on repaint. Controls are told apart by ids counted in call order, so a handler
 * must make the same calls in the same order from event to event. HotControl holds the id that
 * owns the mouse between press and release, and KeyboardControl the text field with the focus.
 * Scroll views come as a Begin and End pair around their content and carry a changed position to a
 * later event in _scrollPending.
 */
using System.Numerics;

namespace Fenrook.Engine;

/// <summary>The controls: how each reacts to the event being handled.</summary>
public sealed partial class GuiSystem
{
    /// <summary>
    /// Scroll distance for a wheel delta of 1, so a delta of 2 moves the content by 80.
    /// </summary>
    private const float WheelStep = 40f;

    /// <summary>
    /// Positions by scroll view id, waiting for the next BeginScrollView outside the layout event.
    /// EndScrollView needs this because it has no return value to hand a new position to the
    /// caller.
    /// </summary>
    private readonly Dictionary<int, Vector2> _scrollPending = [];
    /// <summary>
    /// One caret index serves all text fields, as one at a time has the focus. Edit clamps it to
    /// the text before use.
    /// </summary>
    private int _caret;

    /// <summary>True on the release of a mouse button that was pressed on the button and is still over it; any of the three buttons counts.</summary>
    internal bool DoButton(Rect rect, string text, GuiStyle style)
    {
        // Taken whatever the event is, so that later controls keep their numbers.
        int id = NextControlId();
        switch (Event.Type)
        {
            case GuiEventType.MouseDown when Hit(rect):
                HotControl = id;
                Event.Use();
                break;
            case GuiEventType.MouseDrag when HotControl == id:
                Event.Use();
                break;
            case GuiEventType.MouseUp when HotControl == id:
                // The mouse is let go even when the pointer has left the button; the return value
                // alone decides whether it was a click.
                HotControl = 0;
                Event.Use();
                return Hit(rect);
            case GuiEventType.Repaint:
                // While another control holds the mouse this button shows no hover, so dragging a
                // slider across it doesn't light it up.
                bool over = Hit(rect) && (HotControl == 0 || HotControl == id);
                DrawStyle(rect, style, text, over, over && HotControl == id, false);
                break;
            default:
                break;
        }

        return false;
    }

    internal void DoLabel(Rect rect, string text, GuiStyle style)
    {
        if (IsRepaint)
        {
            DrawStyle(rect, style, text, false, false, false);
        }
    }

    /// <summary>A one-line editable text: a press focuses it and puts the caret at the end; typing, backspace, delete, arrows, home and end edit it.</summary>
    internal string DoTextField(Rect rect, string text, GuiStyle style)
    {
        text ??= string.Empty;
        int id = NextControlId();
        bool focused = KeyboardControl == id;
        switch (Event.Type)
        {
            case GuiEventType.MouseDown when Hit(rect):
                KeyboardControl = id;
                HotControl = id;
                // The caret goes to the character boundary nearest the pointer, which is the end
                // for a press to the right of the text.
                _caret = CaretAt(text, style, rect, Event.MousePosition.X);
                Event.Use();
                break;
            // A press elsewhere drops the focus but doesn't use the event, so the control under
            // the pointer can still take it.
            case GuiEventType.MouseDown when focused:
                KeyboardControl = 0;
                break;
            case GuiEventType.MouseUp when HotControl == id:
                HotControl = 0;
                Event.Use();
                break;
            case GuiEventType.KeyDown when focused:
                // The edited text exists just in the return value; a caller that doesn't store it
                // loses the change.
                text = Edit(text);
                break;
            case GuiEventType.Repaint:
                DrawStyle(rect, style, text, Hit(rect), false, focused);
                if (focused)
                {
                    DrawCaret(rect, style, text);
                }

                break;
            default:
                break;
        }

        return text;
    }

    /// <summary>A horizontal slider: pressing or dragging on it moves the value to the pointer.</summary>
    internal float DoSlider(Rect rect, float value, float min, float max, GuiStyle slider, GuiStyle thumb)
    {
        int id = NextControlId();
        float thumbWidth = thumb.FixedWidth > 0f ? thumb.FixedWidth : rect.Height;
        switch (Event.Type)
        {
            case GuiEventType.MouseDown when Hit(rect):
                HotControl = id;
                value = SliderValue(rect, thumbWidth, min, max);
                Event.Use();
                break;
            case GuiEventType.MouseDrag when HotControl == id:
                value = SliderValue(rect, thumbWidth, min, max);
                Event.Use();
                break;
            case GuiEventType.MouseUp when HotControl == id:
                HotControl = 0;
                Event.Use();
                break;
            case GuiEventType.Repaint:
                DrawStyle(rect, slider, null, false, false, false);
                // An empty range puts the thumb at the left and avoids dividing by zero. A value
                // outside the range is drawn at the nearer end but returned unchanged.
                float t = max == min ? 0f : Math.Clamp((value - min) / (max - min), 0f, 1f);
                float thumbHeight = thumb.FixedHeight > 0f ? thumb.FixedHeight : rect.Height;
                // The thumb travels the width minus its own: 200 wide with a thumb of 12 at t =
                // 0.5 gives an offset of 94, which centres it.
                var thumbRect = new Rect(rect.X + ((rect.Width - thumbWidth) * t), rect.Y + ((rect.Height - thumbHeight) * 0.5f), thumbWidth, thumbHeight);
                bool over = Hit(rect) && (HotControl == 0 || HotControl == id);
                DrawStyle(thumbRect, thumb, null, over, HotControl == id, false);
                break;
            default:
                break;
        }

        return value;
    }

    internal Vector2 BeginScrollView(Vector2 position, GuiStyle horizontalBar, GuiStyle verticalBar, GuiStyle? background, ReadOnlySpan<GuiLayoutOption> options)
    {
        // In the layout event the view is recorded and left open as a group for its content; there
        // is no rectangle yet, so the position goes back unchanged.
        if (IsLayout)
        {
            var entry = Record(GuiLayoutEntryKind.Scroll, background ?? NoStyle, null, options);
            entry.StretchWidth = !HasFixedWidth(options) && StretchOption(options, GuiLayoutOptionKind.ExpandWidth, true);
            entry.StretchHeight = StretchOption(options, GuiLayoutOptionKind.ExpandHeight, true);
            entry.HorizontalBar = horizontalBar;
            entry.VerticalBar = verticalBar;
            _groupStack.Add(entry);
            return position;
        }

        int id = NextControlId();
        // A pending position replaces the caller's and is removed, so it applies once; afterwards
        // the caller's stored value counts again.
        if (_scrollPending.Remove(id, out var pending))
        {
            position = pending;
        }

        var scroll = _state.Next(GuiLayoutEntryKind.Scroll);
        var view = scroll is null ? default : Offsetted(scroll.Rect);
        if (scroll is not null)
        {
            position = Clamp(position, scroll, view);
            // Runs before the content's controls, so a press on the bar is handled ahead of them.
            position = ScrollbarInput(id, position, scroll, view);
            if (IsRepaint)
            {
                DrawStyle(view, scroll.Style, null, false, false, false);
            }
        }

        // Leaves out the vertical bar's strip even when that bar is hidden, as the solver does,
        // but the horizontal one only when shown. A 200 by 100 view with bars of 14 clips to 186
        // by 100, or 186 by 86.
        var inner = scroll is null ? view : new Rect(view.X, view.Y, view.Width - (scroll.VerticalBar?.FixedWidth ?? 0f), view.Height - (scroll.ShowHorizontal ? scroll.HorizontalBar?.FixedHeight ?? 0f : 0f));
        _scrolls.Add(new ScrollFrame(scroll, id, position, view));
        // Moves content against the scroll position: a view at x 10 scrolled by 30 gets an offset
        // of -20, so content at x 30 lands on the view's left edge. The frame, offset and clip
        // pushed here are popped together in EndScrollView, also when no entry was found.
        _offsets.Add(new Vector2(view.X - position.X, view.Y - position.Y));
        PushClip(inner);
        return position;
    }

    internal void EndScrollView()
    {
        if (IsLayout)
        {
            EndGroup();
            return;
        }

        if (_scrolls.Count == 0)
        {
            return;
        }

        var frame = _scrolls[^1];
        _scrolls.RemoveAt(_scrolls.Count - 1);
        _offsets.RemoveAt(_offsets.Count - 1);
        PopClip();
        if (frame.Entry is not { } scroll)
        {
            return;
        }

        var position = frame.Position;
        var view = frame.View;
        switch (Event.Type)
        {
            // The content's controls have run by now, so an inner scroll view gets the wheel
            // before the one around it.
            case GuiEventType.ScrollWheel when Hit(view):
                SetPending(frame.Id, Clamp(position + (Event.Delta * WheelStep), scroll, view));
                Event.Use();
                break;
            case GuiEventType.MouseDown when Hit(view) && Event.Button == 0:
                // A press that no control inside took drags the content.
                HotControl = frame.Id;
                Event.Use();
                break;
            case GuiEventType.MouseDrag when HotControl == frame.Id:
                // Subtracting makes the content follow the pointer: dragging down by 10 lowers the
                // scroll position by 10.
                SetPending(frame.Id, Clamp(position - Event.Delta, scroll, view));
                Event.Use();
                break;
            case GuiEventType.MouseUp when HotControl == frame.Id:
                HotControl = 0;
                Event.Use();
                break;
            case GuiEventType.Repaint:
                DrawScrollbars(scroll, view, position);
                break;
            default:
                break;
        }
    }

    /// <summary>
    /// Limits the position to the part of the content that doesn't fit: content of 300 in a view of
    /// 100 with a horizontal bar of 14 can scroll by 300 - 86 = 214. Content that fits gives 0. NaN
    /// is turned into 0 first, because Math.Clamp would let it through.
    /// </summary>
    private static Vector2 Clamp(Vector2 position, GuiLayoutEntry scroll, Rect view)
    {
        float viewWidth = view.Width - (scroll.VerticalBar?.FixedWidth ?? 0f);
        float viewHeight = view.Height - (scroll.ShowHorizontal ? scroll.HorizontalBar?.FixedHeight ?? 0f : 0f);
        float maxX = MathF.Max(0f, scroll.ContentWidth - viewWidth);
        float maxY = MathF.Max(0f, scroll.ContentHeight - viewHeight);
        return new Vector2(Math.Clamp(float.IsNaN(position.X) ? 0f : position.X, 0f, maxX), Math.Clamp(float.IsNaN(position.Y) ? 0f : position.Y, 0f, maxY));
    }

    private Vector2 ScrollbarInput(int id, Vector2 position, GuiLayoutEntry scroll, Rect view)
    {
        if (!scroll.ShowVertical || scroll.VerticalBar is not { } bar)
        {
            return position;
        }

        // The bar needs an id of its own so that dragging it isn't taken for dragging the content.
        // It stays distinct from control ids while a state counts fewer than 50000 controls.
        int barId = id + 50000;
        var track = new Rect(view.XMax - bar.FixedWidth, view.Y, bar.FixedWidth, view.Height);
        // Once the bar holds the mouse, a drag goes on even when the pointer leaves the track.
        bool move = (Event.Type == GuiEventType.MouseDown && Hit(track)) || (Event.Type == GuiEventType.MouseDrag && HotControl == barId);
        if (Event.Type == GuiEventType.MouseUp && HotControl == barId)
        {
            HotControl = 0;
            Event.Use();
        }

        if (!move)
        {
            return position;
        }

        HotControl = barId;
        // The pointer's height on the track sets the position directly: 25 down a track of 100
        // gives 0.25, which for content of 500 in a view of 100 is a position of 100.
        float t = Math.Clamp((Event.MousePosition.Y - track.Y) / MathF.Max(1f, track.Height), 0f, 1f);
        Event.Use();
        var moved = Clamp(position with { Y = t * (scroll.ContentHeight - view.Height) }, scroll, view);
        // Stored as well as returned, so the next event starts from it whatever position the
        // caller passes.
        SetPending(id, moved);
        return moved;
    }

    private void SetPending(int id, Vector2 position) => _scrollPending[id] = position;

    /// <summary>
    /// Combines the current state's id with a running count: the third control of state 2 gets
    /// 200003.
    /// </summary>
    private int NextControlId() => (_state.Id * 100000) + ++_state.ControlCounter;

    /// <summary>
    /// The pointer must also be inside the innermost clip, so content scrolled out of view can't be
    /// pressed.
    /// </summary>
    private bool Hit(Rect rect)
    {
        var p = Event.MousePosition;
        if (!RectTransform.Contains(rect, p))
        {
            return false;
        }

        return _clips.Count == 0 || RectTransform.Contains(_clips[^1], p);
    }

    /// <summary>
    /// Half the thumb is taken off so that its centre lands on the pointer. With a width of 212, a
    /// thumb of 12 and the pointer 56 in, t is 50 / 200 = 0.25, which gives 2.5 for a range of 0 to
    /// 10.
    /// </summary>
    private float SliderValue(Rect rect, float thumbWidth, float min, float max)
    {
        float t = Math.Clamp((Event.MousePosition.X - rect.X - (thumbWidth * 0.5f)) / MathF.Max(1f, rect.Width - thumbWidth), 0f, 1f);
        return min + ((max - min) * t);
    }

    private string Edit(string text)
    {
        // The text may be shorter than when the caret was set, and Insert and Remove throw on an
        // index past the end.
        _caret = Math.Clamp(_caret, 0, text.Length);
        var e = Event;
        if (e.Character != '\0')
        {
            text = text.Insert(_caret, e.Character.ToString());
            _caret++;
            e.Use();
            return text;
        }

        switch (e.Key)
        {
            case Key.Backspace when _caret > 0:
                text = text.Remove(_caret - 1, 1);
                _caret--;
                break;
            case Key.Delete when _caret < text.Length:
                text = text.Remove(_caret, 1);
                break;
            case Key.LeftArrow:
                _caret = Math.Max(0, _caret - 1);
                break;
            case Key.RightArrow:
                _caret = Math.Min(text.Length, _caret + 1);
                break;
            case Key.Home:
                _caret = 0;
                break;
            case Key.End:
                _caret = text.Length;
                break;
            // Backspace at the start and delete at the end change nothing but still use the event.
            case Key.Backspace or Key.Delete:
                break;
            default:
                // Other keys are left unused, so code that runs later can handle them.
                return text;
        }

        e.Use();
        return text;
    }

    /// <summary>
    /// Finds the first character whose middle lies right of x. With advances of 10, an x of 4 past
    /// the left padding gives index 0 and an x of 6 gives 1; empty text gives 0.
    /// </summary>
    private int CaretAt(string text, GuiStyle style, Rect rect, float x)
    {
        var font = style.ResolveFont();
        float size = style.ResolveFontSize(Skin);
        float pen = rect.X + style.Padding.Left;
        for (int i = 0; i < text.Length; i++)
        {
            float advance = font.Metrics.Advance(text[i], size);
            if (x < pen + (advance * 0.5f))
            {
                return i;
            }

            pen += advance;
        }

        return text.Length;
    }
}
