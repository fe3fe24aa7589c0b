using System.Numerics;
using Fenrook.Battle;
using Fenrook.Engine;
using Fenrook.Game.Tests.Battle.Turns.Fakes;
using Fenrook.Game.Tests.Battle.Units;

namespace Fenrook.Game.Tests.Battle.Turns;

/// <summary>
/// Plays the player by scripted pointer input, one input a frame: clicks a reel when the cards wait,
/// taps the first lit placement slot, holds on the first available squad's slot while selection is
/// lit, and drags a fixed path and releases when the aim is bound.
/// </summary>
internal sealed class PlayerDriver
{
    private static readonly Vector2 AimStart = new(640f, 200f);
    private static readonly Vector2 AimEnd = new(560f, 80f);

    private readonly TurnsField _field;
    private readonly PointerAimingInput _aim;
    private readonly Queue<Action> _plan = new();

    public PlayerDriver(TurnsField field, PointerAimingInput aim, int reel = 0)
    {
        _field = field;
        _aim = aim;
        Reel = reel;
        FrameHook.Add(Tick);
    }

    public int Reel { get; set; }

    public int Selections { get; private set; }

    public int Aims { get; private set; }

    public int ReelClicks { get; private set; }

    public int SlotTaps { get; private set; }

    private void Tick()
    {
        if (_plan.Count > 0)
        {
            _plan.Dequeue()();
            return;
        }

        var squads = _field.Squads;
        if (_field.SlotsView.AwaitingClick && _field.SlotsView.ReelPoints is { } reels)
        {
            ReelClicks++;
            Tap(reels[Reel]);
        }
        else if (squads.PlacementSlots.TryGetValue(Team.Player, out var lit) && lit.Count > 0)
        {
            SlotTaps++;
            Tap(_field.SlotPoints[(Team.Player, lit[0])]);
        }
        else if (squads.SelectionRingsOn.Contains(Team.Player) && !Input.PointerHeld && TryFindAvailableSlot(out var slot))
        {
            Selections++;
            var point = _field.SlotPoints[(Team.Player, slot)];
            _plan.Enqueue(() => _field.Host.PointerDown(point));
            _plan.Enqueue(() => { });
            _plan.Enqueue(() => _field.Host.PointerUp(point));
        }
        else if (_aim.IsReady && !Input.PointerHeld)
        {
            Aims++;
            _plan.Enqueue(() => _field.Host.PointerDown(AimStart));
            for (int i = 1; i <= 6; i++)
            {
                var to = Vector2.Lerp(AimStart, AimEnd, i / 6f);
                _plan.Enqueue(() => _field.Host.PointerMove(to));
            }

            _plan.Enqueue(() => _field.Host.PointerUp(AimEnd));
        }
    }

    private void Tap(Vector2 point)
    {
        _field.Host.PointerDown(point);
        _plan.Enqueue(() => _field.Host.PointerUp(point));

        // The prompt closes a frame after it took the tap; give it time before looking again.
        _plan.Enqueue(() => { });
        _plan.Enqueue(() => { });
    }

    private bool TryFindAvailableSlot(out int slot)
    {
        var slots = _field.Squads.Slots[Team.Player];
        for (slot = 0; slot < slots.Count; slot++)
        {
            if (slots[slot] is { } squad && _field.Squads.GetCooldown(squad) == 0)
            {
                return true;
            }
        }

        return false;
    }
}
