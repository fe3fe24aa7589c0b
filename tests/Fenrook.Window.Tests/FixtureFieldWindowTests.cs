using System.Numerics;
using Fenrook.Battle.Damage;
using Fenrook.Content.Battlefield;
using Fenrook.Engine;
using Fenrook.Engine.Raylib;

namespace Fenrook.Window.Tests;

public sealed class FixtureFieldWindowTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("fenrook-field-");

    public void Dispose() => _folder.Delete(recursive: true);

    [DisplayFact]
    public void A_hit_shows_the_bar_and_the_number_over_the_stand_in_and_the_crates_pieces_fly()
    {
        string shot = Path.Combine(_folder.FullName, "field.png");
        (int X, int Y) bar, number;
        List<(int X, int Y)> pieces;
        // The fixed seed keeps the engine's random choices the same from run to run.
        using (var engine = new GameEngine(new EngineOptions { Backend = new RaylibBackend(new RaylibBackendOptions { Audio = false }), Seed = 7 }))
        {
            engine.Scenes.Register("BattleScene", _ => { });
            engine.Scenes.SetActiveScene(engine.Scenes.LoadScene("BattleScene").Scene);
            var field = FixtureField.Build();
            for (int i = 0; i < 30; i++)
            {
                engine.Step(1f / 60f);
            }

            var blue = field.StandIns[0];
            blue.TakeDamage(new DamageInfo { Damage = 40f, WorldPosition = blue.Body.Transform.Position + Vector3.UnitY });
            ((IDamageable)field.Props.ActiveProps[0]).TakeDamage(new DamageInfo { WorldPosition = field.Crate.Transform.Position + new Vector3(0f, 0.5f, -0.6f) });
            // About 0.43 s after the hits, the bar and number must still be showing. Changing this
            // count also changes where the pieces are.
            for (int i = 0; i < 26; i++)
            {
                engine.Step(1f / 60f);
            }

            var camera = field.MainCamera;
            // Read while the objects still exist. One more step follows before the picture is
            // saved, and the search radius takes up the movement in it. The bar is probed a
            // quarter unit left of its pivot, where the fill is expected.
            bar = Screen(camera, blue.Pivot.Position + new Vector3(-0.25f, 0f, 0f));
            number = Screen(camera, field.Counters.ActiveCounters[0].View.Transform.Position);
            pieces = [.. field.Crate.BrokenRigidbodies.Select(b => Screen(camera, b.Transform.Position))];
            ((RaylibBackend)engine.Backend).RequestScreenshotOnLastFrame(shot);
            engine.Application.RequestQuit();
            engine.Step(1f / 60f);
        }

        if (Environment.GetEnvironmentVariable("FENROOK_SHOT_DIR") is { Length: > 0 } keep)
        {
            File.Copy(shot, Path.Combine(keep, "fixture-field.png"), overwrite: true);
        }

        var png = PngPixels.Load(shot);
        Assert.True(Near(png, bar, 12, p => p.G > 150 && p.B < 120 && p.G > p.B + 60), $"a health fill near {bar}");
        Assert.True(Near(png, bar, 12, p => p.R < 60 && p.G < 60 && p.B < 70), $"the bar's dark base near {bar}");
        Assert.True(Near(png, number, 14, p => p.R > 235 && p.G > 235 && p.B > 235), $"the number's white text near {number}");
        // Four matching pieces are enough, so some may be hidden or out of view.
        Assert.True(
            pieces.Count(at => Near(png, at, 6, p => p.R > p.G + 25 && p.G > p.B + 20 && p.R > 110)) >= 4,
            $"wooden pieces at {string.Join(", ", pieces)}");
    }

    /// <summary>Pixels from the top left, as in the file.</summary>
    private static (int X, int Y) Screen(Camera camera, Vector3 world)
    {
        // The camera counts y from the bottom and the picture from the top: in a height of 720, a
        // y of 500 becomes 220.
        var p = camera.WorldToScreenPoint(world);
        return ((int)p.X, camera.PixelHeight - (int)p.Y);
    }

    /// <summary>
    /// The square is 2 × radius + 1 pixels wide and cut to the picture. A point further outside
    /// than the radius leaves nothing to search and gives false.
    /// </summary>
    private static bool Near(PngPixels png, (int X, int Y) at, int radius, Func<Raylib_cs.Color, bool> match)
    {
        for (int y = Math.Max(0, at.Y - radius); y <= Math.Min(png.Height - 1, at.Y + radius); y++)
        {
            for (int x = Math.Max(0, at.X - radius); x <= Math.Min(png.Width - 1, at.X + radius); x++)
            {
                if (match(png[x, y]))
                {
                    return true;
                }
            }
        }

        return false;
    }
}
