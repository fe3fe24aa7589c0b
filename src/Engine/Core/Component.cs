/*
 * Holds a component's state and its link to the owning scene object, while ComponentRunner decides
 * when the lifecycle callbacks run. Attach must come first, because it sets the owner and the type
 * information the runner reads. The internal flags record which callbacks have happened, and the
 * index properties record the component's place in the runner's lists. Destruction goes from
 * DestroyNow to the owner, or straight to MarkDestroyed when there is none; TearDown runs the last
 * callbacks before marking the component destroyed.
 */
namespace Fenrook.Engine;

/// <summary>
/// A behaviour attached to a scene object. Override the lifecycle methods you need; the engine
/// only calls per-frame methods that a type overrides.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;
    /// <summary>
    /// Created on the first request for the token, so components that never use it carry no source.
    /// </summary>
    private CancellationTokenSource? _destroyCts;
    private bool _tearingDown;

    protected Component()
        : base(string.Empty)
    {
    }

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>
    /// An attached component has no name of its own: reading and writing go to the scene object, so
    /// a rename here shows on its other components too.
    /// </summary>
    public override string Name
    {
        get => _sceneObject?.Name ?? base.Name;
        set
        {
            if (_sceneObject is not null)
            {
                _sceneObject.Name = value;
            }
            else
            {
                base.Name = value;
            }
        }
    }

    /// <summary>Whether the component takes part in the frame. Toggling it calls OnEnable or OnDisable on a live object.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            // On an object that is not live or not yet awake only the flag changes;
            // ComponentRunner.Activate reads it later and calls OnEnable then if needed.
            if (_sceneObject is not null && _sceneObject.IsLive && IsAwake && !IsDestroyed)
            {
                if (value)
                {
                    ComponentRunner.Enable(this);
                }
                else
                {
                    ComponentRunner.Disable(this);
                }
            }
        }
    }

    /// <summary>True when enabled and its object is active and live.</summary>
    public bool IsActiveAndEnabled => _enabled && _sceneObject is not null && _sceneObject.IsLive && !IsDestroyed;

    /// <summary>Cancelled when the component (or its object) is destroyed.</summary>
    public CancellationToken DestroyCancellationToken
    {
        get
        {
            // A late caller gets a token that is already cancelled, so work started after
            // destruction stops at once.
            if (IsDestroyed)
            {
                return new CancellationToken(true);
            }

            _destroyCts ??= new CancellationTokenSource();
            return _destroyCts.Token;
        }
    }

    /// <summary>
    /// Set by ComponentRunner just before Awake runs, so it is true during Awake and stays true if
    /// Awake throws.
    /// </summary>
    internal bool IsAwake { get; set; }

    /// <summary>
    /// Survives disabling, so a component enabled again goes straight to its update lists without a
    /// second Start.
    /// </summary>
    internal bool IsStarted { get; set; }

    /// <summary>
    /// True from just before OnEnable until just before OnDisable; it keeps the two calls paired.
    /// </summary>
    internal bool IsEnabledCalled { get; set; }

    /// <summary>
    /// The slot in the runner's matching list, written through that list's accessors; -1 is the
    /// value before it joins one. The four indexes below work alike.
    /// </summary>
    internal int StartQueueIndex { get; set; } = -1;

    internal int FixedIndex { get; set; } = -1;

    internal int UpdateIndex { get; set; } = -1;

    internal int LateIndex { get; set; } = -1;

    internal int AppEventsIndex { get; set; } = -1;

    /// <summary>
    /// Null until Attach has run.
    /// </summary>
    internal ComponentTypeInfo TypeInfo { get; private set; } = null!;

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        TypeInfo = ComponentTypeInfo.Of(GetType());
    }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component)
        where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (this is Transform)
        {
            throw new InvalidOperationException("A transform cannot be destroyed; destroy its scene object instead.");
        }

        // Without an owner there is nothing to detach from and no lifecycle callback to run, so
        // only the flags and the token change.
        if (_sceneObject is null)
        {
            MarkDestroyed();
            return;
        }

        _sceneObject.RemoveComponent(this);
    }

    /// <summary>Runs the teardown callbacks of a component whose object stays.</summary>
    internal void TearDown()
    {
        if (IsDestroyed || _tearingDown)
        {
            return;
        }

        // OnDestroy may destroy this component again (directly or through its object).
        _tearingDown = true;

        // OnDisable comes before OnDestroy, and only when an OnEnable is still unanswered.
        if (IsEnabledCalled)
        {
            ComponentRunner.Disable(this);
        }

        // Disable leaves the application-event list alone, and is skipped for a component that is
        // not enabled, so all lists are cleared here.
        ComponentRunner.Forget(this);
        // A component that was never awake gets no OnDestroy either.
        if (IsAwake)
        {
            ComponentRunner.SafeCall(this, static c => c.OnDestroy());
        }

        // Comes after OnDestroy, so inside that callback IsDestroyed is still false and the token
        // is not yet cancelled.
        MarkDestroyed();
    }

    private void MarkDestroyed()
    {
        // Set before cancelling, so callbacks registered on the token already see the component as
        // destroyed.
        IsDestroyed = true;
        IsDestroyPending = false;
        if (_destroyCts is not null)
        {
            try
            {
                // Cancel runs the registered callbacks right here and gathers their exceptions
                // into one AggregateException, which is logged so that teardown can go on.
                _destroyCts.Cancel();
            }
            catch (AggregateException e)
            {
                ConsoleLog.Exception(e);
            }
        }
    }
}
