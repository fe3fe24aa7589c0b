/*
 * Checks which element receives the pointer and when the game underneath may treat a press as its
 * own. Some tests send input through the host and look at clicks, button state and
 * IsPointerOverUi; others ask UiSystem.Raycast directly. Separate down, move and up calls are each
 * followed by a step, so that a frame sees them one at a time. Tap needs no step after it, as its
 * effect is checked at once.
 */
using System.Numerics;

namespace Fenrook.Engine.Tests.UI;

public class PointerRoutingTests
{
    // The canvas is 1920 × 1080 on a screen of the same size, so canvas units are pixels; its centre is (960, 540).
    private static readonly Vector2 Centre = new(960f, 540f);

    [Fact]
    public void A_press_on_a_button_clicks_it_and_never_reaches_the_battlefield_query()
    {
        var (host, canvas) = UiFixture.Screen();
        using var _ = host;
        var image = UiFixture.Box(canvas.Transform, "Button", Vector2.Zero, new Vector2(200f, 100f));
        var button = image.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.AddListener(() => clicks++);
        var overUiWhilePressed = new List<bool>();

        host.PointerDown(Centre);
        // The press must count as over the UI in the very frame in which it arrives, since a
        // battlefield query in that frame would otherwise act on it too.
        host.Step();
        overUiWhilePressed.Add(host.Input.IsPointerOverUi && host.Input.PointerPressed);
        Assert.Equal(ButtonState.Pressed, button.State);

        // Dragged off the button and let go there: still the UI's press, but no click.
        host.PointerMove(Centre + new Vector2(400f, 0f));
        host.Step();
        overUiWhilePressed.Add(host.Input.IsPointerOverUi);
        host.PointerUp(Centre + new Vector2(400f, 0f));
        host.Step();
        overUiWhilePressed.Add(host.Input.IsPointerOverUi);
        Assert.Equal(0, clicks);

        // Only the frame after the release goes back to judging by position, and there is nothing
        // under the pointer there.
        host.Step();
        Assert.False(host.Input.IsPointerOverUi, "the pointer rests off the UI");

        host.Tap(Centre);
        Assert.Equal(1, clicks);
        // One entry each for the press, drag and release frames.
        Assert.Equal([true, true, true], overUiWhilePressed);

        // A press beside the button is the battlefield's.
        host.PointerDown(new Vector2(100f, 100f));
        host.Step();
        Assert.True(host.Input.PointerPressed);
        Assert.False(host.Input.IsPointerOverUi);
    }

