/*
 * Exercises the debug menu's value pickers and editors, some directly and others by clicking their
 * drawn text through MenuFixture. The values mostly live in test locals: a control reads them
 * through getters or draw arguments and hands changes back through callbacks, which the tests
 * record or store. After a click the tests compare the local or the control's own state, and often
 * the text now on screen. Constructor checks and edge cases such as empty lists, missing values
 * and negative enumeration members are covered beside the normal paths.
 */
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Debugging.Menu;
using Fenrook.Debugging.Menu.Dynamic;
using Fenrook.Debugging.Menu.Selectors;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.DevMenu;

public class SelectorTests
{
    /// <summary>
    /// With three entries, c plus 1 runs past the end to a, and a minus 1 runs before the start to
    /// c. The unknown value z goes to a in both directions, so its result does not depend on delta.
    /// </summary>
    [Theory]
    [InlineData("c", 1, "a")]
    [InlineData("a", -1, "c")]
    [InlineData("b", 1, "c")]
    [InlineData("z", 1, "a")]
    [InlineData("z", -1, "a")]
    public void A_list_selector_wraps_around_and_starts_over_from_a_value_not_in_its_list(string current, int delta, string expected)
    {
        string value = current;
        var item = new ListSelectorItem<string>("Pick", () => ["a", "b", "c"], () => (value, value.ToUpperInvariant()), v => value = v);
        item.ActivateNextItem(delta);
        Assert.Equal(expected, value);
    }

