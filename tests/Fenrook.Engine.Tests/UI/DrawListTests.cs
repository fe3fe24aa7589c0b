/*
 * Checks what the UI system puts into its draw list for a frame: order, colours, clip rectangles,
 * quads and texture coordinates. A test builds elements under a fixture canvas, steps the host so
 * the list is filled, then reads the list from UiSystem. Expected positions are worked out by hand
 * from the screen's centre, (960, 540) at the default size, with Y growing downwards. The text
 * tests rely on the fixed letter sizes used without a display, so their line breaks can be
 * calculated.
 */
using System.Globalization;
using System.Numerics;

namespace Fenrook.Engine.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void Canvases_draw_in_sibling_order_with_group_alphas_multiplied_and_masks_around_their_children()
    {
        var (host, canvas) = UiFixture.Screen();
        using var _ = host;
        var panel = UiFixture.Box(canvas.Transform, "Panel", Vector2.Zero, new Vector2(400f, 400f));
        panel.Color = new Color(1f, 0f, 0f, 1f);
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        panel.SceneObject.AddComponent<RectMask>();
        var child = UiFixture.Box(panel.Transform, "Child", Vector2.Zero, new Vector2(100f, 100f));
        child.Color = new Color(0f, 1f, 0f, 0.5f);
        child.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var after = UiFixture.Box(canvas.Transform, "After", Vector2.Zero, new Vector2(10f, 10f));
        var hidden = UiFixture.Box(canvas.Transform, "Hidden", Vector2.Zero, new Vector2(10f, 10f));
        // A fully clear element must leave no entry at all, so the list ends with the quad of
        // "After".
        hidden.Color = Color.Clear;

        host.Step();
        var list = UiSystem.For(host.Engine).DrawList;

        // The panel's own quad comes before PushClip: a mask clips the children and not the
        // element that carries it. PopClip comes before "After", which as a sibling is not
        // clipped.
        Assert.Equal([UiDrawKind.Quad, UiDrawKind.PushClip, UiDrawKind.Quad, UiDrawKind.PopClip, UiDrawKind.Quad], Kinds(list));
        Assert.Equal(0.5f, list[0].Color.A, 5);
        // The child's colour alpha 0.5 times its own group's 0.5 times the panel group's 0.5 gives
        // 0.125. The panel's colour alpha of 1 plays no part in it.
        Assert.Equal(0.125f, list[2].Color.A, 5);

        // Draw space: pixels from the top left; the 400 × 400 panel is centred on the 1920 × 1080 screen.
        Assert.Equal(new Vector2(760f, 340f), list[1].ClipMin);
        Assert.Equal(new Vector2(1160f, 740f), list[1].ClipMax);
        Assert.Equal(new Vector2(760f, 340f), list[0].Quad.TopLeft);
    }

    /// <summary>
    /// The element is centred at 960 + 40 = 1000 and is 100 wide, so it spans 950 to 1050. A
    /// quarter filled from the left is 950 to 975, from the right 1025 to 1050.
    /// </summary>
    [Theory]
    [InlineData(ImageFillOrigin.Left, 0.25f, 950f, 975f)]
    [InlineData(ImageFillOrigin.Right, 0.25f, 1025f, 1050f)]
    public void A_filled_image_draws_the_filled_part_from_its_origin_with_matching_texture_coordinates(ImageFillOrigin origin, float amount, float left, float right)
    {
        var (host, canvas) = UiFixture.Screen();
        using var _ = host;
        var image = UiFixture.Box(canvas.Transform, "Meter", new Vector2(40f, 0f), new Vector2(100f, 20f));
        image.FillOrigin = origin;
        image.FillAmount = amount;

        host.Step();
        var quad = UiSystem.For(host.Engine).DrawList[0];

        Assert.Equal(left, quad.Quad.TopLeft.X, 3);
        Assert.Equal(right, quad.Quad.TopRight.X, 3);
        // The picture is cut and not squeezed: filling from the right shows its last quarter,
        // starting at 1 - 0.25 = 0.75. This value and the width below are written for an amount of
        // 0.25, so a row with another amount needs them changed too.
        Assert.Equal(origin == ImageFillOrigin.Left ? 0f : 0.75f, quad.Uv.X, 5);
        Assert.Equal(0.25f, quad.Uv.Width, 5);
    }

    [Fact]
    public void An_empty_fill_draws_nothing_and_a_raw_image_draws_its_texture_rectangle()
    {
        var (host, canvas) = UiFixture.Screen();
        using var _ = host;
        UiFixture.Box(canvas.Transform, "Empty", Vector2.Zero, new Vector2(10f, 10f)).FillAmount = 0f;
        var rect = UiFixture.Element(canvas.Transform, "Raw", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(64f, 64f));
        var raw = rect.SceneObject.AddComponent<RawImage>();
        raw.Texture = new Texture2D(4, 4);
        // The rectangle reaches below 0 and beyond 1 on purpose: it must arrive in the list
        // unclamped.
        raw.UvRect = new Rect(0.25f, -0.5f, 2f, 1f);

        host.Step();
        var list = UiSystem.For(host.Engine).DrawList;

        // The single entry is the raw image, so index 0 below is valid only because the empty fill
        // added nothing.
        Assert.Equal(1, list.Count);
        Assert.Same(raw.Texture, list[0].Texture);
        Assert.Equal(raw.UvRect, list[0].Uv);
    }

    [Fact]
    public void Text_wraps_at_spaces_aligns_in_its_rectangle_and_writes_numbers_in_the_invariant_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so formatting by the current culture would give "1,5 of
        // 2,0" and fail the check below.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var (host, canvas) = UiFixture.Screen();
            using var _ = host;
            var rect = UiFixture.Element(canvas.Transform, "Label", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 100f));
            var text = rect.SceneObject.AddComponent<Text>();
            text.FontSize = 20f;
            text.Alignment = TextAnchor.LowerRight;
            text.SetFormat("{0} of {1:0.0}", 1.5f, 2);
            Assert.Equal("1.5 of 2.0", text.Content);

            text.Content = "alpha beta gamma delta epsilon";
            // Called directly so that Lines can be read before a frame has been stepped.
            text.Layout();

            // 0.6 of the size per letter, 0.3 for a space (headless sizes): 200 holds about 16 letters.
            Assert.True(text.Lines.Count >= 2, $"{text.Lines.Count} lines");
            foreach (var line in text.Lines)
            {
                Assert.True(line.Width <= 200f + 1e-3f, $"line of {line.Width}");
                // The space at which a line was broken must not begin the next one, or left edges
                // would look indented.
                Assert.NotEqual(' ', text.Content[line.Start]);
            }

            host.Step();
            var list = UiSystem.For(host.Engine).DrawList;
            var last = list[list.Count - 1];

            // The last line's right edge on the rectangle's right edge, its bottom on the bottom edge.
            Assert.Equal(960f + 100f, last.Quad.TopRight.X, 2);
            Assert.Equal(540f + 50f, last.Quad.BottomRight.Y, 2);
            Assert.True(text.RaycastTarget is false, "texts let the pointer through by default");

            text.SetNumber(1234567);
            Assert.Equal("1234567", text.Content);
        }
        finally
        {
            // Restored even when an assertion fails, so the German culture does not carry over
            // into code that runs afterwards.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Truncated_text_draws_only_the_lines_that_fit()
    {
        var (host, canvas) = UiFixture.Screen();
        using var _ = host;
        var rect = UiFixture.Element(canvas.Transform, "Label", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(500f, 50f));
        var text = rect.SceneObject.AddComponent<Text>();
        text.FontSize = 20f;
        text.Content = "one\ntwo\nthree";
        text.VerticalOverflow = TextOverflow.Truncate;

        host.Step();

        // Lines are 24 high: two fit in 50.
        Assert.Equal(2, UiSystem.For(host.Engine).DrawList.Count);
        text.VerticalOverflow = TextOverflow.Overflow;
        host.Step();
        Assert.Equal(3, UiSystem.For(host.Engine).DrawList.Count);
    }

    [Fact]
    public void A_world_space_canvas_draws_through_its_camera_before_screen_canvases_and_not_when_behind_it()
    {
        var (host, screenCanvas) = UiFixture.Screen(1280, 720);
        using var _ = host;
        UiFixture.Box(screenCanvas.Transform, "Overlay", Vector2.Zero, new Vector2(10f, 10f));
        // No camera is assigned to the sign. The camera stays where it was created, which puts the
        // sign in view at z = 10 and behind it at z = -10.
        var cameraObject = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        var sign = new SceneObject("Sign").AddComponent<Canvas>();
        sign.RenderMode = CanvasRenderMode.WorldSpace;
        sign.RectTransform.SizeDelta = new Vector2(2f, 2f);
        sign.Transform.Position = new Vector3(0f, 0f, 10f);
        var image = sign.SceneObject.AddComponent<Image>();
        image.Color = Color.Red;

        host.Step();
        var list = UiSystem.For(host.Engine).DrawList;
        Assert.Equal(2, list.Count);
        Assert.Equal(Color.Red, list[0].Color);
        // The sign is 2 × 2 world units around its position, so its top left corner is at (-1, 1,
        // 10).
        var expected = camera.WorldToScreenPoint(new Vector3(-1f, 1f, 10f));
        Assert.Equal(expected.X, list[0].Quad.TopLeft.X, 2);
        // WorldToScreenPoint counts Y up from the bottom and the draw list counts it down from the
        // top, hence the flip. The 720 must match the screen height asked for at the start of the
        // test.
        Assert.Equal(720f - expected.Y, list[0].Quad.TopLeft.Y, 2);

        sign.Transform.Position = new Vector3(0f, 0f, -10f);
        host.Step();
        // The list fetched before the move is read again, so this also relies on the system
        // refilling the same object. What remains is the overlay.
        Assert.Equal(1, list.Count);
    }

    /// <summary>
    /// Copies the kinds into an array so a whole sequence can be compared in one assertion.
    /// </summary>
    private static UiDrawKind[] Kinds(UiDrawList list)
    {
        var kinds = new UiDrawKind[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            kinds[i] = list[i].Kind;
        }

        return kinds;
    }
}
