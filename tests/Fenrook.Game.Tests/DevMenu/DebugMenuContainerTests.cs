/*
 * Tests the debug menu's container and drawer through a MenuFixture that feeds keys, mouse and
 * screen size and exposes the draw list. The container keeps a stack of pages with the root at the
 * bottom; opening, going back, closing and hiding are checked by its depth and its current page.
 * Other tests cover the rectangles for a given screen size, the background, the button's font, and
 * whether a press counts as being over the UI. Input takes effect when the host is stepped, and
 * drawn output reflects the last step.
 */
using System.Numerics;
using Fenrook.Debugging.Menu;
using Fenrook.Engine;
using Rect = Fenrook.Engine.Rect;

namespace Fenrook.Game.Tests.DevMenu;

public class DebugMenuContainerTests
{
    /// <summary>
    /// Builds a chain below the root: Page opens with P, Deeper with D from there. At the deepest
    /// point the stack therefore holds three menus.
    /// </summary>
    private static (DebugSubMenu Page, DebugSubMenu Deeper) AddPages(MenuFixture f)
    {
        var page = new DebugSubMenu(f.Container, "Page", Key.P);
        var deeper = new DebugSubMenu(f.Container, "Deeper", Key.D);
        page.Add(deeper);
        f.Container.AddItem(page);
        return (page, deeper);
    }

    [Fact]
    public void A_missing_drawer_is_named()
    {
        var e = Assert.Throws<ArgumentNullException>(() => new DebugMenuContainer(null!));
        Assert.Equal("drawer", e.ParamName);
    }

    [Fact]
    public void F1_and_the_Menu_button_toggle_and_every_opening_starts_at_the_root()
    {
        using var f = new MenuFixture();
        var (page, deeper) = AddPages(f);
        Assert.False(f.Container.IsOpened);
        // FindText returns null for text that was not drawn, which is how the closed state is seen
        // from outside.
        Assert.Null(f.FindText("Page (P)"));

        f.PressKey(Key.F1);
        Assert.True(f.Container.IsOpened);
        Assert.NotNull(f.FindText("Page (P)"));
        f.PressKey(Key.F1);
        Assert.False(f.Container.IsOpened);

        f.ClickMenuButton();
        Assert.True(f.Container.IsOpened);
        // Going two pages down before closing is what makes the next check meaningful: reopening
        // must show the root, not the page that was left.
        f.PressKey(Key.P);
        f.PressKey(Key.D);
        Assert.Same(deeper, f.Container.CurrentMenu);
        f.ClickMenuButton();
        Assert.False(f.Container.IsOpened);
        f.ClickMenuButton();
        Assert.Same(f.Container.Root, f.Container.CurrentMenu);
        Assert.Equal(1, f.Container.StackDepth);
        Assert.NotSame(page, f.Container.CurrentMenu);
    }

    [Fact]
    public void Escape_does_nothing_while_closed_goes_back_one_page_and_closes_at_the_root()
    {
        using var f = new MenuFixture();
        var (page, _) = AddPages(f);
        f.PressKey(Key.Escape);
        Assert.False(f.Container.IsOpened);

        f.Open();
        f.PressKey(Key.P);
        f.PressKey(Key.D);
        Assert.Equal(3, f.Container.StackDepth);
        f.PressKey(Key.Escape);
        Assert.Same(page, f.Container.CurrentMenu);
        f.PressKey(Key.Escape);
        Assert.Same(f.Container.Root, f.Container.CurrentMenu);
        Assert.True(f.Container.IsOpened);
        f.PressKey(Key.Escape);
        Assert.False(f.Container.IsOpened);
    }

    [Fact]
    public void F1_on_a_deeper_page_closes_at_once()
    {
        using var f = new MenuFixture();
        AddPages(f);
        f.Open();
        f.PressKey(Key.P);
        f.PressKey(Key.D);
        // Unlike Escape, which goes back one page at a time, F1 closes from any depth and takes
        // the stack back to the root.
        f.PressKey(Key.F1);
        Assert.False(f.Container.IsOpened);
        Assert.Equal(1, f.Container.StackDepth);
    }

    [Fact]
    public void Escape_and_F1_in_one_frame_at_the_root_close_and_reopen()
    {
        using var f = new MenuFixture();
        AddPages(f);
        f.Open();
        // Both keys go down before the single step, so they fall in the same frame. Escape has to
        // be handled first: it closes the menu and F1 opens it again. In the other order F1 would
        // close it and Escape would then do nothing.
        f.Host.KeyDown(Key.Escape);
        f.Host.KeyDown(Key.F1);
        f.Step();
        Assert.True(f.Container.IsOpened);
        Assert.Same(f.Container.Root, f.Container.CurrentMenu);
    }

    [Fact]
    public void Popping_from_outside_with_only_the_root_left_keeps_the_root()
    {
        using var f = new MenuFixture();
        // The root may not be popped, however often this is called, because CurrentMenu must still
        // have a page to show when the menu opens.
        f.Container.PopMenu();
        f.Container.PopMenu();
        Assert.Same(f.Container.Root, f.Container.CurrentMenu);
        f.Open();
        f.Step();
        Assert.True(f.Container.IsOpened);
    }

