using Fenrook.Engine;

namespace Fenrook.Testing;

/// <summary>
/// A headless engine for tests: fixed frame delta, a seed, a temporary data folder and a captured
/// console log. Dispose it at the end of the test (it raises quit and deletes the folder).
/// </summary>
public sealed partial class TestHost : IDisposable
{
    private readonly ILogBackend _previousLog;
    private readonly bool _ownsDataDirectory;
    private readonly SynchronizationContextScope? _mainThread;
    private bool _disposed;

    public TestHost(float frameDelta = 1f / 60f, int seed = 12345, string? dataDirectory = null, HeadlessBackend? backend = null)
    {
        FrameDelta = frameDelta;
        Seed = seed;
        _ownsDataDirectory = dataDirectory is null;
        DataDirectory = dataDirectory ?? Directory.CreateTempSubdirectory("fenrook-test-").FullName;
        Log = new CapturingLogBackend();
        _previousLog = ConsoleLog.Backend;
        ConsoleLog.Backend = Log;
        Backend = backend ?? new HeadlessBackend();
        Engine = new GameEngine(new EngineOptions { Backend = Backend, Seed = seed, DataDirectory = DataDirectory });

        // The test thread plays the main thread: async code a test starts between frames must
        // resume inside the frame loop, not on the test framework's own context.
        _mainThread = FrameScheduler.For(Engine).Context.Install();
    }

    public GameEngine Engine { get; }

    public HeadlessBackend Backend { get; }

    public CapturingLogBackend Log { get; }

    /// <summary>Seconds each stepped frame lasts.</summary>
    public float FrameDelta { get; set; }

    public int Seed { get; }

    public string DataDirectory { get; }

    public EngineTime Time => Engine.Time;

    public SceneManager Scenes => Engine.Scenes;

    public void Step() => Engine.Step(FrameDelta);

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step(FrameDelta);
        }
    }

    /// <summary>Steps frames until the condition holds; fails with the reason after the frame limit.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 600, string? what = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }

            Engine.Step(FrameDelta);
        }

        if (condition())
        {
            return maxFrames;
        }

        throw new TimeoutException($"Condition {(what is null ? string.Empty : $"'{what}' ")}did not hold within {maxFrames} frames.{Environment.NewLine}Log:{Environment.NewLine}{string.Join(Environment.NewLine, Log.Entries.Select(e => $"[{e.Sink}] {e.Message}"))}");
    }

    /// <summary>Steps frames for the given scaled seconds of frame delta.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameDelta));

    /// <summary>Makes a loaded, active scene for a test and returns it.</summary>
    public Scene CreateScene(string name = "TestScene", Action<Scene>? build = null)
    {
        if (!Scenes.IsRegistered(name))
        {
            Scenes.Register(name, build ?? (_ => { }));
        }

        var op = Scenes.LoadScene(name);
        Scenes.SetActiveScene(op.Scene);
        return op.Scene;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        try
        {
            Engine.Dispose();
        }
        finally
        {
            _mainThread?.Dispose();
            ConsoleLog.Backend = _previousLog;
            if (_ownsDataDirectory)
            {
                try
                {
                    Directory.Delete(DataDirectory, recursive: true);
                }
                catch (IOException)
                {
                    // A test that left a file open must not fail the cleanup of another.
                }
            }
        }
    }
}
