using System.Numerics;
using Fenrook.Debugging.Menu;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.DevMenu;

/// <summary>
/// A developer menu on a headless engine, driven by scripted input at GUI pixels (origin top left,
/// y down). <see cref="ToScreen"/> is the one place GUI points become the input's screen points.
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    public MenuFixture(int width = 1280, int height = 720, TestHost? host = null, bool pastLabelPoll = true)
    {
        Host = host ?? new TestHost();
        if (host is null)
        {
            Host.CreateScene();
        }

        SetScreen(width, height);
        Drawer = new SceneObject("DebugMenuDrawer").AddComponent<DebugMenuDrawer>();
        Container = new DebugMenuContainer(Drawer);
        Container.Initialize();
        Host.Step();
        if (pastLabelPoll)
        {
            // Polled labels show their constructor text for the first 0.2 s.
            Host.StepUntil(() => Host.Time.RealtimeSinceStartup > 0.25f);
            Host.Step();
        }
    }

    public TestHost Host { get; }

    public DebugMenuDrawer Drawer { get; }

    public DebugMenuContainer Container { get; }

    public GuiSystem Gui => GuiSystem.For(Host.Engine);

    public int ScreenHeight => RenderWorld.For(Host.Engine).ScreenHeight;

    public void SetScreen(int width, int height) => RenderWorld.For(Host.Engine).SetScreenSize(width, height);

    public Vector2 ToScreen(Vector2 gui) => new(gui.X, ScreenHeight - gui.Y);

    public void Step(int frames = 1) => Host.Step(frames);

    public void PressKey(Key key) => Host.PressKey(key);

    public void Open()
    {
        if (!Container.IsOpened)
        {
            PressKey(Key.F1);
        }

        Assert.True(Container.IsOpened);
    }

    /// <summary>Presses and releases a mouse button at a GUI point, a frame each.</summary>
    public void Click(Vector2 gui, int button = 0)
    {
        Host.MouseDown(button, ToScreen(gui));
        Step();
        Host.MouseUp(button, ToScreen(gui));
        Step();
    }

    public void ClickText(string text, int button = 0) => Click(Center(Require(text)), button);

    public void ClickMenuButton() => Click(Center(Drawer.ButtonPosition));

    public static Vector2 Center(Rect r) => new(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));

    /// <summary>The first line of a text drawn in the last repaint, with its colour; null when it was not drawn.</summary>
    public (Rect Line, Color Color)? FindText(string text) => GuiTexts.Find(Gui, text);

    public Rect Require(string text) => GuiTexts.Require(Gui, text);

    public List<string> DrawnTexts() => GuiTexts.Drawn(Gui);

    public void Dispose() => Host.Dispose();
}
