/*
 * Checks how RectTransform turns anchors, pivot, anchored position and size delta into rectangles,
 * on screen canvases and on a world-space one. Each test gets its own host and canvas from
 * UiFixture.Screen, places elements with UiFixture.Element, then reads them back. Size, Rect and
 * AnchoredPosition are in canvas units, while UiFixture.ScreenRect gives pixels, so pixel
 * expectations are multiplied by the canvas scale and the others are not.
 */
using System.Numerics;

namespace Fenrook.Engine.Tests.UI;

public class RectTransformTests
{
    // Screens of 16:9, 4:3 and 21:9: the scale is the smaller of width / 1920 and height / 1080.
    [Theory]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(1024, 768, 1024f / 1920f)]
    [InlineData(2560, 1080, 1f)]
    public void Anchors_and_pivots_place_elements_on_screens_of_every_shape(int width, int height, float scale)
    {
        var (host, canvas) = UiFixture.Screen(width, height);
        // A deconstructed tuple cannot be declared with using, so a second variable holds the host
        // and disposes of it when the test ends.
        using var _ = host;
        // Canvas units are pixels divided by the scale: 1280 × 720 gives 1920 × 1080, 1024 × 768
        // gives 1920 × 1440, and 2560 × 1080 stays as it is.
        float canvasWidth = width / scale;
        float canvasHeight = height / scale;

        // Top-left corner, pivot at its own top left, 20 in and down.
        var topLeft = UiFixture.Element(canvas.Transform, "TopLeft", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(300f, 80f));

        // Stretched along the bottom with 100 of margin each side, 60 high, pivot at its bottom centre.
        var bottom = UiFixture.Element(canvas.Transform, "Bottom", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(-200f, 60f));

        // Centred, pivot at the right: its right edge is 50 right of the centre.
        var centre = UiFixture.Element(canvas.Transform, "Centre", new Vector2(0.5f), new Vector2(0.5f), new Vector2(1f, 0.5f), new Vector2(50f, 0f), new Vector2(400f, 200f));

        // Y runs up from the bottom, so the lower edge lies 20 + 80 = 100 units under the top: at
        // 1280 × 720 that is 720 - 66.67 = 653.33 pixels.
        AssertRect(new Rect(20f * scale, height - (100f * scale), 300f * scale, 80f * scale), UiFixture.ScreenRect(topLeft));
        // The size delta is added to the anchor span, so -200 on a full-width stretch leaves 1920
        // - 200 = 1720 units at 1280 × 720.
        AssertRect(new Rect(100f * scale, 10f * scale, (canvasWidth - 200f) * scale, 60f * scale), UiFixture.ScreenRect(bottom));
        // A pivot at the right puts the left edge at 50 - 400 = -350 units from the centre, which
        // is 640 - 233.33 = 406.67 pixels at 1280 × 720.
        AssertRect(new Rect((width * 0.5f) + ((50f - 400f) * scale), (height * 0.5f) - (100f * scale), 400f * scale, 200f * scale), UiFixture.ScreenRect(centre));
        Assert.Equal(new Vector2(canvasWidth, canvasHeight), canvas.RectTransform.Size);
        Assert.Equal(new Vector2(canvasWidth - 200f, 60f), bottom.Size);
        // Rect is measured from the element's own pivot: with pivot (1, 0.5), a 400 × 200 box
        // starts at (-400, -100).
        Assert.Equal(new Rect(-400f, -100f, 400f, 200f), centre.Rect);
    }

    [Fact]
    public void A_resized_screen_moves_anchored_elements_without_changing_their_anchored_position()
    {
        var (host, canvas) = UiFixture.Screen(1920, 1080);
        using var _ = host;
        var right = UiFixture.Element(canvas.Transform, "Right", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(100f, 100f));
        host.Step();
        Assert.Equal(1910f, UiFixture.ScreenRect(right).XMax, 3);

        // The scale is 1 at both sizes, as the height of 1080 decides it, so the right edge moves
        // by exactly the 640 pixels gained.
        RenderWorld.For(host.Engine).SetScreenSize(2560, 1080);
        host.Step();

        Assert.Equal(2550f, UiFixture.ScreenRect(right).XMax, 3);
        Assert.Equal(new Vector2(-10f, 0f), right.AnchoredPosition);
    }

    [Fact]
    public void A_transform_moved_by_other_code_carries_the_anchored_position_along()
    {
        var (host, canvas) = UiFixture.Screen();
        using var _ = host;
        var a = UiFixture.Element(canvas.Transform, "A", new Vector2(0f), new Vector2(0f), new Vector2(0.5f), new Vector2(100f, 100f), new Vector2(10f, 10f));
        var b = UiFixture.Element(canvas.Transform, "B", new Vector2(0f), new Vector2(0f), new Vector2(0.5f), new Vector2(300f, 500f), new Vector2(10f, 10f));

        // As an elevation marker does: the world position between two pivots, depth 0.
        a.Transform.Position = Vector3.Lerp(a.Transform.Position, b.Transform.Position, 0.5f) with { Z = 0f };

        // Halfway between (100, 100) and (300, 500). The value must be right before a frame has
        // run, and the step below must not put the old position back.
        Assert.Equal(new Vector2(200f, 300f), a.AnchoredPosition);
        host.Step();
        Assert.Equal(new Vector2(200f, 300f), a.AnchoredPosition);
        // X is the left edge; half of the width of 10 leads back to the pivot.
        Assert.Equal(200f, UiFixture.ScreenRect(a).X + 5f, 3);
    }

    [Fact]
    public void A_size_set_along_one_axis_keeps_the_anchors()
    {
        var (host, canvas) = UiFixture.Screen();
        using var _ = host;
        var root = UiFixture.Element(canvas.Transform, "Root", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(400f, 40f));
        // Anchored to the left edge and stretched over the parent's height, so a size delta of 0
        // in Y means the full 40.
        var fill = UiFixture.Element(root.Transform, "Fill", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(400f, 0f));

        // The horizontal anchors coincide, so width and size delta are the same number here: 400 ×
        // 0.6 = 240.
        fill.SetSizeWithCurrentAnchors(RectAxis.Horizontal, root.Rect.Width * 0.6f);

        Assert.Equal(240f, fill.Size.X, 3);
        Assert.Equal(40f, fill.Size.Y, 3);
        Assert.Equal(240f, fill.SizeDelta.X, 3);
        Assert.Equal(0f, fill.SizeDelta.Y);
    }

    [Fact]
    public void A_screen_point_is_tested_through_the_camera_of_a_world_space_canvas()
    {
        var (host, _) = UiFixture.Screen(1280, 720);
        using var h = host;
        var cameraObject = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);

        var worldCanvas = new SceneObject("World").AddComponent<Canvas>();
        worldCanvas.RenderMode = CanvasRenderMode.WorldSpace;
        worldCanvas.WorldCamera = camera;
        var panel = worldCanvas.RectTransform;
        panel.SizeDelta = new Vector2(2f, 2f);
        panel.Transform.Position = new Vector3(3f, 0f, 0f);

        var centre = camera.WorldToScreenPoint(new Vector3(3f, 0f, 0f));
        // 4.2 is 1.2 away from the panel's position, more than half of its width of 2.
        var outside = camera.WorldToScreenPoint(new Vector3(4.2f, 0f, 0f));

        Assert.True(panel.ContainsScreenPoint(new Vector2(centre.X, centre.Y), worldCanvas.EventCamera));
        Assert.False(panel.ContainsScreenPoint(new Vector2(outside.X, outside.Y), worldCanvas.EventCamera));

        // Without a camera world units count as pixels, so the same point misses the 2 × 2 panel.
        Assert.False(panel.ContainsScreenPoint(new Vector2(centre.X, centre.Y), null));
    }

    /// <summary>
    /// Compares to two decimals, because scales such as 2/3 have no exact float and equality of
    /// whole rectangles could fail on rounding alone.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
