namespace Fenrook.Engine;

/// <summary>
/// One running engine: clock, frame loop, scenes and the platform backend. Engine areas that need
/// per-engine state (physics, tweens, input...) attach themselves as subsystems.
/// </summary>
public sealed class GameEngine : IDisposable
{
    private readonly Dictionary<Type, object> _subsystems = [];
    private readonly List<object> _subsystemOrder = [];
    private bool _disposed;

    public GameEngine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Backend = Options.Backend ?? new HeadlessBackend();
        Time = new EngineTime();
        Components = new ComponentRunner();
        Destroyer = new Destroyer(this);
        Application = new ApplicationEvents(this);
        Loop = new FrameLoop(this);
        Templates = new Scene("Templates", this, isHidden: true);
        Current = this;
        Scenes = new SceneManager(this);

        // Present from the start so that awaits in game code always come back to the frame.
        FrameScheduler.Attach(this);
    }

    /// <summary>The engine that game code talks to through static helpers.</summary>
    public static GameEngine? Current { get; internal set; }

    /// <summary>The current engine, for the subsystems' <c>Current</c>; throws when no engine runs.</summary>
    public static GameEngine Running => Current ?? throw new InvalidOperationException("No engine is running.");

    public EngineOptions Options { get; }

    public IEngineBackend Backend { get; }

    public EngineTime Time { get; }

    public FrameLoop Loop { get; }

    public SceneManager Scenes { get; }

    public ComponentRunner Components { get; }

    public Destroyer Destroyer { get; }

    public ApplicationEvents Application { get; }

    /// <summary>Holds template prototypes; never loaded.</summary>
    internal Scene Templates { get; }

    /// <summary>The templates whose prototype the engine holds: each template ever looked at, kept for the run.</summary>
    public IEnumerable<ObjectTemplate> TemplatesWithPrototypes()
    {
        foreach (var root in Templates.GetRootObjects())
        {
            if (root.Template is { } template)
            {
                yield return template;
            }
        }
    }

    public bool IsDisposed => _disposed;

    /// <summary>Runs one frame.</summary>
    public void Step(float deltaSeconds) => Loop.Step(deltaSeconds);

    /// <summary>The subsystem of type T, made on first use.</summary>
    public T GetSubsystem<T>(Func<GameEngine, T> create)
        where T : class
    {
        if (_subsystems.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        ObjectDisposedException.ThrowIf(_disposed, this);
        var made = create(this);
        _subsystems[typeof(T)] = made;
        _subsystemOrder.Add(made);
        return made;
    }

    public T? FindSubsystem<T>()
        where T : class => _subsystems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Raises quit, tears the scenes down, then releases subsystems and the backend.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        var previous = Current;
        Current = this;
        try
        {
            Application.RaiseQuit();
            Scenes.UnloadAll();
            Templates.DestroyAll();
            Components.Clear();
            for (int i = _subsystemOrder.Count - 1; i >= 0; i--)
            {
                if (_subsystemOrder[i] is IDisposable d)
                {
                    try
                    {
                        d.Dispose();
                    }
                    catch (Exception e)
                    {
                        ConsoleLog.Exception(e);
                    }
                }
            }

            _disposed = true;
            Backend.Dispose();
        }
        finally
        {
            Current = ReferenceEquals(previous, this) ? null : previous;
        }
    }
}