    [Fact]
    public void A_list_selector_moves_forward_with_its_button_and_back_with_its_dashes()
    {
        using var f = new MenuFixture();
        string value = "a";
        f.Container.AddItem(new ListSelectorItem<string>("Pick", () => ["a", "b"], () => (value, value.ToUpperInvariant()), v => value = v));
        // With an empty name the label is the display text alone, without a "name: " prefix, and
        // the shortcut key is appended in brackets.
        f.Container.AddItem(new ListSelectorItem<string>(string.Empty, () => ["a", "b"], () => (value, "only " + value), v => value = v, shortcut: Key.K));
        f.Open();
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), f.FindText("--")!.Value.Color);
        f.Require("only a (K)");
        f.ClickText("Pick: A");
        Assert.Equal("b", value);
        f.ClickText("--");
        Assert.Equal("a", value);
    }

    [Fact]
    public void A_list_selector_needs_its_callbacks_and_a_list()
    {
        Assert.Equal("listGetter", Assert.Throws<ArgumentNullException>(() => new ListSelectorItem<int>("x", null!, () => (0, "0"), _ => { })).ParamName);
        Assert.Equal("activeGetter", Assert.Throws<ArgumentNullException>(() => new ListSelectorItem<int>("x", () => [], null!, _ => { })).ParamName);
        Assert.Equal("activeSetter", Assert.Throws<ArgumentNullException>(() => new ListSelectorItem<int>("x", () => [], () => (0, "0"), null!)).ParamName);
        // An empty list passes the constructor, because the list comes from a getter; stepping is
        // what throws. The message carries the generic type's runtime name and its argument,
        // Int32.
        var empty = new ListSelectorItem<int>("x", () => [], () => (0, "0"), _ => { });
        var e = Assert.Throws<InvalidOperationException>(() => empty.ActivateNextItem());
        Assert.Equal("ListSelectorItem`1 [Int32]: list is null or empty", e.Message);
    }

    [Fact]
    public void A_button_selector_puts_a_missing_default_in_front_of_a_copy()
    {
        // The default is null and not in the list, so Values gains it at the front while the
        // source list keeps its two entries. A null selection is labelled None.
        var list = new List<string?> { "L1", "L2" };
        var selector = new ButtonItemSelector<string?>("Forced Level", list, null, null, null);
        Assert.Equal([null, "L1", "L2"], selector.Values);
        Assert.Equal(2, list.Count);
        Assert.Equal("Forced Level: None", selector.GetLabel());
    }

    /// <summary>
    /// Button 0 steps forward (L2 wraps to L0) and button 1 steps back (L0 wraps to L2). Button 2
    /// goes from L1 to L0, the default passed below. From X, which is not listed, button 0 picks
    /// the first entry and button 1 the last.
    /// </summary>
    [Theory]
    [InlineData("L2", 0, "L0")]
    [InlineData("L0", 1, "L2")]
    [InlineData("L1", 2, "L0")]
    [InlineData("X", 0, "L0")]
    [InlineData("X", 1, "L2")]
    [InlineData("L1", 0, "L2")]
    public void A_button_selector_steps_by_the_mouse_button_and_reports_every_press(string selected, int button, string expected)
    {
        using var f = new MenuFixture();
        var reported = new List<string>();
        var selector = new ButtonItemSelector<string>("Level", ["L0", "L1", "L2"], selected, "L0", reported.Add);
        f.Container.AddItem(selector);
        f.Open();
        f.ClickText("Level: " + selected, button);
        Assert.Equal(expected, selector.SelectedValue);
        Assert.Equal([expected], reported);
        f.Require("Level: " + expected);
    }

    [Fact]
    public void A_button_selector_reports_an_unchanged_value_and_ignores_other_buttons_off_its_list()
    {
        using var f = new MenuFixture();
        var reported = new List<string>();
        // Stepping a one-entry list lands on the same value, yet the callback still fires, so a
        // report does not imply a change.
        var single = new ButtonItemSelector<string>("One", ["only"], "only", "only", reported.Add);
        var off = new ButtonItemSelector<string>("Off", ["a", "b"], "gone", "a", reported.Add);
        f.Container.AddItem(single);
        f.Container.AddItem(off);
        f.Open();
        f.ClickText("One: only");
        Assert.Equal(["only"], reported);

        // A fourth mouse button on a value not in the list: nothing changes, nothing is reported.
        f.ClickText("Off: gone", 3);
        Assert.Equal("gone", off.SelectedValue);
        Assert.Single(reported);
        // Button 4 has no step of its own, but a value that is in the list is still reported
        // again, unlike the unlisted one above.
        f.ClickText("One: only", 4);
        Assert.Equal(["only", "only"], reported);
    }

    [Fact]
    public void An_enumeration_page_lists_every_value_and_reports_the_choice_on_the_way_back()
    {
        using var f = new MenuFixture();
        var team = Team.Player;
        // The page keeps no choice here: it reads team through the getter and writes it through
        // the callback. Picking a value also pops the page, which is why the root is current again
        // and its entry shows the new value.
        var page = new EnumSelectorSubMenu<Team>(f.Container, t => team = t, () => team);
        f.Container.AddItem(page);
        f.Open();
        f.ClickText("Team: Player");
        Assert.Same(page, f.Container.CurrentMenu);
        f.Require("Player");
        f.ClickText("Enemy");
        Assert.Equal(Team.Enemy, team);
        Assert.Same(f.Container.Root, f.Container.CurrentMenu);
        f.Require("Team: Enemy");
        Assert.Equal("valueGetter", Assert.Throws<ArgumentNullException>(() => new EnumSelectorSubMenu<Team>(f.Container, null, null!)).ParamName);
    }

    [Fact]
    public void Negative_enumeration_values_come_last()
    {
        using var f = new MenuFixture();
        var page = new EnumSelectorSubMenu<Signed>(f.Container, null, () => Signed.Zero);
        // .NET orders enumeration values by their unsigned magnitude, so -1 sorts as the largest
        // value and follows 0 and 2.
        Assert.Equal([Signed.Zero, Signed.Two, Signed.Minus], page.Types);
    }

    [Fact]
    public void A_drop_down_shows_the_active_value_closed_and_the_others_open()
    {
        using var f = new MenuFixture();
        // The selected value and the open flag belong to the caller and are passed in on each
        // draw, so the callbacks must store them or the control would not change on screen.
        var dropDown = new DynamicDropDown();
        string active = "red";
        bool open = false;
        var calls = new List<string>();
        f.Container.AddItem(new DebugMenuBaseItem("dd", () => dropDown.Draw(
            ["red", "green", "blue"], active, open, Gui.Skin.Button,
            v =>
            {
                calls.Add("value " + v);
                active = v;
            },
            o =>
            {
                calls.Add("open " + o);
                open = o;
            })));
        f.Open();
        Assert.Null(f.FindText("green"));
        f.ClickText("red");
        Assert.Equal(["open True"], calls);
        f.Require("green");
        f.Require("blue");
        f.ClickText("blue");
        // A choice reports the value first and the closing second. Once closed, just the active
        // value is drawn, so red is gone.
        Assert.Equal(["open True", "value blue", "open False"], calls);
        Assert.Null(f.FindText("red"));
    }

    [Fact]
    public void The_decimal_editor_truncates_its_steps_and_the_integer_editor_resets_to_zero()
    {
        using var f = new MenuFixture(1600, 720);
        decimal d = 1.5m;
        int n = 7;
        // Button labels drop the fraction of a step and the step itself is cut the same way. The
        // 0.5 step therefore shows as 0 and adds nothing: 1.5 stays 1.5, then +10 gives 11.5 and
        // -1 gives 10.5.
        var decimals = new DynamicDecimalEditor([-1m, 0.5m, 10m]);
        var ints = new DynamicIntEditor([5]);
        f.Container.AddItem(new DebugMenuBaseItem("d", () => decimals.Draw("D", d, Gui.Skin.Button, v => d = v)));
        f.Container.AddItem(new DebugMenuBaseItem("i", () => ints.Draw("N", n, Gui.Skin.Button, v => n = v, canReset: true)));
        f.Open();
        f.Require("D: 1.5");
        f.Require("-1");
        f.Require("+10");
        f.ClickText("0");
        Assert.Equal(1.5m, d);
        f.ClickText("+10");
        Assert.Equal(11.5m, d);
        f.ClickText("-1");
        Assert.Equal(10.5m, d);

        // 7 + 5 gives 12. The red X, drawn because canReset is set, then writes 0 rather than the
        // starting 7.
        f.ClickText("+5");
        Assert.Equal(12, n);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), f.FindText(" X ")!.Value.Color);
        f.ClickText(" X ");
        Assert.Equal(0, n);
        Assert.Equal("incrementValues", Assert.Throws<ArgumentNullException>(() => new DynamicFloatEditor(null!)).ParamName);
    }

    [Fact]
    public void The_text_editor_loads_its_initial_text_once_and_after_a_reset()
    {
        using var f = new MenuFixture();
        // The editor owns its text. The initial text is taken on the first draw and ignored
        // afterwards, so changing it to "second" has no effect until Reset, and then shows after
        // the next draw.
        var editor = new DynamicTextEditor(f.Container);
        string initial = "first";
        var actions = new List<string>();
        f.Container.AddItem(new DebugMenuBaseItem("t", () => editor.Draw("Go", initial, Gui.Skin.Button, Gui.Skin.TextField, actions.Add)));
        f.Open();
        Assert.Equal("first", editor.Text);
        initial = "second";
        f.Step();
        Assert.Equal("first", editor.Text);
        f.ClickText("Go");
        Assert.Equal(["first"], actions);
        editor.Reset();
        f.Step();
        Assert.Equal("second", editor.Text);
    }

    /// <summary>
    /// Declares its members in numeric order, so the expected 0, 2, -1 cannot come from declaration
    /// order.
    /// </summary>
    private enum Signed
    {
        Minus = -1,
        Zero = 0,
        Two = 2,
    }
}
