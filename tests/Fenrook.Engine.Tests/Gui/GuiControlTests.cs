/*
 * Drives immediate-mode GUI controls with scripted input and checks what they report. Host starts
 * a TestHost with one GuiProbe, and a test puts its controls into the probe's Draw callback. Input
 * is queued on the host and takes effect when a frame is stepped, during which Draw runs again for
 * the successive GUI events. Results therefore leave the callback through captured locals, such as
 * a press count or a value fed back into its control.
 */
using System.Numerics;
using Fenrook.Testing;
using Rect = Fenrook.Engine.Rect;

namespace Fenrook.Engine.Tests.Gui;

public class GuiControlTests
{
    /// <summary>
    /// Has to equal the height of the host's screen, or the flipped points miss their controls.
    /// </summary>
    private const float ScreenHeight = 720f;

    /// <summary>A GUI point (top left, y down) as the input's screen point (bottom left, y up).</summary>
    private static Vector2 Screen(float x, float y) => new(x, ScreenHeight - y);

    /// <summary>
    /// The caller owns the host and must dispose of it, which the tests do with a using declaration
    /// right after taking the pair apart.
    /// </summary>
    private static (TestHost Host, GuiProbe Probe) Host()
    {
        var host = new TestHost();
        host.CreateScene();
        var probe = new SceneObject("Gui").AddComponent<GuiProbe>();
        return (host, probe);
    }

