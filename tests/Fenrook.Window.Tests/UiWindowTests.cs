/*
 * Draws UiSampleScreen in a real window and compares chosen pixels of the picture with the
 * screen's own colours. The pixel positions are worked out by hand from the canvas layout, except
 * for the world-space sign, which SignCentre projects with a second, headless engine. Near sets
 * the colour tolerance for both single pixels and counted areas. The coordinates hold for a 1280 ×
 * 720 window and the layout as it stands.
 */
using Fenrook.Engine;
using Fenrook.Engine.Raylib;

namespace Fenrook.Window.Tests;

public sealed class UiWindowTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("fenrook-ui-");

    public void Dispose() => _folder.Delete(recursive: true);

    [DisplayFact]
    public void The_sample_screen_draws_its_dialog_reel_meter_and_gui_window()
    {
        string shot = Path.Combine(_folder.FullName, "ui.png");
        using (var engine = new GameEngine(new EngineOptions { Backend = new RaylibBackend(new RaylibBackendOptions { Audio = false }) }))
        {
            UiSampleScreen.Build(engine);
            // Two steps pass before the shot is requested; the third, after the quit request, is
            // the last frame and the one saved.
            engine.Step(1f / 60f);
            engine.Step(1f / 60f);
            ((RaylibBackend)engine.Backend).RequestScreenshotOnLastFrame(shot);
            engine.Application.RequestQuit();
            engine.Step(1f / 60f);
        }

        // A path in this variable keeps a copy of the picture, which would otherwise vanish with
        // the folder. Unset or empty means no copy.
        string keep = Environment.GetEnvironmentVariable("FENROOK_KEEP_SHOT") ?? string.Empty;
        if (keep.Length > 0)
        {
            File.Copy(shot, keep, overwrite: true);
        }

        var png = PngPixels.Load(shot);
        Assert.Equal(1280, png.Width);

        // The canvas is 1920 × 1080 scaled by 2/3 to the 1280 × 720 window.
        AssertNear(UiSampleScreen.MeterFill, png[500, 667], "the meter's filled part");
        // The meter spans 460 to 1460 canvas units and its fill ends at 1060, which is about pixel
        // 707. Column 500 is before that, 850 after it.
        AssertNear(UiSampleScreen.MeterBack, png[850, 667], "the meter's empty part");
        AssertNear(UiSampleScreen.ReelFace, png[100, 350], "a face inside the reel's mask");
        // Row 480 is canvas height 720. The third face would cover 660 to 800 there, but the mask
        // ends at 690, so the backdrop must show.
        AssertNear(UiSampleScreen.Backdrop, png[133, 480], "a face below the reel's mask (clipped)");
        AssertNear(UiSampleScreen.DialogColor, png[420, 440], "the dialog");
        AssertNear(UiSampleScreen.ButtonColor, png[550, 370], "the button");
        // Glyph edges blend with the dialog, so the text is checked by counting pixels of its
        // colour in the title's area.
        Assert.True(CountNear(png, 420, 200, 860, 290, new Color(0.15f, 0.1f, 0.05f, 1f)) > 300, "the dialog's title text");
        Assert.True(CountNear(png, 560, 370, 720, 420, Color.White) > 100, "the button's label");

        // The world-space sign is seen through the main camera, centred below the middle.
        var sign = SignCentre();
        AssertNear(UiSampleScreen.SignColor, png[sign.X, sign.Y], "the world-space sign");

        // The GUI window sits over the top right; its buttons are the skin's grey.
        AssertNear(new Color(0.3f, 0.3f, 0.33f, 1f), png[930, 124], "a GUI button");
        // The box reaches from x = 900 to 1260 and starts at y = 20, so this pixel is just inside
        // its top right corner.
        Assert.False(Near(UiSampleScreen.Backdrop, png[1250, 30]), "the GUI window's box covers the backdrop");
    }

    /// <summary>Where the sign's centre falls in the picture (y from the top), worked out headless.</summary>
    private static (int X, int Y) SignCentre()
    {
        using var host = new Fenrook.Testing.TestHost();
        // The projection depends on the screen's size, so the headless one must match the
        // window's.
        RenderWorld.For(host.Engine).SetScreenSize(1280, 720);
        UiSampleScreen.Build(host.Engine);
        var p = Camera.Main!.WorldToScreenPoint(new System.Numerics.Vector3(0f, -3.2f, 10f));
        return ((int)p.X, 720 - (int)p.Y);
    }

    /// <summary>
    /// Allows 12 steps of 255 per channel and ignores alpha. The bytes widen to int before
    /// subtracting, so a negative difference is fine.
    /// </summary>
    private static bool Near(Color expected, Raylib_cs.Color actual) =>
        Math.Abs(Color.ToByte(expected.R) - actual.R) <= 12 && Math.Abs(Color.ToByte(expected.G) - actual.G) <= 12 && Math.Abs(Color.ToByte(expected.B) - actual.B) <= 12;

    private static void AssertNear(Color expected, Raylib_cs.Color actual, string what) =>
        Assert.True(Near(expected, actual), $"{what}: expected about {Color.ToByte(expected.R)},{Color.ToByte(expected.G)},{Color.ToByte(expected.B)}, found {actual.R},{actual.G},{actual.B}");

    /// <summary>
    /// The right and bottom bounds are excluded: 420 to 860 by 200 to 290 covers 440 × 90 pixels.
    /// </summary>
    private static int CountNear(PngPixels png, int x0, int y0, int x1, int y1, Color color)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (Near(color, png[x, y]))
                {
                    count++;
                }
            }
        }

        return count;
    }
}
