using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Fenrook.Engine.Raylib;

/// <summary>
/// The engine on a real window: polls focus, minimise, close and input, draws the render world
/// with the lit shader, and can save the drawn frame as PNG. Escape does not close the window;
/// closing it asks the engine to quit, and the host tears the engine down afterwards. Without a
/// display the constructor throws <see cref="DisplayUnavailableException"/>.
/// </summary>
public sealed class RaylibBackend : IEngineBackend
{
    private readonly RaylibRenderer _renderer;
    private readonly RaylibInput _input = new();
    private readonly RaylibUiRenderer _ui = new();
    private readonly int _defaultFrameRate;
    private int _appliedFrameRate;
    private string? _screenshotPath;
    private string? _lastFrameScreenshotPath;
    private bool _disposed;

    public RaylibBackend(RaylibBackendOptions? options = null)
    {
        options ??= new RaylibBackendOptions();
        if (!DisplayProbe.HasDisplay())
        {
            throw new DisplayUnavailableException(DisplayProbe.NoDisplayMessage);
        }

        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetConfigFlags(options.Resizable ? ConfigFlags.ResizableWindow : 0);
        Rl.InitWindow(options.Width, options.Height, options.Title);
        if (!Rl.IsWindowReady())
        {
            throw new DisplayUnavailableException("The window could not be opened on this display.");
        }

        Rl.SetExitKey(KeyboardKey.Null);
        _defaultFrameRate = Math.Max(0, options.TargetFrameRate);
        _appliedFrameRate = _defaultFrameRate;
        Rl.SetTargetFPS(_defaultFrameRate);
        try
        {
            _renderer = new RaylibRenderer(_ui.Fonts);
        }
        catch
        {
            Rl.CloseWindow();
            throw;
        }

        Audio = new RaylibAudio(options.Audio);
    }

    public string Name => "raylib";

    public RaylibAudio Audio { get; }

    /// <summary>Seconds the last drawn frame took, waiting for the target frame rate included.</summary>
    public float FrameTime => Rl.GetFrameTime();

    /// <summary>Events merged into the input after the devices are read at each poll (window tests drive the game with it).</summary>
    public ScriptedInput ScriptedInput { get; } = new();

    /// <summary>
    /// When set, the window's own mouse is not read: the window reports its idle mouse every poll,
    /// which would release a scripted press at once and move a scripted pointer back.
    /// </summary>
    public bool ScriptedMouseOnly { get; set; }

    /// <summary>Frames drawn so far.</summary>
    public int RenderedFrames { get; private set; }

    /// <summary>Saves the next drawn frame to a PNG file.</summary>
    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        _screenshotPath = Path.GetFullPath(path);
    }

    /// <summary>Saves the frame during which the engine is asked to quit (the last one drawn) to a PNG file.</summary>
    public void RequestScreenshotOnLastFrame(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        _lastFrameScreenshotPath = Path.GetFullPath(path);
    }

    public void Poll(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var world = RenderWorld.For(engine);
        world.SetScreenSize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        var app = engine.Application;
        ApplyFrameRate(PlatformInfo.For(engine).TargetFrameRate);
        app.SetFocus(Rl.IsWindowFocused());
        app.SetPaused(Rl.IsWindowMinimized());
        _input.Read(InputSystem.For(engine), world.ScreenHeight, !ScriptedMouseOnly);
        ScriptedInput.Flush(InputSystem.For(engine));
        _ui.Preload(engine);
        Audio.Pump(engine);
        if (Rl.WindowShouldClose())
        {
            app.RequestQuit();
        }
    }

    public void Render(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Rl.BeginDrawing();
        _renderer.Draw(RenderWorld.For(engine), engine.FindSubsystem<PhysicsSystem>());
        _ui.Draw(engine);
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            SaveScreen(path);
        }

        if (_lastFrameScreenshotPath is { } last && engine.Application.IsQuitRequested)
        {
            _lastFrameScreenshotPath = null;
            SaveScreen(last);
        }

        Rl.EndDrawing();
        RenderedFrames++;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _renderer.Dispose();
        _ui.Dispose();
        Audio.Dispose();
        Rl.CloseWindow();
    }

    /// <summary>The frame rate the window waits for: the game's target, or the backend's own when the game leaves it (-1).</summary>
    private void ApplyFrameRate(int target)
    {
        int fps = target > 0 ? target : _defaultFrameRate;
        if (fps != _appliedFrameRate)
        {
            _appliedFrameRate = fps;
            Rl.SetTargetFPS(fps);
        }
    }

    private static void SaveScreen(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var directory = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        var image = Rl.LoadImageFromScreen();
        try
        {
            if (!Rl.ExportImage(image, path))
            {
                ConsoleLog.Error($"The screenshot could not be written to '{path}'.");
            }
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }
}
