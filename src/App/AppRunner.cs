using System.Diagnostics;
using Fenrook.Engine;
using Fenrook.Engine.Raylib;
using Fenrook.RootScope;

namespace Fenrook.App;

/// <summary>Builds the engine on a window (or headless), loads the bootstrap scene and runs frames until it is told to stop.</summary>
public static class AppRunner
{
    public const int TargetFrameRate = 60;

    /// <summary>Runs the app; returns the process exit code.</summary>
    public static int Run(AppOptions options, Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        string dataDirectory = DataFolders.PersistentData(options.DataDirectory, environment ?? Environment.GetEnvironmentVariable);
        Directory.CreateDirectory(dataDirectory);
        IEngineBackend backend;
        try
        {
            backend = options.Headless ? new HeadlessBackend() : new RaylibBackend(new RaylibBackendOptions { TargetFrameRate = TargetFrameRate });
        }
        catch (DisplayUnavailableException e)
        {
            ConsoleLog.Error(e.Message);
            return 1;
        }

        if (backend is RaylibBackend window && options.Screenshot is { } screenshot)
        {
            window.RequestScreenshotOnLastFrame(screenshot);
        }

        using var engine = new GameEngine(new EngineOptions { Backend = backend, DataDirectory = dataDirectory });
        var platform = PlatformInfo.For(engine);
        platform.TargetFrameRate = TargetFrameRate;
        if (options.Dev)
        {
            platform.IsDevelopmentEnvironment = true;
        }

        if (options.Scene == "gallery")
        {
            Fenrook.Gallery.GalleryScene.Load(engine);
        }
        else
        {
            BootstrapScene.Load(engine);
        }

        using var interrupt = new InterruptRelay();
        if (backend is RaylibBackend raylib)
        {
            RunWindowed(engine, raylib, options.Frames, interrupt);
        }
        else
        {
            RunHeadless(engine, options.Frames, interrupt);
        }

        // Disposing the engine raises quit, then tears the scenes down, then closes the window.
        return 0;
    }

    private static void RunWindowed(GameEngine engine, RaylibBackend window, int? frames, InterruptRelay interrupt)
    {
        for (int frame = 1; !engine.Application.IsQuitRequested; frame++)
        {
            if (frame == frames || interrupt.IsRaised)
            {
                engine.Application.RequestQuit();
            }

            engine.Step(window.FrameTime);
        }
    }

    private static void RunHeadless(GameEngine engine, int? frames, InterruptRelay interrupt)
    {
        var platform = PlatformInfo.For(engine);
        var clock = Stopwatch.StartNew();
        var due = TimeSpan.Zero;
        for (int frame = 1; !engine.Application.IsQuitRequested; frame++)
        {
            if (frame == frames || interrupt.IsRaised)
            {
                engine.Application.RequestQuit();
            }

            // Without a window nothing waits for the screen, so frames keep to real time here.
            float delta = 1f / (platform.TargetFrameRate > 0 ? platform.TargetFrameRate : TargetFrameRate);
            engine.Step(delta);
            due += TimeSpan.FromSeconds(delta);
            var ahead = due - clock.Elapsed;
            if (ahead > TimeSpan.Zero && !engine.Application.IsQuitRequested)
            {
                Thread.Sleep(ahead);
            }
        }
    }

    /// <summary>Turns Ctrl+C into a quit request that the frame loop picks up on its own thread.</summary>
    private sealed class InterruptRelay : IDisposable
    {
        private volatile bool _raised;

        public InterruptRelay() => Console.CancelKeyPress += OnCancel;

        public bool IsRaised => _raised;

        public void Dispose() => Console.CancelKeyPress -= OnCancel;

        private void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            e.Cancel = true;
            _raised = true;
        }
    }
}