    [Fact]
    public void Rectangles_are_pixels_of_the_screen_and_follow_a_resize_only_while_open()
    {
        using var f = new MenuFixture(1000, 800);
        // The button takes a tenth of the width and a twentieth of the height at the bottom left:
        // 100 by 40 at y 760 on a 1000 by 800 screen. The menu is inset by 2.5 percent on each
        // side, which leaves 950 by 760.
        Assert.Equal(new Rect(0f, 760f, 100f, 40f), f.Drawer.ButtonPosition);
        Assert.Equal(new Rect(25f, 20f, 950f, 760f), f.Drawer.MenuPosition);

        f.SetScreen(2000, 1000);
        // The rectangles stay stale while the menu is closed, even over several frames, and are
        // worked out anew once it opens.
        f.Step(3);
        Assert.Equal(new Rect(0f, 760f, 100f, 40f), f.Drawer.ButtonPosition);

        f.Open();
        Assert.Equal(new Rect(0f, 950f, 200f, 50f), f.Drawer.ButtonPosition);
        Assert.Equal(new Rect(50f, 25f, 1900f, 950f), f.Drawer.MenuPosition);
        Assert.Equal(f.Drawer.MenuPosition, f.Container.MenuPositionCurrent);
    }

    [Fact]
    public void The_area_has_a_dark_background_shifted_by_one_pixel_unless_transparent()
    {
        using var f = new MenuFixture(1000, 800);
        f.Open();
        var dark = new Color(60f / 255f, 60f / 255f, 60f / 255f, 200f / 255f);
        var quad = BackgroundQuad(f, dark);
        Assert.NotNull(quad);

        // The menu's matrix moves everything one pixel right and down (kept as it is).
        Assert.Equal(new Vector2(26f, 21f), quad.Value.Min);
        // The far corner is origin plus size plus the shift: 25 + 950 + 1 = 976 and 20 + 760 + 1 =
        // 781.
        Assert.Equal(new Vector2(976f, 781f), quad.Value.Max);

        f.Container.IsTransparentBackground = true;
        f.Step();
        Assert.Null(BackgroundQuad(f, dark));
        Assert.NotNull(f.FindText("Menu"));
    }

    [Fact]
    public void Hiding_for_the_session_closes_the_menu_and_switches_the_drawer_off()
    {
        using var f = new MenuFixture();
        AddPages(f);
        f.Open();
        f.PressKey(Key.P);
        // The setter acts at once: the menu is closed, the stack reset and the component disabled
        // without a step in between.
        f.Container.IsHiddenForSession = true;
        Assert.False(f.Container.IsOpened);
        Assert.Equal(1, f.Container.StackDepth);
        Assert.False(f.Container.Enabled);
        f.PressKey(Key.F1);
        f.ClickMenuButton();
        Assert.False(f.Container.IsOpened);
        Assert.Null(f.FindText("Menu"));

        f.Container.IsHiddenForSession = false;
        Assert.True(f.Container.Enabled);
        // Showing it again does not reopen the menu. The step is needed so that the Menu button is
        // drawn before it is looked for.
        f.Step();
        Assert.False(f.Container.IsOpened);
        Assert.NotNull(f.FindText("Menu"));
    }

    [Fact]
    public void The_skin_copy_draws_bold_text_of_size_30()
    {
        using var f = new MenuFixture();
        f.Step();
        // Goes through the draw list directly because size and font belong to the draw command.
        var list = f.Gui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Kind == UiDrawKind.Text && list[i].Text == "Menu")
            {
                Assert.Equal(30f, list[i].FontSize);
                Assert.Same(Font.DefaultBold, list[i].Font);
                return;
            }
        }

        Assert.Fail("The Menu button was not drawn.");
    }

    /// <summary>
    /// On this 1000 by 720 screen the button covers y 684 to 720, so (50, 700) is on it whether the
    /// menu is open or not. The centre point is over the UI only while the menu is open.
    /// </summary>
    [Theory]
    [InlineData(false, 500f, 400f, false)]
    [InlineData(false, 50f, 700f, true)]
    [InlineData(true, 500f, 400f, true)]
    [InlineData(true, 50f, 700f, true)]
    public void A_press_on_the_Menu_button_and_on_the_open_menu_is_over_the_ui(bool open, float x, float y, bool overUi)
    {
        using var f = new MenuFixture(1000, 720);
        if (open)
        {
            f.Open();
        }

        // Holds one answer each for press, drag and release. The point (990, 5) lies right of the
        // menu, which ends at x 975, and far from the button, so only the place of the press can
        // make the later answers true.
        var seen = new List<bool>();
        f.Host.MouseDown(0, f.ToScreen(new Vector2(x, y)));
        f.Step();
        seen.Add(f.Host.Input.PointerPressed && f.Host.Input.IsPointerOverUi);

        // Moved off while held, then let go: the press still belongs to where it began.
        f.Host.PointerMove(f.ToScreen(new Vector2(990f, 5f)));
        f.Step();
        seen.Add(f.Host.Input.IsPointerOverUi);
        f.Host.MouseUp(0, f.ToScreen(new Vector2(990f, 5f)));
        f.Step();
        seen.Add(f.Host.Input.PointerReleased && f.Host.Input.IsPointerOverUi);
        Assert.All(seen, s => Assert.Equal(overUi, s));
    }

    /// <summary>
    /// The background is recognised by its one-pixel texture in the given colour, since a quad has
    /// no name to search for. Returns the bounds of the first match, or null when none was drawn.
    /// </summary>
    private static (Vector2 Min, Vector2 Max)? BackgroundQuad(MenuFixture f, Color color)
    {
        var list = f.Gui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var c = ref list[i];
            if (c.Kind == UiDrawKind.Quad && c.Texture is { } t && t.Width == 1 && Color.Approximately(t.GetPixel(0, 0), color))
            {
                return c.Quad.Bounds();
            }
        }

        return null;
    }
}
