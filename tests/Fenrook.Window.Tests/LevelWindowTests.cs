/*
 * Renders each level in its own engine and window, saves the last frame as a PNG, then judges that
 * file by its colours. The scene is built in a registered callback, stepped a few frames and
 * checked for a LevelView before the shot is requested. The pixel checks run only after the engine
 * is disposed.
 */
using System.Numerics;
using Fenrook.Art;
using Fenrook.Content.World;
using Fenrook.Engine;
using Fenrook.Engine.Raylib;
using Fenrook.Levels;

namespace Fenrook.Window.Tests;

/// <summary>Each authored level drawn in the window from the player's side; pictures kept in the temp folder.</summary>
public sealed class LevelWindowTests
{
    /// <summary>
    /// Names serve as test data, lookup key and picture file name, so they must be unique: Single
    /// throws on a duplicate.
    /// </summary>
    public static TheoryData<string> Levels() => [.. WorldLevels.All.Select(l => l.Name)];

    [DisplayTheory]
    [MemberData(nameof(Levels))]
    public void A_level_shows_its_ground_props_and_sky(string name)
    {
        string folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "fenrook-levels")).FullName;
        string shot = Path.Combine(folder, name + ".png");
        var level = WorldLevels.All.Single(l => l.Name == name);
        using (var engine = new GameEngine(new EngineOptions { Backend = new RaylibBackend(new RaylibBackendOptions { Audio = false }) }))
        {
            var catalog = AssetCatalog.For(engine);
            WorldContent.Register(catalog);
            engine.Scenes.Register("Level", scene =>
            {
                var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
                var camera = cameraObject.AddComponent<Camera>();
                camera.FieldOfView = 50f;
                camera.ClearColor = Palette.Sky;
                cameraObject.Transform.Position = new Vector3(-4f, 7f, -17f);
                // Target minus position: the camera looks slightly down at the point (0, 1.5, 2).
                cameraObject.Transform.Forward = new Vector3(0f, 1.5f, 2f) - cameraObject.Transform.Position;
                WorldLight.Build(scene);
                EngineObject.Instantiate(catalog.GetTemplate(level.Guid));
            });
            engine.Scenes.SetActiveScene(engine.Scenes.LoadScene("Level").Scene);
            for (int i = 0; i < 5; i++)
            {
                engine.Step(1f / 60f);
            }

            Assert.Contains(engine.Scenes.ActiveScene!.GetRootObjects(), o => o.GetComponent<LevelView>() is not null);
            ((RaylibBackend)engine.Backend).RequestScreenshotOnLastFrame(shot);
            // The quit request makes the next step the last frame, the one the screenshot waits
            // for; without that step there would be no file to load.
            engine.Application.RequestQuit();
            engine.Step(1f / 60f);
        }

        var png = PngPixels.Load(shot);
        var colours = new Dictionary<int, int>();
        for (int y = 0; y < png.Height; y += 8)
        {
            for (int x = 0; x < png.Width; x += 8)
            {
                var c = png[x, y];
                // Keeps 16 shades a channel, packed into 12 bits, so slight shading does not count
                // as a new colour: (135, 206, 235) gives 8, 12 and 14, key 3784.
                int key = (c.R / 16) | ((c.G / 16) << 4) | ((c.B / 16) << 8);
                colours[key] = colours.GetValueOrDefault(key) + 1;
            }
        }

        int samples = colours.Values.Sum();
        Assert.True(colours.Count > 20, $"{name}: only {colours.Count} colours");
        Assert.True(colours.Values.Max() < samples * 0.6, $"{name}: one colour covers most of the picture");
        // Rows count from the top, so this pixel is near the bottom edge, where the ground is
        // closest to the camera.
        var ground = png[png.Width / 2, png.Height - 40];
        Assert.True(ground.G > ground.B, $"{name}: the near ground should be green, is {ground.R},{ground.G},{ground.B}");
    }
}
