/*
 * Draws painted craters and a flying harpoon's rope in a real window, then checks their colours in
 * the saved picture. Build sets up camera, light and flat terrain as the scene's loader; the test
 * adds the harpoon and the craters, and lets 40 steps pass. World points are projected to pixels
 * while the engine is alive, and the picture is read after it is disposed. Near gives the thin
 * rope a small margin around its projected points.
 */
using System.Numerics;
using Fenrook.Battle.Damage;
using Fenrook.Battle.Projectiles;
using Fenrook.Battle.Terrain;
using Fenrook.Content.Shooting;
using Fenrook.Engine;
using Fenrook.Engine.Raylib;

namespace Fenrook.Window.Tests;

public sealed class ShootingWindowTests : IDisposable
{
    /// <summary>
    /// Ground points used twice: to paint and lower the terrain, and later to find the same spots
    /// in the picture.
    /// </summary>
    private static readonly Vector3[] Craters = [new(-6f, 0f, 2f), new(0f, 0f, 5f), new(6f, 0f, 2f)];

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("fenrook-shooting-");

    public void Dispose() => _folder.Delete(recursive: true);

    [DisplayFact]
    public void Three_painted_craters_and_a_harpoons_rope_show_in_the_window()
    {
        string shot = Path.Combine(_folder.FullName, "craters.png");
        var crater = new (int X, int Y)[3];
        var rope = new List<(int X, int Y)>();
        using (var engine = new GameEngine(new EngineOptions { Backend = new RaylibBackend(new RaylibBackendOptions { Audio = false }) }))
        {
            engine.Scenes.Register("Craters", Build);
            engine.Scenes.SetActiveScene(engine.Scenes.LoadScene("Craters").Scene);
            // Single throws unless the scene has exactly one root object named "Terrain", so a
            // renamed or doubled terrain stops the test here.
            var view = engine.Scenes.ActiveScene!.GetRootObjects().Single(o => o.Name == "Terrain").GetComponent<FenrookTerrainView>()!;
            var harpoon = EngineObject.Instantiate(ShotTemplates.Harpoon().Root);
            harpoon.Transform.Position = new Vector3(-5f, 1.5f, -4f);
            var projectile = harpoon.GetComponent<HarpoonProjectileView>()!;
            projectile.Rope!.LineWidth = 0.12f;
            // The velocity is set straight on the body, so the harpoon flies without a launcher.
            projectile.Rigidbody!.LinearVelocity = new Vector3(6f, 4f, 3f);
            foreach (var p in Craters)
            {
                // The crater's paint and its lowered ground, as a mortar's explosion gives them.
                view.AddHeight(p, 2f, -1f);
                view.PaintColorLayer(p, 2.5f, 3, 1f);
            }

            // 40 steps of 1/60 s are two thirds of a second, in which the harpoon flies and the
            // rope follows.
            for (int i = 0; i < 40; i++)
            {
                engine.Step(1f / 60f);
            }

            var camera = Camera.Main!;
            for (int i = 0; i < 3; i++)
            {
                // The ground was lowered by 1, so the crater's centre now lies one unit under the
                // listed point. Projecting the old height would hit a different pixel.
                var s = camera.WorldToScreenPoint(Craters[i] + new Vector3(0f, -1f, 0f));
                crater[i] = ((int)s.X, camera.PixelHeight - (int)s.Y);
            }

            // Leaves out five points at either end of the rope. The picture is taken one step
            // after these are projected, so the rope may have moved slightly.
            foreach (var point in projectile.Rope.Points[5..^5])
            {
                var s = camera.WorldToScreenPoint(point);
                rope.Add(((int)s.X, camera.PixelHeight - (int)s.Y));
            }

            ((RaylibBackend)engine.Backend).RequestScreenshotOnLastFrame(shot);
            engine.Application.RequestQuit();
            engine.Step(1f / 60f);
        }

        // The test's own folder is deleted in Dispose; this copy stays in the temp folder for a
        // look by eye, and a later run overwrites it.
        File.Copy(shot, Path.Combine(Path.GetTempPath(), "fenrook-craters.png"), overwrite: true);
        var png = PngPixels.Load(shot);
        foreach (var (x, y) in crater)
        {
            var c = png[x, y];
            Assert.True(c.G < 110 && c.R < 140, $"the crater at {x},{y} should be scorched dark, is {c.R},{c.G},{c.B}");
        }

        var grass = png[640, 690];
        Assert.True(grass.G > grass.R, $"the field should be green, is {grass.R},{grass.G},{grass.B}");

        // Brown here means red clearly above blue with red and green both dark. More than half of
        // the points must match, so some may be hidden or have shifted.
        int onRope = rope.Count(p => Near(png, p.X, p.Y, c => c.R > c.B + 20 && c.R < 150 && c.G < 110));
        Assert.True(onRope > rope.Count / 2, $"only {onRope} of {rope.Count} rope points show the rope's brown");
    }

    /// <summary>
    /// Tries the 5 × 5 block around the point and stops at the first match.
    /// </summary>
    private static bool Near(PngPixels png, int x, int y, Func<Raylib_cs.Color, bool> test)
    {
        for (int dy = -2; dy <= 2; dy++)
        {
            for (int dx = -2; dx <= 2; dx++)
            {
                int px = x + dx, py = y + dy;
                // The bounds come before the read because the pixels lie in one row-major array: x
                // = -1 on row 1 would read the last pixel of row 0.
                if (px >= 0 && py >= 0 && px < png.Width && py < png.Height && test(png[px, py]))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().FieldOfView = 50f;
        cameraObject.Transform.Position = new Vector3(0f, 13f, -14f);
        // Target minus position: the camera looks along (0, -13, 17), down at the point (0, 0, 3).
        cameraObject.Transform.Forward = new Vector3(0f, 0f, 3f) - cameraObject.Transform.Position;
        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>().Intensity = 1.1f;
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        RenderWorld.For(scene.Engine!).AmbientLight = new Color(0.30f, 0.33f, 0.40f, 1f);
        // The height function returns the same value everywhere, so the terrain starts flat and
        // the craters are its only dips.
        TerrainTemplates.Build(null, null, (u, v) => 0.5f);
    }
}
