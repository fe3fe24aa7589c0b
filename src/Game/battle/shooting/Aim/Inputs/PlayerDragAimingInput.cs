/*
 * Turns touch or mouse state into a single drag, kept as a start position, a current position and
 * an aiming flag, and raises the aim events as it goes. An aiming command calls Init and then
 * Update each frame; Update picks one pointer source and feeds ProcessTouch, which moves the state
 * on. Subclasses turn the drag into values through Deflection and VerticalValue, and may hook
 * OnAimEnded. The positions outlive the release, so a completion handler can still read the final
 * values.
 */
using System.Numerics;
using Fenrook.Battle.Squads;
using Fenrook.Engine;

namespace Fenrook.Battle.CharacterAim;

/// <summary>
/// One drag of the first touch (else the primary mouse button) from touch-down to release, reported
/// through the aiming events; the kinds differ in how the drag becomes the two values.
/// </summary>
public abstract class PlayerDragAimingInput : IAimingInput
{
    private readonly Vector2 _maxDeviation;
    private readonly float _initialYPercentage;
    private readonly UIAimCancelView? _aimCancelView;
    private Vector2 _startPosition;
    private Vector2 _currentPosition;
    private bool _isAiming;

    protected PlayerDragAimingInput(Vector2 maxDeviation, float initialYPercentage, UIAimCancelView? aimCancelView)
    {
        _maxDeviation = maxDeviation;
        // Clamped so that VerticalValue rises, or at least never falls, as the drag goes up.
        _initialYPercentage = Math.Clamp(initialYPercentage, 0f, 1f);
        _aimCancelView = aimCancelView;
    }

    public event Action? AimStarted;

    public event Action? AimCompleted;

    public event Action? AimCancelled;

    public Vector2 MaxDeviation => _maxDeviation;

    public float InitialYPercentage => _initialYPercentage;

    public bool IsAiming => _isAiming;

    protected Vector2 StartPosition => _startPosition;

    protected Vector2 CurrentPosition => _currentPosition;

    /// <summary>The line written to the console at touch-down and release; null writes nothing.</summary>
    protected abstract string? LogName { get; }

    public virtual void SetCurrentSquad(IAimingSquad? squad)
    {
    }

    /// <summary>
    /// Drops a drag in progress without an event; its later moves and release are ignored because
    /// the flag is false, until a new press begins.
    /// </summary>
    public void Init()
    {
        _isAiming = false;
        _startPosition = Vector2.Zero;
        _currentPosition = Vector2.Zero;
    }

    public void Update()
    {
        // A press that lands on a button or panel (the developer menu among them) is the UI's, not an aim.
        if (Input.TouchCount > 0)
        {
            var touch = Input.GetTouch(0);
            // Only the press is tested against the UI. A drag begun on the field may pass over the
            // cancel view, while a press on the UI never sets the flag, so its later phases do
            // nothing.
            if (touch.Phase != TouchPhase.Began || !Input.IsPointerOverUi)
            {
                ProcessTouch(touch.Phase, touch.Position);
            }
        }
        else if (Input.GetMouseButtonDown(0))
        {
            if (!Input.IsPointerOverUi)
            {
                ProcessTouch(TouchPhase.Began, Input.MousePosition);
            }
        }
        else if (Input.GetMouseButton(0))
        {
            ProcessTouch(TouchPhase.Moved, Input.MousePosition);
        }
        else if (Input.GetMouseButtonUp(0))
        {
            ProcessTouch(TouchPhase.Ended, Input.MousePosition);
        }
    }

    public abstract Vector2 GetCurrentAnglePercentage();

    public void ProcessTouch(TouchPhase phase, Vector2 position)
    {
        switch (phase)
        {
            case TouchPhase.Began:
                _startPosition = position;
                _currentPosition = position;
                _isAiming = true;
                if (_aimCancelView.IsAlive())
                {
                    _aimCancelView.Show();
                }

                // Raised once both positions are equal, so a handler that reads the values gets
                // those of a zero drag.
                AimStarted?.Invoke();
                if (LogName is { } began)
                {
                    ConsoleLog.Info(began + ": Aim started");
                }

                break;
            case TouchPhase.Moved or TouchPhase.Stationary:
                if (_isAiming)
                {
                    _currentPosition = position;
                }

                break;
            case TouchPhase.Ended:
                if (!_isAiming)
                {
                    return;
                }

                _currentPosition = position;
                _isAiming = false;
                if (LogName is { } ended)
                {
                    ConsoleLog.Info(ended + ": Aim ended");
                }

                // The hover is read before the view is hidden. The event comes last, so its
                // handler finds this drag fully closed.
                bool cancel = _aimCancelView.IsAlive() && _aimCancelView.IsHoveringAtCancel(position);
                HideCancelView();
                OnAimEnded();
                (cancel ? AimCancelled : AimCompleted)?.Invoke();
                break;
            case TouchPhase.Canceled:
                if (!_isAiming)
                {
                    return;
                }

                // The system's cancel brings no new position: the last one stays, and the result
                // is a cancel wherever the pointer was.
                _isAiming = false;
                HideCancelView();
                OnAimEnded();
                AimCancelled?.Invoke();
                break;
            default:
                break;
        }
    }

    /// <summary>Runs at every end of a drag, before its event.</summary>
    protected virtual void OnAimEnded()
    {
    }

    /// <summary>The drag on one axis over the full deflection, clamped to -1..1.</summary>
    protected float Deflection(int axis, bool inverted)
    {
        float delta = axis == 0 ? _currentPosition.X - _startPosition.X : _currentPosition.Y - _startPosition.Y;
        float max = axis == 0 ? _maxDeviation.X : _maxDeviation.Y;
        // An axis with a zero maximum gives 0 instead of dividing by zero. With a maximum of 300,
        // a drag of 150 gives 0.5, or -0.5 inverted, and 450 is held at 1.
        float d = max != 0f ? delta / max : 0f;
        return Math.Clamp(inverted ? -d : d, -1f, 1f);
    }

    /// <summary>
    /// A dy of 0 gives the initial value and 1 gives 1. At -1 an initial value of 0.5 gives 0, but
    /// 0.3 gives -0.4, which relies on the aim service's clamp.
    /// </summary>
    protected float VerticalValue(float dy) => _initialYPercentage + ((1f - _initialYPercentage) * dy);

    private void HideCancelView()
    {
        if (_aimCancelView.IsAlive())
        {
            _aimCancelView.Hide();
        }
    }
}
