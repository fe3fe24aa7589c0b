/*
 * Draws the matchmaking and result screens in a real window and checks the saved pictures by
 * counting pixels near an expected colour. Each test hands Shoot a callback; Shoot creates the
 * engine, runs the callback, saves the last frame and returns its pixels. In the callback, Screen
 * comes first because it supplies the scene, camera and canvas, and Run then steps frames until
 * the animation under test is done. Pixel rectangles are in window coordinates, two thirds of the
 * canvas units.
 */
using Fenrook.Art;
using Fenrook.Battle;
using Fenrook.Battle.ResultScreen;
using Fenrook.Content.Battle;
using Fenrook.Engine;
using Fenrook.Engine.Raylib;
using Fenrook.Levels;
using Fenrook.Logging;
using Fenrook.Matchmaking;

namespace Fenrook.Window.Tests;

public sealed class BattleScreenWindowTests : IDisposable
{
    private static readonly Color Paper = new(0.96f, 0.94f, 0.88f, 1f);
    private static readonly Color Ink = new(0.09f, 0.10f, 0.14f, 1f);

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("fenrook-battle-ui-");

    public void Dispose() => _folder.Delete(recursive: true);

    [DisplayFact]
    public void The_matchmaking_screen_shows_both_badges_with_the_opponent_slid_in()
    {
        var png = Shoot("matchmaking.png", engine =>
        {
            var canvas = Screen(engine);
            var view = MatchmakingScreenBuilder.Build(canvas.Transform);
            var config = new MatchmakingConfig([new MatchmakingEntry("KettleBaron", SpriteArt.Avatar(1))], [], shufflesCount: 1, endDelay: 0.5f);
            var service = new MatchmakingService(config, view, new BattleModel(), new PrefixedLoggerFactory());
            // Held as a task and not awaited, because this same thread has to step the frames the
            // show needs.
            var show = service.ShowMatchmakingScreenAsync(new LevelConfig(), CancellationToken.None).AsTask();
            // At most 240 frames, 4 s of game time. Run returns quietly at the limit, so the next
            // assert is what catches a show that never finished.
            Run(engine, () => show.IsCompleted, 240);
            Assert.True(show.IsCompletedSuccessfully);
        });

        // The canvas is 1920 × 1080 scaled by 2/3: the enemy badge is in its slot right of the middle.
        Assert.True(CountNear(png, 820, 230, 940, 330, Paper) > 2000, "the enemy badge's card in its slot");
        Assert.True(CountNear(png, 820, 420, 960, 470, Ink) > 150, "the enemy's name");
        Assert.True(CountNear(png, 820, 170, 960, 310, Palette.Team(1)) > 800, "the enemy's avatar");
        Assert.True(CountNear(png, 260, 170, 400, 310, Palette.Team(0)) > 800, "the player's avatar");
    }

    [DisplayFact]
    public void The_progression_screen_shows_the_picture_partly_uncovered_and_the_percentage()
    {
        // Declared outside the callback so that the label and fill can still be read after Shoot
        // has disposed the engine.
        UIBattleResultScreenView? view = null;
        var png = Shoot("progression.png", engine =>
        {
            var canvas = Screen(engine);
            view = ResultScreenBuilder.Build(canvas.Transform);
            view.SetEnemyBadge("KettleBaron", SpriteArt.Avatar(1));
            var won = view.ShowPlayerWonAsync(CancellationToken.None).AsTask();
            Run(engine, () => won.IsCompleted, 400);
            // The task is dropped because the next line watches the label instead. An unknown
            // silhouette name passes null as the locked picture.
            _ = view.ShowCharacterProgressionAsync("Grenadier", "Lobs a shell that blows the ground apart.", SpriteNames.TryGet("silhouette/2", out var locked) ? locked : null, SpriteArt.Avatar(2), 30, 60, CancellationToken.None).AsTask();
            Run(engine, () => view.CharacterProgressionPercentage!.Content == "60%", 400);
            // A further third of a second after the label reads 60%, before the picture is judged.
            for (int i = 0; i < 20; i++)
            {
                engine.Step(1f / 60f);
            }
        });

        Assert.Equal("60%", view!.CharacterProgressionPercentage!.Content);
        // The fill is the share still covered: 1 - 60 / 100 = 0.4.
        Assert.Equal(0.4f, view.CharacterProgressionLockedImage!.FillAmount, 4);

        // The picture: its left 60 % shows the team colour, the right 40 % the silhouette.
        // The picture spans about x 557 to 723 and y 290 to 457 of the 1280 × 720 shot.
        Assert.True(CountNear(png, 560, 320, 600, 420, Palette.Team(2)) > 300, "the uncovered left part of the picture");
        // The counterpart of the check before it: without it, a picture with no cover at all would
        // pass.
        Assert.True(CountNear(png, 670, 320, 715, 420, Palette.Team(2)) < 20, "the covered right part of the picture");
        Assert.True(CountNear(png, 580, 470, 700, 515, Ink) > 150, "the percentage");
    }

    private static Canvas Screen(GameEngine engine)
    {
        // The setup callback is empty, and the scene is made active before the camera and canvas
        // are created. Keep that order.
        engine.Scenes.Register("BattleUi", _ => { });
        var op = engine.Scenes.LoadScene("BattleUi");
        engine.Scenes.SetActiveScene(op.Scene);
        var cameraObject = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().ClearColor = new Color(0.3f, 0.5f, 0.3f, 1f);
        return new SceneObject("Canvas").AddComponent<Canvas>();
    }

    private static void Run(GameEngine engine, Func<bool> done, int maxFrames)
    {
        // The condition is asked before each step, so work that is already done costs no frame.
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            engine.Step(1f / 60f);
        }
    }

    private PngPixels Shoot(string name, Action<GameEngine> build)
    {
        string shot = Path.Combine(_folder.FullName, name);
        using (var engine = new GameEngine(new EngineOptions { Backend = new RaylibBackend(new RaylibBackendOptions { Audio = false }) }))
        {
            // Has to be in place before build starts its async work. Declared inside the block, it
            // is disposed before the engine.
            using var mainThread = FrameScheduler.For(engine).Context.Install();
            build(engine);
            ((RaylibBackend)engine.Backend).RequestScreenshotOnLastFrame(shot);
            // Quitting makes the next step the last frame, the one the screenshot was requested
            // for. The file is read only after the engine is disposed.
            engine.Application.RequestQuit();
            engine.Step(1f / 60f);
        }

        // Names an existing folder in which a copy is kept, since Dispose deletes the original.
        string keep = Environment.GetEnvironmentVariable("FENROOK_KEEP_BATTLE_SHOTS") ?? string.Empty;
        if (keep.Length > 0)
        {
            File.Copy(shot, Path.Combine(keep, name), overwrite: true);
        }

        return PngPixels.Load(shot);
    }

    /// <summary>
    /// Each channel may be off by 14 of 255 and alpha is ignored. Paper's red of 0.96 is about 245,
    /// so a red of 235 passes and 225 does not.
    /// </summary>
    private static bool Near(Color expected, Raylib_cs.Color actual) =>
        Math.Abs(Color.ToByte(expected.R) - actual.R) <= 14 && Math.Abs(Color.ToByte(expected.G) - actual.G) <= 14 && Math.Abs(Color.ToByte(expected.B) - actual.B) <= 14;

    /// <summary>
    /// The right and bottom edges are excluded: 820, 230 to 940, 330 covers 120 × 100 = 12000
    /// pixels.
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
