/*
 * Drives single menu items, pages, sliders and text inputs on a headless engine and checks what is
 * drawn, which callbacks run and how pages are stacked. Most tests build a MenuFixture, add
 * elements to its container or to a page, open the menu and then act through scripted keys or
 * clicks. Clicks find their target by the text of the last repaint, so a frame must have drawn an
 * entry before it can be clicked, and the text must include its shortcut suffix. The remaining
 * tests call static helpers or a constructor directly.
 */
using System.Numerics;
using Fenrook.Debugging.Menu;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.DevMenu;

public class MenuItemTests
{
    /// <summary>
    /// Expected both of a plain label and of a disabled item, so this colour alone does not tell
    /// the two apart.
    /// </summary>
    private static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);

    [Fact]
    public void A_label_without_an_enabled_callback_is_yellow_and_an_item_without_one_is_enabled()
    {
        using var f = new MenuFixture();
        int actions = 0;
        f.Container.AddItem(new DebugMenuLabel("Plain"));
        f.Container.AddItem(new DebugMenuItem("Item", () => actions++));
        f.Open();
        Assert.Equal(Yellow, f.FindText("Plain")!.Value.Color);
        Assert.Equal(Color.White, f.FindText("Item")!.Value.Color);
        f.ClickText("Item");
        Assert.Equal(1, actions);
    }

    [Fact]
    public void Shortcut_texts_follow_the_label_or_the_label_getter()
    {
        Assert.Equal("Battle (B)", DebugMenuItem.PrepareShortcutTextGetter("Battle", null, Key.B)!());
        Assert.Equal("x: 3 (F1)", DebugMenuItem.PrepareShortcutTextGetter("ignored", () => "x: 3", Key.F1)!());
        Assert.Null(DebugMenuItem.PrepareShortcutTextGetter("Battle", null, null));
        // Without a key there is nothing to append, so the caller's own getter comes back
        // unwrapped; with neither getter nor key the result is null.
        Func<string> getter = () => "y";
        Assert.Same(getter, DebugMenuItem.PrepareShortcutTextGetter("Battle", getter, null));
    }

    [Fact]
    public void A_polled_label_shows_its_constructor_text_for_the_first_fifth_of_a_second()
    {
        // The fixture normally steps past 0.25 s, by which time the constructor text would already
        // have been replaced.
        using var f = new MenuFixture(pastLabelPoll: false);
        f.Container.AddItem(new DebugMenuItem("Battle", shortcut: Key.B));
        f.Container.Flip();
        f.Step();
        // Guards the premise: if setting up had used up the first 0.2 s, the next check would say
        // nothing about the early text.
        Assert.True(f.Host.Time.RealtimeSinceStartup < 0.2f);
        Assert.NotNull(f.FindText("Battle"));
        f.Host.StepUntil(() => f.Host.Time.RealtimeSinceStartup > 0.2f);
        f.Step();
        Assert.NotNull(f.FindText("Battle (B)"));
    }

    [Fact]
    public void A_shortcut_fires_once_in_a_frame_of_several_gui_events_and_only_on_its_page_while_open()
    {
        using var f = new MenuFixture();
        int fired = 0;
        var page = new DebugSubMenu(f.Container, "Other", Key.O);
        f.Container.AddItem(new DebugMenuItem("Kill", () => fired++, shortcut: Key.W));
        f.Container.AddItem(page);

        f.PressKey(Key.W);
        Assert.Equal(0, fired);

        f.Open();
        // All four inputs are queued before one Step, so the frame handles several GUI events
        // while W is newly pressed. Firing per event instead of per frame would push the count
        // above 1.
        f.Host.KeyDown(Key.W);
        f.Host.KeyDown(Key.Q);
        f.Host.PointerMove(new Vector2(300f, 300f));
        f.Host.KeyDown(Key.E);
        f.Step();
        Assert.Equal(1, fired);

        // Held down: no new edge, no new firing.
        f.Step(3);
        f.Host.KeyUp(Key.W);
        f.Step();
        Assert.Equal(1, fired);

        // The Kill item sits on the root page, so once the Other page is current its W shortcut
        // must stay silent.
        f.PressKey(Key.O);
        Assert.Same(page, f.Container.CurrentMenu);
        f.PressKey(Key.W);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_disabled_item_ignores_clicks_and_its_shortcut_and_is_yellow()
    {
        using var f = new MenuFixture();
        int fired = 0;
        // The cyan getter is there to lose: a disabled item is drawn yellow even when an enabled
        // colour is supplied.
        f.Container.AddItem(new DebugMenuItem("Off", () => fired++, shortcut: Key.F, enabledCallback: () => false, enabledColorGetter: () => Color.Cyan));
        f.Open();
        Assert.Equal(Yellow, f.FindText("Off (F)")!.Value.Color);
        f.ClickText("Off (F)");
        f.PressKey(Key.F);
        Assert.Equal(0, fired);
    }

    [Fact]
    public void A_confirmation_item_runs_its_action_only_on_Confirm()
    {
        using var f = new MenuFixture();
        int fired = 0;
        var item = new DebugMenuConfirmItem("Reset", () => fired++);
        f.Container.AddItem(item);
        f.Open();
        Assert.Null(f.FindText("Confirm"));

        f.ClickText("Reset");
        Assert.Equal(new Color(0f, 1f, 0f, 1f), f.FindText("Cancel")!.Value.Color);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), f.FindText("Confirm")!.Value.Color);
        f.ClickText("Cancel");
        Assert.Null(f.FindText("Confirm"));
        Assert.Equal(0, fired);

        // A second click on the item folds the prompt away again. The final count of 1 also proves
        // that this toggle ran nothing.
        f.ClickText("Reset");
        f.ClickText("Reset");
        Assert.Null(f.FindText("Confirm"));

        f.ClickText("Reset");
        f.ClickText("Confirm");
        Assert.Null(f.FindText("Confirm"));
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Pressing_a_page_title_goes_back_one_page()
    {
        using var f = new MenuFixture();
        var page = new DebugSubMenu(f.Container, "Page", Key.P);
        var deeper = new DebugSubMenu(f.Container, "Deeper");
        page.Add(deeper);
        f.Container.AddItem(page);
        f.Open();
        f.PressKey(Key.P);
        f.ClickText("Deeper");
        Assert.Same(deeper, f.Container.CurrentMenu);
        // The same text now finds the title of the open page, where the click before found the
        // entry on its parent.
        f.ClickText("Deeper");
        Assert.Same(page, f.Container.CurrentMenu);
    }

    /// <summary>
    /// The remainder goes to the leading columns: 5 entries in 2 columns give 3 and 2, and 4 in 3
    /// give 2, 1 and 1. A column count of zero or below behaves as one column.
    /// </summary>
    [Theory]
    [InlineData(0, 2, new int[0])]
    [InlineData(1, 2, new[] { 1 })]
    [InlineData(5, 2, new[] { 3, 2 })]
    [InlineData(4, 3, new[] { 2, 1, 1 })]
    [InlineData(12, 2, new[] { 6, 6 })]
    [InlineData(3, 0, new[] { 3 })]
    [InlineData(3, -2, new[] { 3 })]
    public void Columns_are_filled_top_to_bottom_the_first_ones_one_longer(int count, int columns, int[] expected)
    {
        using var f = new MenuFixture(1600, 3000);
        var page = new DebugSubMenu(f.Container, "Page", Key.P, true, columns);
        for (int i = 0; i < count; i++)
        {
            page.Add(new DebugMenuItem("E" + i));
        }

        f.Container.AddItem(page);
        f.Open();
        f.PressKey(Key.P);
        // Proves that the page is shown. The case with no entries skips the loop below and would
        // otherwise pass on a page that never opened.
        f.Require("Page (P)");

        var xs = new List<float>();
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            float x = MenuFixture.Center(f.Require("E" + i)).X;
            // Entries are visited in the order they were added, so a centre more than one pixel
            // away from the last one starts a new column. With 4 entries in 3 columns, E0 and E1
            // share an x, then E2 and E3 each open a column, which gives 2, 1, 1.
            if (xs.Count == 0 || MathF.Abs(xs[^1] - x) > 1f)
            {
                Assert.True(xs.Count == 0 || x > xs[^1], "columns run left to right");
                xs.Add(x);
                sizes.Add(0);
            }

            sizes[^1]++;
        }

        Assert.True(expected.SequenceEqual(sizes), string.Join(",", sizes) + " at " + string.Join(",", xs));
    }

    [Fact]
    public void Add_places_items_by_neighbour_class_then_by_index_and_moves_them_between_pages()
    {
        using var f = new MenuFixture();
        var page = new DebugSubMenu(f.Container, "Page");
        var other = new DebugSubMenu(f.Container, "Other");
        var a = new DebugMenuItem("a");
        var label = new DebugMenuLabel("label");
        var b = new DebugMenuItem("b");
        page.Add(a);
        page.Add(label);
        page.Add(b);

        var afterItem = new DebugMenuTextInput();
        // The neighbour class outranks the index: index 0 alone would put the input before a, but
        // it lands behind the first DebugMenuItem.
        page.Add(afterItem, 0, prevItemType: typeof(DebugMenuItem));
        Assert.Equal([a, afterItem, label, b], page.Elements);

        // The class must match exactly: a label is not an item, an item is not a label.
        var beforeLabel = new DebugMenuTextInput();
        // Both classes are given, but the item and the label are no longer adjacent. Going by the
        // previous class would place the input right after a; it lands before the label, so the
        // next class decides.
        page.Add(beforeLabel, -1, prevItemType: typeof(DebugMenuItem), nextItemType: typeof(DebugMenuLabel));
        Assert.Equal([a, afterItem, beforeLabel, label, b], page.Elements);

        var absent = new DebugMenuLabel("x");
        // The page holds no DebugMenuConfirmItem, so placement falls back to the index.
        page.Add(absent, 1, prevItemType: typeof(DebugMenuConfirmItem));
        Assert.Same(absent, page.Elements[1]);
        var atEnd = new DebugMenuLabel("y");
        // An index past the end appends instead of throwing.
        page.Add(atEnd, 99);
        Assert.Same(atEnd, page.Elements[^1]);

        // An item has one parent at a time, so adding it to another page also takes it off the
        // first.
        other.Add(a);
        Assert.Same(other, a.Parent);
        Assert.DoesNotContain(a, page.Elements);
        Assert.True(other.Remove(a));
        Assert.Null(a.Parent);
        Assert.False(other.Remove(a));
    }

    [Fact]
    public void A_disposed_page_leaves_its_parent_and_the_stack_with_every_page_above_it()
    {
        using var f = new MenuFixture();
        var battle = new DebugSubMenu(f.Container, "Battle", Key.B);
        var inGame = new DebugSubMenu(f.Container, "InGame", Key.I);
        var deeper = new DebugSubMenu(f.Container, "Deeper", Key.D);
        inGame.Add(deeper);
        battle.Add(inGame);
        f.Container.AddItem(battle);
        f.Open();
        f.PressKey(Key.B);
        f.PressKey(Key.I);
        f.PressKey(Key.D);
        // The four are the root page, Battle, InGame and Deeper.
        Assert.Equal(4, f.Container.StackDepth);

        // Disposes a page in the middle of the stack. Deeper above it must go too, or the menu
        // would keep showing a page whose parent is gone.
        inGame.Dispose();
        Assert.Same(battle, f.Container.CurrentMenu);
        Assert.DoesNotContain(inGame, battle.Elements);
        Assert.True(inGame.IsDisposed);
        f.Step();
        Assert.Null(f.FindText("InGame (I)"));

        var next = new DebugSubMenu(f.Container, "InGame", Key.I);
        battle.Add(next);
        f.PressKey(Key.I);
        Assert.Same(next, f.Container.CurrentMenu);
    }

    [Fact]
    public void A_deferred_slider_applies_only_on_its_button_and_an_immediate_one_at_once_beyond_the_tolerance()
    {
        using var f = new MenuFixture();
        var applied = new List<float>();
        // With no getter passed, dragging changes only Value; the callback waits for a press on
        // the button that carries the label.
        var deferred = new DebugMenuSliderItem("Speed", 0.25f, 0f, 1f, applied.Add);
        f.Container.AddItem(deferred);
        f.Open();
        var text = f.Require("Speed: 0.25");
        Assert.Empty(applied);

        // The slider lies under the button: press near its right end.
        var slider = new Vector2(text.X + 500f, text.Y + 40f);
        f.Click(slider);
        Assert.Empty(applied);
        Assert.True(deferred.Value > 0.25f);
        // The button's text follows the dragged value, so it has to be rebuilt before the click.
        // It is rounded to two decimals, while the callback receives the unrounded value.
        string label = "Speed: " + deferred.Value.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        f.ClickText(label);
        Assert.Equal([deferred.Value], applied);

        // The tolerance scales with the values: a gap of about 0.00001 counts at 1, while one of
        // about 0.0001 is ignored at 1000. Around zero a floor of a few float.Epsilon takes over,
        // so one step is equal and eight are different.
        Assert.True(DebugMenuSliderItem.Differs(1f, 1.00001f));
        Assert.False(DebugMenuSliderItem.Differs(1000f, 1000.0001f));
        Assert.False(DebugMenuSliderItem.Differs(0f, float.Epsilon));
        Assert.True(DebugMenuSliderItem.Differs(0f, float.Epsilon * 8f));
    }

    [Fact]
    public void An_immediate_slider_mirrors_its_getter_and_applies_each_drag()
    {
        using var f = new MenuFixture();
        float outside = 0.5f;
        var applied = new List<float>();
        // Passing a getter makes the slider immediate. It shows 0.50 from outside rather than the
        // constructor's 0, and the callback writes back to outside so that the getter agrees with
        // the drag.
        var slider = new DebugMenuSliderItem("Volume", 0f, 0f, 1f, v =>
        {
            applied.Add(v);
            outside = v;
        }, () => outside);
        f.Container.AddItem(slider);
        f.Open();
        var text = f.Require("Volume: 0.50");
        Assert.Empty(applied);
        outside = 0.75f;
        f.Step();
        f.Require("Volume: 0.75");

        var start = new Vector2(text.X + 50f, text.Y + 40f);
        f.Host.MouseDown(0, f.ToScreen(start));
        f.Step();
        f.Host.PointerMove(f.ToScreen(start + new Vector2(200f, 0f)));
        f.Step();
        // The release is at the point already applied by the move, so press and move account for
        // the two calls and the release adds none.
        f.Host.MouseUp(0, f.ToScreen(start + new Vector2(200f, 0f)));
        f.Step();
        Assert.Equal(2, applied.Count);
        Assert.True(applied[1] > applied[0]);
        Assert.Equal(outside, slider.Value);
    }

    [Fact]
    public void A_text_input_edits_its_text_from_typed_characters()
    {
        using var f = new MenuFixture();
        var input = new DebugMenuTextInput("12");
        f.Container.AddItem(input);
        f.Open();
        f.ClickText("12");
        // Puts the caret behind the 2, wherever the click left it, so that the typed 9 gives 129.
        f.PressKey(Key.End);
        f.Host.TypeText("9");
        f.Step();
        Assert.Equal("129", input.Text);
    }

    [Fact]
    public void A_page_without_its_container_is_named()
    {
        // Nothing is added or opened here, so the constructor itself has to reject the null.
        var e = Assert.Throws<ArgumentNullException>(() => new DebugSubMenu(null!, "x"));
        Assert.Equal("container", e.ParamName);
    }
}
