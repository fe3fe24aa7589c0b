namespace Fenrook.Engine;

/// <summary>
/// A scene component that owns one container. When its object awakes it configures a builder and
/// builds the container as a child of the parent override in force, else of the project's root
/// scope, else of nothing; then it builds the entry points and calls their initialise. Destroying
/// it (or unloading its scene, or disposing it) ends the scope.
/// </summary>
public class LifetimeScope : Component, IDisposable
{
    private readonly List<LifetimeScope> _children = [];
    private GameEngine? _engine;
    private CancellationTokenSource? _cancellation;
    private ScopeContainer? _container;
    private EntryPointDispatcher? _dispatcher;
    private LifetimeScope? _parent;
    private bool _building;
    private bool _disposed;

    /// <summary>
    /// Set before the object awakes: while this scope lives, every scope built without a parent
    /// override becomes its child. At most one root scope lives at a time.
    /// </summary>
    public bool IsProjectRoot { get; set; }

    /// <summary>The scope this one resolves from when it lacks a registration.</summary>
    public LifetimeScope? Parent => _parent;

    /// <summary>The built container; null before the object awoke or when building failed.</summary>
    public IObjectResolver? Container => _container;

    public bool IsBuilt => _container is not null && !_disposed;

    public bool IsDisposed => _disposed;

    /// <summary>
    /// Makes the scope the parent of every scope built until the handle is disposed. Overrides stack:
    /// the newest in force wins.
    /// </summary>
    public static ParentOverride OverrideParent(LifetimeScope parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ObjectDisposedException.ThrowIf(parent._disposed, parent);
        var engine = parent.EngineOf() ?? throw new InvalidOperationException("A parent override needs a running engine.");
        return LifetimeScopeRegistry.For(engine).Push(parent);
    }

    /// <summary>Ends the scope: cancels the start token, then disposes what the container built, last made first.</summary>
    public void Dispose()
    {
        EndScope();
        GC.SuppressFinalize(this);
    }

    /// <summary>Registers the scope's services. Called once, when the object awakes.</summary>
    protected virtual void Configure(IContainerBuilder builder)
    {
    }

    protected internal sealed override void Awake() => Build();

    protected internal sealed override void OnDestroy() => EndScope();

    private GameEngine? EngineOf() => _engine ?? GameEngine.Current;

    private void Build()
    {
        if (_disposed || _building || _container is not null)
        {
            return;
        }

        _building = true;
        var engine = SceneObject.Engine ?? GameEngine.Current ?? throw new InvalidOperationException($"Scope '{GetType().Name}' needs a running engine to be built.");
        _engine = engine;
        var registry = LifetimeScopeRegistry.For(engine);
        try
        {
            var parent = registry.ParentFor(this);
            if (parent is not null && !parent.IsBuilt)
            {
                throw new ContainerException(parent._disposed
                    ? $"Scope '{GetType().Name}' cannot be built: its parent '{parent.GetType().Name}' has ended."
                    : $"Scope '{GetType().Name}' cannot be built: its parent '{parent.GetType().Name}' is not built yet.");
            }

            if (IsProjectRoot)
            {
                registry.SetRoot(this);
            }

            var builder = new ContainerBuilder();
            Configure(builder);

            // The scope's own registrations come first: the scope itself, and the container as the
            // resolver (a factory is handed the container that holds it).
            var self = ContainerBuilder.Instance(typeof(LifetimeScope), this).AsSelf().As(GetType());
            var container = new RegistrationBuilder(RegistrationKind.Factory, typeof(IObjectResolver), typeof(IObjectResolver), Lifetime.Singleton, isEntryPoint: false)
            {
                Factory = static r => r,
            };

            _cancellation = new CancellationTokenSource();
            _parent = parent;
            parent?._children.Add(this);
            _container = new ScopeContainer(GetType().Name, parent?._container, SceneObject.Scene, builder.Build([self, container]));
            // Kept before it runs, so that a scope ended by one of its own initialise calls stops it.
            _dispatcher = new EntryPointDispatcher(_container, engine.Loop, _cancellation.Token);
            _dispatcher.Build();
        }
        catch
        {
            EndScope();
            throw;
        }
        finally
        {
            _building = false;
        }
    }

    private void EndScope()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;

        // Children resolve from this scope, so they end first.
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            _children[i].EndScope();
        }

        _children.Clear();
        _dispatcher?.Stop();
        if (_cancellation is not null)
        {
            try
            {
                _cancellation.Cancel();
            }
            catch (AggregateException e)
            {
                ConsoleLog.Exception(e);
            }
        }

        _container?.Dispose();
        _parent?._children.Remove(this);
        if (_engine is not null)
        {
            LifetimeScopeRegistry.For(_engine).Forget(this);
        }
    }
}
