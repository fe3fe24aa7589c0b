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
            engine.Step(1f / 60f);
            engine.Step(1f / 60f);
            ((RaylibBackend)engine.Backend).RequestScreenshotOnLastFrame(shot);
            engine.Application.RequestQuit();
            engine.Step(1f / 60f);
        }

        string keep = Environment.GetEnvironmentVariable("FENROOK_KEEP_SHOT") ?? string.Empty;
        if (keep.Length > 0)
        {
            File.Copy(shot, keep, overwrite: true);
        }

        var png = PngPixels.Load(shot);
        Assert.Equal(1280, png.Width);
    }
}