    [Fact]
    public void A_touch_from_the_scripted_input_clicks_like_the_mouse()
    {
        var (host, canvas) = UiFixture.Screen();
        using var _ = host;
        var button = UiFixture.Box(canvas.Transform, "Button", Vector2.Zero, new Vector2(200f, 100f)).SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.AddListener(() => clicks++);

        // Down and up use the same touch id, 0, and fall in separate frames, so they form one
        // complete press.
        host.ScriptedInput.TouchDown(0, Centre);
        host.Step();
        Assert.True(host.Input.IsPointerOverUi);
        host.ScriptedInput.TouchUp(0, Centre);
        host.Step();

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_transparent_group_that_lets_rays_through_leaves_the_button_below_clickable()
    {
        var (host, canvas) = UiFixture.Screen();
        using var _ = host;
        var button = UiFixture.Box(canvas.Transform, "Button", Vector2.Zero, new Vector2(200f, 100f)).SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.AddListener(() => clicks++);

        // A full-screen banner drawn after the button, faded out and not blocking.
        var banner = UiFixture.Box(canvas.Transform, "Banner", Vector2.Zero, new Vector2(1920f, 1080f));
        var group = banner.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;

        host.Tap(Centre);
        Assert.Equal(1, clicks);

        // Blocking again, the banner takes the press.
        group.BlocksRaycasts = true;
        host.Tap(Centre);
        Assert.Equal(1, clicks);
        Assert.Same(banner, UiSystem.For(host.Engine).Raycast(Centre));
    }

    /// <summary>
    /// The first row allows everything; each later row withdraws one permission, and any one of
    /// them is enough to stop the click.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, 1)]
    [InlineData(false, true, true, 0)]
    [InlineData(true, false, true, 0)]
    [InlineData(true, true, false, 0)]
    public void A_button_clicks_only_when_it_its_groups_and_its_object_allow_it(bool buttonInteractable, bool groupInteractable, bool active, int expectedClicks)
    {
        var (host, canvas) = UiFixture.Screen();
        using var _ = host;
        var panel = UiFixture.Box(canvas.Transform, "Panel", Vector2.Zero, new Vector2(600f, 600f));
        panel.SceneObject.AddComponent<CanvasGroup>().Interactable = groupInteractable;
        var image = UiFixture.Box(panel.Transform, "Button", Vector2.Zero, new Vector2(200f, 100f));
        var button = image.SceneObject.AddComponent<Button>();
        button.Interactable = buttonInteractable;
        image.SceneObject.SetActive(active);
        int clicks = 0;
        button.AddListener(() => clicks++);

        host.Tap(Centre);

        Assert.Equal(expectedClicks, clicks);
        if (active)
        {
            // After a successful tap the pointer still rests on the button, so it is Highlighted.
            // A block by the button or by its group shows as Disabled in both cases; the state of
            // an inactive object is not checked.
            Assert.Equal(expectedClicks == 1 ? ButtonState.Highlighted : ButtonState.Disabled, button.State);
        }
    }

    [Fact]
    public void The_last_sibling_is_on_top_and_a_mask_hides_what_lies_outside_it()
    {
        var (host, canvas) = UiFixture.Screen();
        using var _ = host;
        var first = UiFixture.Box(canvas.Transform, "First", Vector2.Zero, new Vector2(200f, 200f));
        var second = UiFixture.Box(canvas.Transform, "Second", Vector2.Zero, new Vector2(200f, 200f));
        var ui = UiSystem.For(host.Engine);

        Assert.Same(second, ui.Raycast(Centre));
        // The order is read from the tree as it is now: no step runs between the move and the next
        // raycast.
        second.Transform.SetAsFirstSibling();
        Assert.Same(first, ui.Raycast(Centre));

        // A reel window of 100 × 100 over a face of 100 × 300: the face's ends are clipped away.
        var window = UiFixture.Box(canvas.Transform, "Window", new Vector2(500f, 0f), new Vector2(100f, 100f));
        // The window stops being a target itself, yet its mask still limits what can be hit inside
        // it.
        window.RaycastTarget = false;
        window.SceneObject.AddComponent<RectMask>();
        var face = UiFixture.Box(window.Transform, "Face", Vector2.Zero, new Vector2(100f, 300f));
        Assert.Same(face, ui.Raycast(Centre + new Vector2(500f, 0f)));
        // The window covers y 490 to 590 and the face 390 to 690. The point at y = 660 is on the
        // face but outside the window, so the hit is refused, and nothing else lies there.
        Assert.Null(ui.Raycast(Centre + new Vector2(500f, 120f)));
    }

    [Fact]
    public void The_top_canvas_by_sort_order_takes_the_pointer()
    {
        var (host, canvas) = UiFixture.Screen();
        using var _ = host;
        var lower = UiFixture.Box(canvas.Transform, "Lower", Vector2.Zero, new Vector2(200f, 200f));
        var topCanvas = new SceneObject("Top").AddComponent<Canvas>();
        topCanvas.SortOrder = 5;
        var upper = UiFixture.Box(topCanvas.Transform, "Upper", Vector2.Zero, new Vector2(200f, 200f));
        var ui = UiSystem.For(host.Engine);

        Assert.Same(upper, ui.Raycast(Centre));
        // Raising the first canvas to 10, above the other's 5, reverses the result at once, again
        // without a step.
        canvas.SortOrder = 10;
        Assert.Same(lower, ui.Raycast(Centre));
    }
}