    [Fact]
    public void Each_input_event_comes_after_a_layout_and_the_frame_ends_with_a_layout_and_a_repaint()
    {
        var (host, probe) = Host();
        using var _ = host;
        host.Step();
        Assert.Equal([GuiEventType.Layout, GuiEventType.Repaint], probe.Events);

        // Drops the first frame's events so the next assertion sees one frame alone: two input
        // events, each with a layout before it, then the closing layout and repaint.
        probe.Events.Clear();
        host.ScriptedInput.MouseDown(0, Screen(5, 5));
        host.ScriptedInput.KeyDown(Key.F1);
        host.Step();

        Assert.Equal(
            [GuiEventType.Layout, GuiEventType.MouseDown, GuiEventType.Layout, GuiEventType.KeyDown, GuiEventType.Layout, GuiEventType.Repaint],
            probe.Events);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_button_reports_a_press_and_release_on_it_with_the_mouse_button(int mouseButton)
    {
        var (host, probe) = Host();
        using var _ = host;
        var presses = new List<int>();
        probe.Draw = () =>
        {
            if (Engine.Gui.Button(new Rect(100, 100, 200, 50), "Go"))
            {
                // The current event is the release that completed the press, so its button has to
                // be read here, while Draw is running.
                presses.Add(GuiEvent.Current.Button);
            }
        };

        host.ScriptedInput.MouseDown(mouseButton, Screen(150, 120));
        host.Step();
        Assert.Empty(presses);
        host.ScriptedInput.MouseUp(mouseButton, Screen(160, 130));
        host.Step();
        Assert.Equal([mouseButton], presses);

        // Pressed on it but released elsewhere: nothing.
        host.ScriptedInput.MouseDown(mouseButton, Screen(150, 120));
        // Press and release are queued for one frame here; (500, 500) lies outside the button,
        // which ends at (300, 150).
        host.ScriptedInput.MouseUp(mouseButton, Screen(500, 500));
        host.Step();
        Assert.Single(presses);
    }

    [Fact]
    public void A_scripted_touch_presses_a_button_like_the_primary_mouse_button()
    {
        var (host, probe) = Host();
        using var _ = host;
        var presses = new List<int>();
        probe.Draw = () =>
        {
            if (Engine.Gui.Button(new Rect(100, 100, 200, 50), "Go"))
            {
                presses.Add(GuiEvent.Current.Button);
            }
        };

        // The touch has id 3, yet the button must report mouse button 0.
        host.ScriptedInput.TouchDown(3, Screen(150, 120));
        host.Step();
        host.ScriptedInput.TouchUp(3, Screen(150, 120));
        host.Step();

        Assert.Equal([0], presses);
    }

    [Fact]
    public void A_control_that_vanishes_while_held_does_not_keep_the_mouse()
    {
        var (host, probe) = Host();
        using var _ = host;
        bool shown = true;
        int presses = 0;
        probe.Draw = () =>
        {
            if (Engine.Gui.Button(new Rect(200, 0, 100, 100), "Stays"))
            {
                // The two buttons add different amounts, so a total of 10 proves one press of
                // "Stays" and none of "Gone".
                presses += 10;
            }

            // Once shown is false the control is not called at all, so it never gets to handle the
            // release itself.
            if (shown && Engine.Gui.Button(new Rect(0, 0, 100, 100), "Gone"))
            {
                presses++;
            }
        };

        host.ScriptedInput.PointerDown(Screen(50, 50));
        host.Step();
        shown = false;
        host.ScriptedInput.PointerUp(Screen(50, 50));
        host.Step();
        // Zero means that no control holds the mouse. Were the vanished one still hot, the tap
        // that follows could not press "Stays".
        Assert.Equal(0, GuiSystem.For(host.Engine).HotControl);

        host.Tap(Screen(250, 50));
        Assert.Equal(10, presses);
    }

    [Fact]
    public void The_front_handler_takes_a_press_and_the_one_behind_sees_it_used()
    {
        var (host, back) = Host();
        using var _ = host;
        var front = new SceneObject("Front").AddComponent<GuiProbe>();
        var hits = new List<string>();
        var seenByBack = new List<GuiEventType>();
        back.Draw = () =>
        {
            Engine.Gui.Depth = 10;
            // Noted before the button call, so the list shows the event as this handler received
            // it, already used by the one in front.
            seenByBack.Add(GuiEvent.Current.Type);
            if (Engine.Gui.Button(new Rect(0, 0, 100, 100), "Back"))
            {
                hits.Add("back");
            }
        };
        front.Draw = () =>
        {
            // The lower depth is in front: -1 takes the press before 10.
            Engine.Gui.Depth = -1;
            if (Engine.Gui.Button(new Rect(0, 0, 100, 100), "Front"))
            {
                hits.Add("front");
            }
        };
        // The depths are set inside Draw, so one frame has to run before the tap for them to be
        // known.
        host.Step();

        host.Tap(Screen(50, 50));

        Assert.Equal(["front"], hits);
        Assert.Contains(GuiEventType.Used, seenByBack);
    }

    [Fact]
    public void A_text_field_takes_focus_on_a_press_and_edits_with_typing_and_keys()
    {
        var (host, probe) = Host();
        using var _ = host;
        string text = "ab";
        probe.Draw = () => text = Engine.Gui.TextField(new Rect(10, 10, 300, 30), text);

        // Nothing has the focus yet, so typing must not reach the field.
        host.ScriptedInput.Type("x");
        host.Step();
        Assert.Equal("ab", text);

        // Well to the right of the two letters but inside the field, which puts the caret at the
        // end of the text.
        host.Tap(Screen(250, 20));
        // The queued input is handled in call order: "abcd", Backspace "abc", Home and Delete
        // "bc", then "Zbc". End and LeftArrow put the caret before c, giving "Zb!c".
        host.ScriptedInput.Type("cd");
        host.ScriptedInput.KeyDown(Key.Backspace);
        host.ScriptedInput.KeyDown(Key.Home);
        host.ScriptedInput.KeyDown(Key.Delete);
        host.ScriptedInput.Type("Z");
        host.ScriptedInput.KeyDown(Key.End);
        host.ScriptedInput.KeyDown(Key.LeftArrow);
        host.ScriptedInput.Type("!");
        host.Step();
        Assert.Equal("Zb!c", text);
        Assert.NotEqual(0, GuiSystem.For(host.Engine).KeyboardControl);

        // A press elsewhere takes the focus away; typing then changes nothing.
        host.Tap(Screen(600, 600));
        host.ScriptedInput.Type("q");
        host.Step();
        Assert.Equal("Zb!c", text);
    }

    [Fact]
    public void A_slider_follows_a_press_and_a_drag_across_its_track()
    {
        var (host, probe) = Host();
        using var _ = host;
        float value = 0.5f;
        // The fixed width sets the thumb's travel: a 220 wide track less 20 leaves 200 pixels for
        // the range 0 to 10.
        var thumb = new GuiStyle { FixedWidth = 20, FixedHeight = 30 };
        probe.Draw = () => value = Engine.Gui.HorizontalSlider(new Rect(100, 100, 220, 20), value, 0f, 10f, null, thumb);

        // The thumb's centre travels from 110 to 310.
        host.ScriptedInput.PointerDown(Screen(110, 110));
        host.Step();
        Assert.Equal(0f, value, 4);
        // (160 - 110) / 200 of 10 is 2.5. The point is far below the track, so a held slider must
        // follow x even when the pointer has left it.
        host.ScriptedInput.PointerMove(Screen(160, 300));
        host.Step();
        Assert.Equal(2.5f, value, 4);
        // Beyond the right end, so the value stops at 10.
        host.ScriptedInput.PointerMove(Screen(900, 110));
        host.ScriptedInput.PointerUp(Screen(900, 110));
        host.Step();
        Assert.Equal(10f, value, 4);

        // The release has ended the drag, so moving the pointer back changes nothing.
        host.ScriptedInput.PointerMove(Screen(110, 110));
        host.Step();
        Assert.Equal(10f, value, 4);
    }

    [Fact]
    public void A_scroll_view_scrolls_with_the_wheel_and_with_a_drag_and_stays_within_its_content()
    {
        var (host, probe) = Host();
        using var _ = host;
        var scroll = Vector2.Zero;
        probe.Draw = () =>
        {
            GuiLayout.BeginArea(new Rect(0, 0, 300, 200));
            scroll = GuiLayout.BeginScrollView(scroll);
            for (int i = 0; i < 20; i++)
            {
                GuiLayout.Label($"Line {i}", GuiLayout.Height(40));
            }

            GuiLayout.EndScrollView();
            GuiLayout.EndArea();
        };
        host.Step();

        // The wheel acts on the view under the pointer, so the pointer goes there first.
        host.PointerMove(Screen(100, 100));
        host.ScriptedInput.Scroll(new Vector2(0f, -2f));
        host.Step();
        // Two wheel notches of 40 each; a negative wheel value moves further down the content.
        Assert.Equal(80f, scroll.Y, 3);

        // Dragging the content up by 100 adds 100 to the offset: 80 + 100 = 180.
        host.Drag(Screen(100, 150), Screen(100, 50), 4);
        host.Step();
        Assert.Equal(180f, scroll.Y, 3);

        // The content is 20 lines of 40 plus the labels' margins; the view is 200 high.
        host.ScriptedInput.Scroll(new Vector2(0f, -1000f));
        host.Step();
        // A second frame runs before the offset is read, so the value compared is the settled one.
        // At least 20 x 40 - 200 = 600 must be reachable.
        host.Step();
        float max = scroll.Y;
        Assert.True(max > 600f && max < 1000f, $"scrolled to {max}");
        host.ScriptedInput.Scroll(new Vector2(0f, 1000f));
        host.Step();
        host.Step();
        Assert.Equal(0f, scroll.Y);
    }

    [Fact]
    public void A_button_scrolled_out_of_the_view_cannot_be_pressed()
    {
        var (host, probe) = Host();
        using var _ = host;
        // Within the scroll range, as 21 rows of 40 exceed the 200 high view by at least 640.
        // "First" is therefore drawn about 400 above the view.
        var scroll = new Vector2(0f, 400f);
        int presses = 0;
        probe.Draw = () =>
        {
            GuiLayout.BeginArea(new Rect(0, 0, 300, 200));
            scroll = GuiLayout.BeginScrollView(scroll);
            if (GuiLayout.Button("First", GuiLayout.Height(40)))
            {
                presses++;
            }

            for (int i = 0; i < 20; i++)
            {
                GuiLayout.Label($"Line {i}", GuiLayout.Height(40));
            }

            GuiLayout.EndScrollView();
            GuiLayout.EndArea();
        };
        host.Step();

        // Where "First" would be without the scroll offset: above the view's visible content now.
        host.Tap(Screen(100, 20));

        Assert.Equal(0, presses);
    }

    [Fact]
    public void The_gui_matrix_scales_drawing_and_the_mouse_alike()
    {
        var (host, probe) = Host();
        using var _ = host;
        int presses = 0;
        probe.Draw = () =>
        {
            Engine.Gui.Matrix = Engine.Gui.TranslateScale(new Vector3(1f, 1f, 0f), new Vector3(2f, 2f, 1f));
            if (Engine.Gui.Button(new Rect(10, 10, 50, 20), "Scaled"))
            {
                presses++;
            }
        };

        // The button covers (21, 21) to (121, 61) after scaling by 2 and moving by 1. This point
        // lies inside that area but outside the unscaled rectangle, and (15, 15) is the reverse.
        host.Tap(Screen(100, 40));
        Assert.Equal(1, presses);
        host.Tap(Screen(15, 15));
        Assert.Equal(1, presses);

        var quad = GuiSystem.For(host.Engine).DrawList[0].Quad;
        Assert.Equal(new Vector2(21f, 21f), quad.TopLeft);
        Assert.Equal(new Vector2(121f, 61f), quad.BottomRight);
    }

    [Fact]
    public void Word_wrapped_labels_grow_in_height_with_the_width_they_are_given()
    {
        var (host, probe) = Host();
        using var _ = host;
        var rects = new Rect[2];
        var style = new GuiStyle { WordWrap = true, FontSize = 20 };
        const string Words = "one two three four five six seven eight nine ten";
        probe.Draw = () =>
        {
            GuiLayout.BeginArea(new Rect(0, 0, 200, 600));
            GuiLayout.Label(Words, style);
            // Overwritten on each GUI event. The frame ends with a repaint, so the final
            // rectangles are what remains.
            rects[0] = GuiLayout.LastRect;
            GuiLayout.Label(Words, style, GuiLayout.Width(100));
            rects[1] = GuiLayout.LastRect;
            GuiLayout.EndArea();
        };

        host.Step();

        Assert.Equal(200f, rects[0].Width, 3);
        // Half the width needs roughly twice the lines; the factor 1.5 leaves room for where the
        // words happen to break.
        Assert.True(rects[1].Height > rects[0].Height * 1.5f, $"{rects[1].Height} against {rects[0].Height}");
    }
}
