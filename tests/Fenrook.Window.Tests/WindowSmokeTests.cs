/*
 * Runs the app and the engine end to end, in a window and headless. The window tests save a
 * picture on the last frame and check its pixels, or read what the engine reports about size,
 * focus and closing. Positions in the lit scene come from SphereSidesOnScreen, which loads the
 * same scene headless, and ShotWithCollider makes the pair of pictures for the debug drawing test.
 * The headless tests check exit codes, logged errors and the data folder.
 */
using Fenrook.App;
using Fenrook.Engine;
using Fenrook.Engine.Raylib;
using Fenrook.Testing;

namespace Fenrook.Window.Tests;

public sealed class WindowSmokeTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("fenrook-window-");

    public void Dispose() => _folder.Delete(recursive: true);

    [DisplayFact]
    public void The_app_draws_the_placeholder_scene_for_60_frames_and_saves_a_picture_of_it()
    {
        // Neither "shots" nor "data" exists yet; the app has to create both.
        string shot = Path.Combine(_folder.FullName, "shots", "last.png");
        string data = Path.Combine(_folder.FullName, "data");

        int code = AppRunner.Run(AppOptions.Parse(["--frames", "60", "--screenshot", shot, "--data-dir", data]), _ => null);

        Assert.Equal(0, code);
        Assert.True(Directory.Exists(data));
        var png = PngPixels.Load(shot);
        Assert.Equal(1280, png.Width);
        Assert.Equal(720, png.Height);
        // A blank or single-colour window would have the right size too, so the number of colours
        // shows that a scene was drawn.
        Assert.True(png.DistinctColors() > 50, $"the screenshot has only {png.DistinctColors()} colours");
    }

    [DisplayFact]
    public void The_lit_scene_shows_sky_ground_and_shaded_shapes_where_the_camera_puts_them()
    {
        string shot = Path.Combine(_folder.FullName, "scene.png");
        using (var engine = new GameEngine(new EngineOptions { Backend = new RaylibBackend(new RaylibBackendOptions { Audio = false }) }))
        {
            PlaceholderScene.Load(engine);
            ((RaylibBackend)engine.Backend).RequestScreenshotOnLastFrame(shot);
            // An ordinary step comes first; the quit request makes the next one the last frame,
            // which is the one saved.
            engine.Step(1f / 60f);
            engine.Application.RequestQuit();
            engine.Step(1f / 60f);
        }

        var png = PngPixels.Load(shot);
        // Both samples are on the middle column, one near the top edge and one near the bottom of
        // the 720 rows.
        var sky = png[640, 20];
        var ground = png[640, 650];
        Assert.True(sky.B > sky.G && sky.B > sky.R, $"sky at the top should be blue, is {sky.R},{sky.G},{sky.B}");
        Assert.True(ground.G > ground.R && ground.G > ground.B, $"ground at the bottom should be green, is {ground.R},{ground.G},{ground.B}");

        // The red sphere left of centre, lit from the right: its right side is the brighter.
        var (left, right) = SphereSidesOnScreen();
        // Compares the sides with each other instead of with fixed values, so a change in overall
        // brightness matters less than the direction of the light.
        Assert.True(png[right.X, right.Y].R > png[left.X, left.Y].R + 20, "the sphere's lit side should face the light");
        Assert.True(png[right.X, right.Y].R > png[right.X, right.Y].G * 2, "the sphere should be red");
    }

    /// <summary>Pixels (y from the top, as in the file) just inside the sphere's left and right edges, found headless.</summary>
    private static ((int X, int Y) Left, (int X, int Y) Right) SphereSidesOnScreen()
    {
        // These pixels are looked up in the window's picture, so the headless camera has to have
        // the same pixel size as the window.
        using var host = new TestHost();
        var scene = PlaceholderScene.Load(host.Engine);
        var sphere = scene.GetRootObjects().Single(o => o.Name == "Sphere").Transform.Position;
        var camera = Camera.Main!;
        // Steps 0.55 units along the world's x axis, which must run left to right in the camera's
        // view for the names to hold.
        var left = camera.WorldToScreenPoint(sphere - new System.Numerics.Vector3(0.55f, 0f, 0f));
        var right = camera.WorldToScreenPoint(sphere + new System.Numerics.Vector3(0.55f, 0f, 0f));
        int height = camera.PixelHeight;
        return (((int)left.X, height - (int)left.Y), ((int)right.X, height - (int)right.Y));
    }

    [DisplayFact]
    public void The_physics_debug_draw_shows_over_the_scene_only_when_asked()
    {
        // The first engine is disposed before the second starts, because ShotWithCollider owns its
        // engine and returns only a path.
        var plain = PngPixels.Load(ShotWithCollider(debugDraw: false));
        var debug = PngPixels.Load(ShotWithCollider(debugDraw: true));

        int changed = 0;
        for (int y = 0; y < plain.Height; y++)
        {
            for (int x = 0; x < plain.Width; x++)
            {
                var a = plain[x, y];
                var b = debug[x, y];
                // Sums the three channel differences, so small rendering noise is ignored: a shift
                // of 20 in each gives 60 and does not count, while 25 in each gives 75 and does.
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60)
                {
                    changed++;
                }
            }
        }

        Assert.True(changed > 200, $"only {changed} pixels show the collider's wireframe");
    }

    /// <summary>
    /// Renders the placeholder scene with an added collider and returns the picture's path. The two
    /// runs differ in the debug flag alone, so changed pixels come from the debug drawing.
    /// </summary>
    private string ShotWithCollider(bool debugDraw)
    {
        // The flag is part of the name, so the second picture does not overwrite the first.
        string shot = Path.Combine(_folder.FullName, $"debug-{debugDraw}.png");
        using var engine = new GameEngine(new EngineOptions { Backend = new RaylibBackend(new RaylibBackendOptions { Audio = false }) });
        PlaceholderScene.Load(engine);
        var probe = new SceneObject("probe");
        // Four units straight ahead of the camera with a radius of 1, so it is in view. It has no
        // renderer, and without a rigid body it stays where it is put.
        probe.Transform.Position = Camera.Main!.Transform.Position + (Camera.Main.Transform.Forward * 4f);
        probe.AddComponent<SphereCollider>().Radius = 1f;
        PhysicsSystem.For(engine).DebugDraw = debugDraw;
        ((RaylibBackend)engine.Backend).RequestScreenshotOnLastFrame(shot);
        engine.Step(1f / 60f);
        engine.Application.RequestQuit();
        engine.Step(1f / 60f);
        return shot;
    }

    [DisplayFact]
    public void Closing_raises_quit_before_the_scenes_are_torn_down()
    {
        var order = new List<string>();
        // No using here: disposing the engine is the act being checked.
        var engine = new GameEngine(new EngineOptions { Backend = new RaylibBackend(new RaylibBackendOptions { Audio = false }) });
        PlaceholderScene.Load(engine);
        engine.Application.Quitting += () => order.Add("quit");
        // The component and the event handler write to one list, which is what makes their order
        // comparable.
        new SceneObject("watcher").AddComponent<TeardownRecorder>().Order = order;
        engine.Step(1f / 60f);

        engine.Dispose();

        // Components hear of the quit first, then the application's event is raised, and objects
        // are destroyed last.
        Assert.Equal(["quit-component", "quit", "destroy"], order);
    }

    [DisplayFact]
    public void The_window_reports_its_size_and_focus_to_the_engine()
    {
        // A size other than the 1280 × 720 seen in the app's picture, so the numbers below must
        // come from these options.
        using var engine = new GameEngine(new EngineOptions { Backend = new RaylibBackend(new RaylibBackendOptions { Width = 640, Height = 360, Audio = false }) });

        engine.Step(1f / 60f);

        var world = RenderWorld.For(engine);
        Assert.Equal(640, world.ScreenWidth);
        Assert.Equal(360, world.ScreenHeight);
        Assert.False(engine.Application.IsQuitRequested);
        Assert.True(engine.Application.HasFocus, "focus");
        Assert.False(engine.Application.IsPaused);
        // One step draws one frame, even though no scene was loaded.
        Assert.Equal(1, ((RaylibBackend)engine.Backend).RenderedFrames);
    }

    [Fact]
    public void The_app_runs_headless_for_a_given_number_of_frames()
    {
        var log = new CapturingLogBackend();
        // The log backend is static, so the old one is kept and put back in the finally block;
        // otherwise later tests would log into this list.
        var previous = ConsoleLog.Backend;
        ConsoleLog.Backend = log;
        try
        {
            int code = AppRunner.Run(AppOptions.Parse(["--headless", "--frames", "3", "--data-dir", _folder.FullName]), _ => null);

            Assert.Equal(0, code);
            // An exit code of 0 is not enough: logged errors and exceptions fail the run as well.
            Assert.Equal(0, log.Count(LogSink.Error) + log.Count(LogSink.Exception));
        }
        finally
        {
            ConsoleLog.Backend = previous;
        }
    }

    [Fact]
    public void The_data_folder_comes_from_the_environment_when_no_flag_is_given()
    {
        string data = Path.Combine(_folder.FullName, "from-env");

        // The second argument is the app's variable lookup. It answers for one name only, so the
        // process's environment is left untouched.
        int code = AppRunner.Run(AppOptions.Parse(["--headless", "--frames", "1"]), name => name == "FENROOK_DATA_DIR" ? data : null);

        Assert.Equal(0, code);
        Assert.True(Directory.Exists(data));
    }

    private sealed class TeardownRecorder : Component
    {
        /// <summary>
        /// Starts as an empty list and is replaced by the test's shared one right after the
        /// component is added.
        /// </summary>
        public List<string> Order { get; set; } = [];

        protected override void OnApplicationQuit() => Order.Add("quit-component");

        protected override void OnDestroy() => Order.Add("destroy");
    }
}
