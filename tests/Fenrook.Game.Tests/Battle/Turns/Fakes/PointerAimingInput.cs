/*
 * Turns pointer state into aim events as Update is polled once per frame. Init must run before
 * each aim to make it ready again after a completion.
 */
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Squads;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Turns.Fakes;

/// <summary>A drag aim read from the pointer: a press starts it, the release completes it.</summary>
internal sealed class PointerAimingInput : IBattleAimingInput
{
    private bool _dragging;

    public event Action? AimCompleted;

    public event Action? AimCancelled;

    public bool IsReady { get; private set; }

    public void SetCurrentSquad(IBattleSquad? squad)
    {
    }

    public void Init()
    {
        _dragging = false;
        IsReady = true;
    }

    public void Update()
    {
        // Only one branch runs per update, so a press and its release are handled in separate
        // updates.
        if (!_dragging && Input.PointerPressed)
        {
            _dragging = true;
        }
        else if (_dragging && Input.PointerReleased)
        {
            _dragging = false;
            IsReady = false;
            AimCompleted?.Invoke();
        }
        else if (_dragging && !Input.PointerHeld)
        {
            // The pointer is no longer held yet no release was seen, so the drag is cancelled;
            // IsReady stays true.
            _dragging = false;
            AimCancelled?.Invoke();
        }
    }
}
