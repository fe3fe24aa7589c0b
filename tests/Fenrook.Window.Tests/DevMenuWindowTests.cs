/*
 * Walks through the debug menu with scripted keys in a real window and takes a picture at each
 * stop: menu closed, root page, Battle page and in-battle page. The test first steps frames until
 * the battle has added its page, since the later keys depend on it. At the last stop it also
 * copies the texts the GUI drew, with their colours and bounds, so that it can check both what was
 * requested and what reached the screen. The pictures are examined after the engine is disposed.
 */
using Fenrook.Debugging.Menu;
using Fenrook.Debugging.Menu.SubMenus;
using Fenrook.Engine;
using Fenrook.Engine.Raylib;
using Fenrook.RootScope;

namespace Fenrook.Window.Tests;

/// <summary>
/// The app in the development environment (what --dev switches on) in a real window under Xvfb,
/// in the game's own battle, whose scope adds the in-battle page.
/// Keys are scripted input merged into the window backend's poll. The pictures stay in the test
/// output folder (devmenu-*.png).
/// </summary>
public sealed class DevMenuWindowTests
{
    [DisplayFact]
    public void F1_opens_the_root_page_over_the_battle_then_B_the_Battle_page_and_I_the_in_battle_page()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        string before = Path.Combine(folder, "devmenu-closed.png");
        string root = Path.Combine(folder, "devmenu-root.png");
        string battle = Path.Combine(folder, "devmenu-battle.png");
        string inGame = Path.Combine(folder, "devmenu-battleingame.png");
        // The list keeps repeated texts, which the count of "129" below needs. The dictionary
        // keeps only the first rectangle for each text.
        var texts = new List<(string Text, Color Color)>();
        var lines = new Dictionary<string, Rect>();
        var data = Directory.CreateTempSubdirectory("fenrook-devmenu-window-");
        var backend = new RaylibBackend(new RaylibBackendOptions { Audio = false });
        // Set while the menu is open but used after the engine is gone, so it is declared outside
        // the block.
        Rect area;
        using (var engine = new GameEngine(new EngineOptions { Backend = backend, DataDirectory = data.FullName }))
        {
            // What the app does with --dev before it loads the bootstrap scene.
            PlatformInfo.For(engine).IsDevelopmentEnvironment = Fenrook.App.AppOptions.Parse(["--dev"]).Dev;
            BootstrapScene.Load(engine);
            int frames = 0;
            // Waits up to 600 frames, 10 s of game time, for the container to exist and its Battle
            // page to hold two elements. The counter rises only while that is not so; a time-out
            // leaves it at 601, which the assert below rejects.
            while (!(engine.Scenes.GetScene("BootstrapScene")?.FindComponent<ApplicationLifetimeScope>()?.Container is { } ready
                && ready.TryResolve<BattleMenu>(out var battlePage) && battlePage.Elements.Count == 2) && frames++ < 600)
            {
                engine.Step(1f / 60f);
            }

            Assert.True(frames < 600, "the battle did not add its in-battle page");
            var app = engine.Scenes.GetScene("BootstrapScene")!.FindComponent<ApplicationLifetimeScope>()!.Container!;
            var container = app.Resolve<DebugMenuContainer>();
            var battleScope = engine.Scenes.GetScene("BattleScene")!.FindComponent<Fenrook.Battle.BattleLifetimeScope>()!;
            // The second element must be the very instance held by the battle's own container, not
            // another page of the same type.
            Assert.Same(battleScope.Container!.Resolve<BattleInGameMenu>(), app.Resolve<BattleMenu>().Elements[1]);

            // Past the first 0.2 s, in which polled labels still show their constructor texts.
            Step(engine, 20);
            // A request needs a frame to be drawn, so each one is followed by a single step before
            // the next key is pressed.
            backend.RequestScreenshot(before);
            Step(engine, 1);

            Press(engine, backend, Key.F1);
            Assert.True(container.IsOpened);
            // Read on the root page and used for the pictures of the later pages too.
            area = container.MenuPositionCurrent;
            backend.RequestScreenshot(root);
            Step(engine, 1);

            Press(engine, backend, Key.B);
            Assert.IsType<Fenrook.Debugging.Menu.SubMenus.BattleMenu>(container.CurrentMenu);
            // Twenty frames are a third of a second, enough for the new page's polled labels to
            // refresh.
            Step(engine, 20);
            backend.RequestScreenshot(battle);
            Step(engine, 1);

            Press(engine, backend, Key.I);
            Assert.IsType<BattleInGameMenu>(container.CurrentMenu);
            Step(engine, 20);
            backend.RequestScreenshot(inGame);
            Step(engine, 1);
            // Read straight after the in-battle page's frame and before the quit, so the entries
            // belong to that page.
            var list = GuiSystem.For(engine).DrawList;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].Kind == UiDrawKind.Text && list[i].Text is { } text)
                {
                    texts.Add((text, list[i].Color));
                    var (min, max) = list[i].Quad.Bounds();
                    // Quad bounds are two corners, while Rect wants a width and height. TryAdd
                    // skips a text that was drawn before instead of throwing.
                    lines.TryAdd(text, new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y));
                }
            }

            engine.Application.RequestQuit();
            engine.Step(1f / 60f);
        }

        // Removed only once the engine that uses it is disposed. The pictures are in another
        // folder and stay.
        data.Delete(recursive: true);
        var closed = PngPixels.Load(before);
        var open = PngPixels.Load(root);
        var page = PngPixels.Load(battle);

        // The dark translucent background: (60, 60, 60) at 200 of 255 over what the battle shows.
        foreach (var (fx, fy) in new[] { (0.5f, 0.8f), (0.9f, 0.5f), (0.2f, 0.9f) })
        {
            // The sample points are fractions of the menu's area, so they stay inside it if its
            // size or position changes.
            int x = (int)(area.X + (area.Width * fx));
            int y = (int)(area.Y + (area.Height * fy));
            var under = closed[x, y];
            var over = open[x, y];
            Assert.True(Blended(under.R, over.R) && Blended(under.G, over.G) && Blended(under.B, over.B), $"at {x},{y}: {under.R},{under.G},{under.B} under the menu shows {over.R},{over.G},{over.B}");
        }

        Assert.True(open.DistinctColors() > 50, "the battle shows through the menu");
        Assert.True(BrightPixels(open, area) > 100, "the root page's \"Battle (B)\" entry is drawn");
        // Compares the two pages with each other, so no fixed pixel count for the Battle page is
        // needed.
        Assert.True(BrightPixels(page, area) > BrightPixels(open, area), "the Battle page shows its title and the skip entry");

        var green = new Color(0f, 1f, 0f, 1f);
        // These checks come before the texts are used as keys in lines, so a missing text fails
        // here and not as a missing key.
        Assert.Contains(("BattleInGame (I)", green), texts);
        Assert.Contains(("Rebuild Collider Geometry", new Color(1f, 0f, 1f, 1f)), texts);
        Assert.Contains(("KILL ALL ENEMY UNITS (W)", green), texts);
        Assert.Contains(("KILL ALL PLAYER UNITS (L)", new Color(1f, 0f, 0f, 1f)), texts);
        Assert.Equal(2, texts.Count(t => t.Text == "129"));
        var shot = PngPixels.Load(inGame);
        // Colour ranges, not exact values, because the edges of drawn letters mix with what lies
        // behind them.
        Assert.True(Count(shot, area, c => c.G > 200 && c.R < 80 && c.B < 80) > 50, "green text (the title, NORMAL, the enemy kill entry)");
        Assert.True(Count(shot, area, c => c.R > 200 && c.B > 200 && c.G < 80) > 50, "the magenta rebuild entry");

        // Each coloured text where the GUI drew it: the page's title, the rebuild and both kill entries.
        Assert.True(Count(shot, lines["BattleInGame (I)"], c => c.G > 200 && c.R < 80 && c.B < 80) > 20, "the green title");
        Assert.True(Count(shot, lines["Rebuild Collider Geometry"], c => c.R > 200 && c.B > 200 && c.G < 80) > 20, "the magenta rebuild entry's line");
        Assert.True(Count(shot, lines["KILL ALL ENEMY UNITS (W)"], c => c.G > 200 && c.R < 80 && c.B < 80) > 20, "the green enemy kill entry");
        Assert.True(Count(shot, lines["KILL ALL PLAYER UNITS (L)"], c => c.R > 200 && c.G < 80 && c.B < 80) > 20, "the red player kill entry");
    }

    /// <summary>
    /// The background covers 200 parts of 255 and lets 55 through. Black beneath becomes about 47
    /// and white about 102, with 12 allowed either way, as the two pictures are a few frames apart.
    /// </summary>
    private static bool Blended(byte under, byte over) => Math.Abs(over - ((under * 55f / 255f) + (60f * 200f / 255f))) <= 12f;

    /// <summary>
    /// Takes GUI rectangles as picture pixels one to one, cutting off fractions. The area is not
    /// clamped, so it must lie within the picture.
    /// </summary>
    private static int Count(PngPixels png, Rect area, Func<Raylib_cs.Color, bool> match)
    {
        int count = 0;
        for (int y = (int)area.Y; y < (int)area.YMax; y++)
        {
            for (int x = (int)area.X; x < (int)area.XMax; x++)
            {
                if (match(png[x, y]))
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>
    /// Looks at every second pixel both ways, about a quarter of the area, so a result of 100
    /// stands for roughly 400 bright pixels.
    /// </summary>
    private static int BrightPixels(PngPixels png, Rect area)
    {
        int count = 0;
        for (int y = (int)area.Y; y < (int)area.YMax; y += 2)
        {
            for (int x = (int)area.X; x < (int)area.XMax; x += 2)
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
    /// One frame sees the key down, then two more run after its release, so the next press starts
    /// from a key that is up.
    /// </summary>
    private static void Press(GameEngine engine, RaylibBackend backend, Key key)
    {
        backend.ScriptedInput.KeyDown(key);
        Step(engine, 1);
        backend.ScriptedInput.KeyUp(key);
        Step(engine, 2);
    }

    private static void Step(GameEngine engine, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            engine.Step(1f / 60f);
        }
    }
}
