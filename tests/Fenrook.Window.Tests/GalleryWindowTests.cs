/*
 * Draws the gallery in a real window, measures its frame time and checks that chosen objects show
 * their colours at the right places. Marks loads the same scene again without a window and
 * projects those objects to pixels, and Count tallies matching pixels around each one. This holds
 * only while both runs place the camera and objects alike and use the same picture size. The frame
 * time is reported but has no limit to meet.
 */
using System.Diagnostics;
using System.Numerics;
using Fenrook.Art;
using Fenrook.Engine;
using Fenrook.Engine.Raylib;
using Fenrook.Gallery;
using Fenrook.Testing;
using Xunit.Abstractions;

namespace Fenrook.Window.Tests;

public sealed class GalleryWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("fenrook-gallery-");

    public void Dispose() => _folder.Delete(recursive: true);

    [DisplayFact]
    public void The_gallery_shows_every_kind_of_renderer_in_its_colour_where_the_camera_puts_it()
    {
        string shot = Path.Combine(_folder.FullName, "gallery.png");
        double frameMs;
        // A target rate of 0 leaves the frame rate uncapped, so the time measured below is work
        // and not waiting.
        using (var engine = new GameEngine(new EngineOptions { Backend = new RaylibBackend(new RaylibBackendOptions { Audio = false, TargetFrameRate = 0 }) }))
        {
            GalleryScene.Load(engine);
            // One frame runs before the clock starts, which keeps first-frame costs out of the
            // average.
            engine.Step(1f / 60f);
            var clock = Stopwatch.StartNew();
            const int Frames = 40;
            for (int i = 0; i < Frames; i++)
            {
                engine.Step(1f / 60f);
            }

            frameMs = clock.Elapsed.TotalMilliseconds / Frames;
            ((RaylibBackend)engine.Backend).RequestScreenshotOnLastFrame(shot);
            engine.Application.RequestQuit();
            engine.Step(1f / 60f);
        }

        output.WriteLine($"gallery frame time under this display: {frameMs:F1} ms");
        var png = PngPixels.Load(shot);
        // Called only after the window's engine is disposed, because Marks starts an engine of its
        // own and the engine keeps one ambient instance.
        var marks = Marks();
        Assert.True(png.DistinctColors() > 2000, $"the picture has only {png.DistinctColors()} colours");

        Assert.True(Count(png, marks["ground"], 6, c => c.G > c.R + 20 && c.G > c.B + 20) > 60, "the terrain in front should be grass green");
        // A radius of 6 gives 13 × 13 = 169 pixels, of which more than 60 must be red. The other
        // limits are likewise shares of their squares.
        Assert.True(Count(png, marks["Lit Sphere"], 6, c => c.R > 150 && c.R > (c.G * 2) && c.R > (c.B * 2)) > 60, "the lit sphere should be red");
        Assert.True(Count(png, marks["figure"], 5, c => c.B > 150 && c.B > c.R + 60) > 40, "the blue figure's chest should be blue");
        Assert.True(Count(png, marks["Star Icon"], 6, c => c.R > 200 && c.G > 140 && c.B < 90) > 60, "the star sprite should be gold");
        // The line is thin and crosses only part of the square, hence the low limit.
        Assert.True(Count(png, marks["arc"], 6, c => c.R > 180 && c.B > 140 && c.G < 120) > 10, "the trajectory line should be magenta");
        Assert.True(Count(png, marks["Fire"], 14, c => c.R > 200 && c.G > 70 && c.G < 210 && c.B < 110) > 40, "the fire's particles should be orange");
        // Letters are mostly gaps, so the square is wide, 81 pixels a side, and a few white ones
        // suffice.
        Assert.True(Count(png, marks["Title"], 40, c => c.R > 225 && c.G > 225 && c.B > 225) > 40, "the world text should show white letters");

        // The translucent blue sphere over the opaque red box: both show through at the overlap.
        Assert.True(Count(png, marks["glass"], 3, c => c.B > 70 && c.R > 60 && c.G < c.R) > 20, "the glass sphere should blend over the red box");
        Assert.True(Count(png, marks["box alone"], 3, c => c.R > 120 && c.R > c.B * 2) > 20, "the box beside the glass should stay red");
    }

    /// <summary>Screen pixels (y from the top, as in the file) of the places checked, found headless.</summary>
    private static Dictionary<string, (int X, int Y)> Marks()
    {
        using var host = new TestHost();
        var scene = GalleryScene.Load(host.Engine);
        // Read after the scene is loaded, since the scene supplies the main camera.
        var camera = Camera.Main!;
        var result = new Dictionary<string, (int X, int Y)>();
        void Mark(string name, Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world);
            // Turns the camera's y, counted from the bottom, into the picture's y from the top.
            result[name] = ((int)p.X, camera.PixelHeight - (int)p.Y);
        }

        // Looks at root objects only and throws if the name is missing or used twice, so a renamed
        // object fails here and not as a wrong colour.
        SceneObject Named(string name) => scene.GetRootObjects().Single(o => o.Name == name);

        // The height comes from the terrain itself, so the mark stays on the surface if the ground
        // is reshaped.
        Mark("ground", new Vector3(0f, GalleryTerrain.WorldHeight(0f, -2.5f), -2.5f));
        Mark("Lit Sphere", Named("Lit Sphere").Transform.Position);
        Mark("figure", FigureKit.Find(Named("Figure 0"), FigureBone.Spine)!.Position + new Vector3(0f, 0.3f, 0f));
        Mark("Star Icon", Named("Star Icon").Transform.Position);
        // Index 20 needs a line of at least 21 points.
        Mark("arc", Named("Trajectory Line").GetComponent<LineRenderer>()!.GetPosition(20));
        Mark("Fire", Named("Fire").Transform.Position + new Vector3(0f, 0.45f, 0f));
        Mark("Title", Named("Title").Transform.Position);
        Mark("glass", Named("Glass Sphere").Transform.Position);
        // Shifted off the box's centre to a part that the glass sphere does not cover.
        Mark("box alone", Named("Opaque Box").Transform.Position - new Vector3(0.65f, 0f, 0.2f));
        return result;
    }

    /// <summary>
    /// The square is cut to the picture, so a mark near an edge has fewer pixels with which to
    /// reach its limit.
    /// </summary>
    private static int Count(PngPixels png, (int X, int Y) at, int radius, Func<Raylib_cs.Color, bool> match)
    {
        int n = 0;
        for (int y = Math.Max(0, at.Y - radius); y <= Math.Min(png.Height - 1, at.Y + radius); y++)
        {
            for (int x = Math.Max(0, at.X - radius); x <= Math.Min(png.Width - 1, at.X + radius); x++)
            {
                if (match(png[x, y]))
                {
                    n++;
                }
            }
        }

        return n;
    }
}
