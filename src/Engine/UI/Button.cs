namespace Fenrook.Engine;

/// <summary>
/// A clickable element: a press and release of the pointer on it (or on a raycast target below it
/// in its hierarchy) while it is interactable calls its listeners, in the order they were added.
/// Its target graphic (the graphic on its object unless set) is tinted by state.
/// </summary>
public sealed class Button : Component
{
    private readonly List<Action> _listeners = [];
    private Action[] _snapshot = [];
    private bool _snapshotStale;
    private Graphic? _targetGraphic;

    public bool Interactable { get; set; } = true;

    public ButtonTints Tints { get; set; } = ButtonTints.Default;

    public Graphic? TargetGraphic
    {
        get => _targetGraphic.IsAlive() ? _targetGraphic : _targetGraphic = SceneObject.GetComponent<Graphic>();
        set => _targetGraphic = value;
    }

    public ButtonState State { get; internal set; }

    /// <summary>True when it would react to a click now: interactable, enabled on a live object, and not switched off by a canvas group.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.InteractableOf(SceneObject);

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshotStale = true;
    }

    /// <summary>Removes the last added copy of a listener; false when it was not there.</summary>
    public bool RemoveListener(Action listener)
    {
        int index = _listeners.LastIndexOf(listener);
        if (index < 0)
        {
            return false;
        }

        _listeners.RemoveAt(index);
        _snapshotStale = true;
        return true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshotStale = true;
    }

    /// <summary>
    /// Completes at the next click of this button; ends with a cancellation when the token is
    /// cancelled first. Clicks while the button is not interactable do not count.
    /// </summary>
    public Task WaitForClickAsync(CancellationToken cancellationToken = default)
    {
        if (cancellationToken.IsCancellationRequested)
        {
            return Task.FromCanceled(cancellationToken);
        }

        var source = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var wait = new ClickWait(this, source);
        AddListener(wait.OnClick);
        if (cancellationToken.CanBeCanceled)
        {
            wait.Registration = cancellationToken.Register(static state => ((ClickWait)state!).Cancel(), wait);
        }

        return source.Task;
    }

    /// <summary>Runs the listeners as a click would; a throwing listener is logged and the rest still run.</summary>
    internal void Click()
    {
        if (!IsInteractable)
        {
            return;
        }

        if (_snapshotStale)
        {
            _snapshot = [.. _listeners];
            _snapshotStale = false;
        }

        foreach (var listener in _snapshot)
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                ConsoleLog.Exception(e);
            }
        }
    }

    /// <summary>Puts the tint of the state on the target graphic.</summary>
    internal void ApplyState(ButtonState state)
    {
        if (!IsInteractable)
        {
            state = ButtonState.Disabled;
        }

        State = state;
        if (TargetGraphic is { } graphic)
        {
            var tints = Tints;
            graphic.StateTint = state switch
            {
                ButtonState.Highlighted => tints.Highlighted,
                ButtonState.Pressed => tints.Pressed,
                ButtonState.Disabled => tints.Disabled,
                _ => tints.Normal,
            };
        }
    }

    protected internal override void OnDisable() => ApplyState(ButtonState.Normal);

    private sealed class ClickWait(Button button, TaskCompletionSource source)
    {
        private readonly SynchronizationContext? _context = SynchronizationContext.Current;

        public CancellationTokenRegistration Registration { get; set; }

        public void OnClick()
        {
            button.RemoveListener(OnClick);
            Registration.Dispose();
            source.TrySetResult();
        }

        public void Cancel()
        {
            if (!source.TrySetCanceled())
            {
                return;
            }

            // The token may fire on another thread; the listener list belongs to the main thread.
            if (_context is null || ReferenceEquals(SynchronizationContext.Current, _context))
            {
                button.RemoveListener(OnClick);
            }
            else
            {
                _context.Post(static state => ((ClickWait)state!).RemoveSelf(), this);
            }
        }

        private void RemoveSelf() => button.RemoveListener(OnClick);
    }
}
