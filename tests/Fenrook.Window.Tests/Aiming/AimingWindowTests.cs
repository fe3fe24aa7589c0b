/*
 * Renders a half-finished aiming drag in a real window and checks both the angle texts and the
 * picture. The test wires the aiming service by hand to fixture views and stub squads, feeds it
 * touches, ticks it beside the engine's frames and takes a screenshot on the last one. Ball
 * positions and texts are gathered while the engine is alive; the picture is judged after it is
 * disposed. IsBright and CountBright do the pixel checks.
 */
using System.Numerics;
using Fenrook.Battle.CharacterAim;
using Fenrook.Content.Aim;
using Fenrook.Engine;
using Fenrook.Engine.Raylib;
using Fenrook.Levels;
using Fenrook.Logging;

namespace Fenrook.Window.Tests.Aiming;

public sealed class AimingWindowTests : IDisposable
{
    private static readonly Color Ground = new(0.18f, 0.32f, 0.16f, 1f);

    /// <summary>
    /// Holds the screenshot; xUnit creates a new instance of the class per test, so Dispose removes
    /// the folder after the test that used it.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("fenrook-aim-");

    public void Dispose() => _folder.Delete(recursive: true);

    [DisplayFact]
    public void Mid_drag_the_window_shows_the_balls_and_the_bars_angles()
    {
        string shot = Path.Combine(_folder.FullName, "aim.png");
        var balls = new List<Vector2>();
        string horizontal;
        string vertical;
        // The block ends the engine before the picture is loaded, so whatever the assertions need
        // from live objects is copied to locals inside it.
        using (var engine = new GameEngine(new EngineOptions { Backend = new RaylibBackend(new RaylibBackendOptions { Audio = false }) }))
        {
            engine.Scenes.Register("Aim", _ => { });
            engine.Scenes.SetActiveScene(engine.Scenes.LoadScene("Aim").Scene);
            new SceneObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50f, 30f, 0f);
            var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            var camera = main.AddComponent<Camera>();
            main.Transform.Position = new Vector3(-1.5f, 2.2f, -3.5f);
            main.Transform.Rotation = Rotations.LookRotation(new Vector3(0.3f, -0.25f, 1f));
            var ground = new SceneObject("Ground");
            ground.AddComponent<MeshFilter>().Mesh = MeshBuilder.Grid(60f, 60f, 4, 4);
            ground.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Lit, "Ground") { Color = Ground };

            var ui = AimFixtures.BuildUi();
            var view = AimFixtures.BuildTrajectoryView("PlayerTrajectory", AimFixtures.BallTemplate(AimFixtures.PlayerBallColor));
            view.SceneObject.SetActive(false);
            var squads = new WindowAimSquads();
            var logger = new PrefixedLoggerFactory();
            var inputAB = new InputABService(ui.VerticalBar, ui.HorizontalBar, [new RegularPlayerAimingInputConfig()]);
            var service = new CharacterAimService(new TrajectoryController(view, null, logger), squads, inputAB, new NoLevel(), logger);
            var input = new RegularPlayerAimingInput(new Vector2(300f), 0.5f, ui.CancelView);
            // The squad is selected and the input initialised before aiming is enabled with that
            // input; the touches come last.
            service.SelectSquad(squads.Player);
            input.Init();
            service.EnableSquadAiming(input);

            // Mid-drag: 100 pixels right and 100 up from the touch-down, then the late ticks of a few frames.
            input.ProcessTouch(TouchPhase.Began, new Vector2(640f, 360f));
            input.ProcessTouch(TouchPhase.Moved, new Vector2(740f, 460f));
            // No Ended touch is sent, so the drag is still open here. Thirty frames of 1/60 s give
            // the view half a second to follow the new angles.
            for (int i = 0; i < 30; i++)
            {
                // Nothing else in this test ticks the service, so it is called by hand, ahead of
                // the step that draws its result.
                service.LateTick();
                engine.Step(1f / 60f);
            }

            service.LateTick();
            ((RaylibBackend)engine.Backend).RequestScreenshotOnLastFrame(shot);
            // Quit is requested after the screenshot and before the step, which makes this step
            // the last frame, the one the picture is taken on.
            engine.Application.RequestQuit();
            engine.Step(1f / 60f);
            for (int i = 0; i < view.Balls.Count; i++)
            {
                // Unused balls are inactive, and only those with an offset below 0.6 are kept,
                // which limits the check to the start of the path.
                if (view.Balls[i].SceneObject.ActiveSelf && view.BallOffsets[i] < 0.6f)
                {
                    // Screen points count up from the bottom while picture rows count down from
                    // the top. In a picture 720 high, a Y of 500 becomes row 220.
                    var p = camera.WorldToScreenPoint(view.Balls[i].Position);
                    balls.Add(new Vector2(p.X, camera.PixelHeight - p.Y));
                }
            }

            horizontal = ui.Texts.Horizontal.Content;
            vertical = ui.Texts.Vertical.Content;
        }

        // Naming a path in this variable keeps a copy of the picture. The copy precedes the
        // assertions, so it survives a failed one, whereas the temporary folder is deleted.
        string keep = Environment.GetEnvironmentVariable("FENROOK_KEEP_SHOT") ?? string.Empty;
        if (keep.Length > 0)
        {
            File.Copy(shot, keep, overwrite: true);
        }

        Assert.Equal("H: 8°", horizontal);
        Assert.Equal("V: 39°", vertical);
        var png = PngPixels.Load(shot);
        Assert.True(balls.Count >= 4, $"{balls.Count} balls in the first part of the path");
        foreach (var ball in balls)
        {
            Assert.True(IsBright(png, (int)ball.X, (int)ball.Y), $"a ball should be drawn at {ball}");
        }

        // The bar sits at the bottom centre: 560 × 120 reference units scaled by 2/3; its texts are white.
        Assert.True(CountBright(png, 440, 620, 840, 700) > 150, "the bar's angle texts");
    }

    /// <summary>
    /// Searches the 5 by 5 block around a point, which tolerates rounding of the projected
    /// position, and clamps at the borders. The ground's base colour is about 46, 82, 41 out of
    /// 255, far under these thresholds.
    /// </summary>
    private static bool IsBright(PngPixels png, int x, int y)
    {
        for (int dy = -2; dy <= 2; dy++)
        {
            for (int dx = -2; dx <= 2; dx++)
            {
                var c = png[Math.Clamp(x + dx, 0, png.Width - 1), Math.Clamp(y + dy, 0, png.Height - 1)];
                if (c.R > 150 && c.G > 140 && c.B > 110)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// The right and bottom bounds are exclusive, so 440 to 840 by 620 to 700 covers 400 × 80
    /// pixels. Coordinates are not clamped here; the rectangle must lie inside the picture.
    /// </summary>
    private static int CountBright(PngPixels png, int x0, int y0, int x1, int y1)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var c = png[x, y];
                if (c.R > 200 && c.G > 200 && c.B > 200)
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>
    /// Reports no current level, so the service aims without a level config.
    /// </summary>
    private sealed class NoLevel : IAimingLevelSource
    {
        public LevelConfig? CurrentLevelConfig => null;
    }
}
