/*
 * Selects one of the player's squads by pressing on its slot and keeping the mouse down until the
 * slot's ring goes off. TryHoldSquad makes the press and sets _holding, which has Tick call
 * ContinueHold on later frames until the release. Both use a map from slot index to view, and a
 * ray check that turns a slot into a screen point. Bind must have succeeded first, as the services
 * and the scene are used without null checks.
 */
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.Squads;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Game;

public sealed partial class MousePlayerDriver
{
    /// <summary>
    /// A press may last this many ticks with the ring still lit; the next one, the 21st, gives up
    /// and releases.
    /// </summary>
    private const int HoldFrames = 20;

    private readonly Dictionary<int, SquadSlotView> _slotViews = [];
    private SquadController? _holding;
    private int _holdSlot;
    private int _holdFrames;
    /// <summary>
    /// Carries over from one hold to the next: it rises when a press fails or no point is found,
    /// and returns to 0 once a ring goes off.
    /// </summary>
    private int _holdAttempt;

    /// <summary>The player's slots whose ring is lit now.</summary>
    private List<int> LitPlayerSlots()
    {
        RefreshSlotViews();
        var lit = new List<int>();
        foreach (var (index, view) in _slotViews)
        {
            if (view.IsAlive() && view.SelectionRing is { } ring && ring.IsAlive() && ring.SceneObject.ActiveInHierarchy)
            {
                lit.Add(index);
            }
        }

        lit.Sort();
        return lit;
    }

    /// <summary>Holds a press on an available squad, picked at random as the bot picks its own.</summary>
    private bool TryHoldSquad()
    {
        var lit = LitPlayerSlots();
        if (lit.Count == 0 || !_squads!.TryGetSquads(Team.Player, out var squads))
        {
            return false;
        }

        var available = new List<SquadController>();
        foreach (var squad in squads)
        {
            if (_squads.GetCooldown(squad) == 0 && lit.Contains(_squads.GetSlotIndexForSquad(squad)))
            {
                available.Add(squad);
            }
        }

        if (available.Count == 0)
        {
            return false;
        }

        var chosen = available[GameRandom.Range(0, available.Count)];
        int slot = _squads.GetSlotIndexForSquad(chosen);
        if (!TryGetSlotPoint(slot, _holdAttempt, out var point))
        {
            _holdAttempt++;
            return false;
        }

        _holding = chosen;
        _holdSlot = slot;
        _holdFrames = 0;
        // Planned at the press, but TryAim uses these values only if the squad it finds active is
        // this one.
        _plannedFor = chosen;
        _plannedAim = PlanAim(_aimingSquads!.For(chosen));
        Selections++;
        Down(point);
        return true;
    }

    /// <summary>Keeps the press on the squad (following the camera) until the rings go off, then lets go.</summary>
    private void ContinueHold()
    {
        bool stillLit = LitPlayerSlots().Contains(_holdSlot);
        if (!stillLit || ++_holdFrames > HoldFrames)
        {
            if (stillLit)
            {
                // Something covered the point: try another spot of the slot next time.
                _holdAttempt++;
            }
            else
            {
                _holdAttempt = 0;
            }

            _holding = null;
            Up(_pointer);
            // The empty step leaves one frame after the release before Tick decides again.
            _plan.Enqueue(static () => { });
            return;
        }

        // With no point found, the pointer stays where it was and the press stays down.
        if (TryGetSlotPoint(_holdSlot, _holdAttempt, out var point))
        {
            Move(point);
        }
    }

    /// <summary>
    /// Scans the scene only when a view has died or the map's size differs from the player's slot
    /// count, as this runs several times a tick.
    /// </summary>
    private void RefreshSlotViews()
    {
        foreach (var view in _slotViews.Values)
        {
            if (!view.IsAlive())
            {
                _slotViews.Clear();
                break;
            }
        }

        int count = _squads!.GetSlotsCount(Team.Player);
        if (_slotViews.Count == count)
        {
            return;
        }

        _slotViews.Clear();
        foreach (var view in _scene!.FindComponents<SquadSlotView>(includeInactive: true))
        {
            if (view.BoxCollider is { } box && _squads.TryGetSlotIndexFromCollider(box, Team.Player, out int index))
            {
                _slotViews[index] = view;
            }
        }
    }

    /// <summary>
    /// A screen point whose touch ray hits the slot's box first, as the game's own ray would; each
    /// attempt starts from another spot of the box, in case the UI covers one.
    /// </summary>
    private bool TryGetSlotPoint(int slot, int attempt, out Vector2 point)
    {
        point = default;
        RefreshSlotViews();
        var camera = _cameras!.Camera;
        if (!_slotViews.TryGetValue(slot, out var view) || view.BoxCollider is not { } box || camera is null || !camera.IsAlive())
        {
            return false;
        }

        var bounds = box.Bounds;
        var size = ScreenSize();
        ReadOnlySpan<Vector2> spots = [new(0f, 0f), new(0.3f, 0.3f), new(-0.3f, 0.3f), new(0.3f, -0.3f), new(-0.3f, -0.3f), new(0f, 0.4f), new(0f, -0.4f), new(0.4f, 0f), new(-0.4f, 0f)];
        for (int n = 0; n < spots.Length; n++)
        {
            // The attempt rotates the order: attempt 2 tries spots 2 to 8, then 0 and 1.
            var spot = spots[(n + attempt) % spots.Length];
            // Spots are fractions of the full size measured from the centre, so 0.4 stays inside
            // the edge at 0.5; the half height lifts the point to the top of the bounds.
            var world = bounds.Center + new Vector3(spot.X * bounds.Size.X, bounds.Extents.Y, spot.Y * bounds.Size.Z);
            var screen = camera.WorldToScreenPoint(world);
            // Rejects points behind the camera or within a pixel of the screen's edge.
            if (screen.Z <= 0f || screen.X < 1f || screen.Y < 1f || screen.X > size.X - 1f || screen.Y > size.Y - 1f)
            {
                continue;
            }

            var xy = new Vector2(screen.X, screen.Y);
            if (Physics.Raycast(camera.ScreenPointToRay(xy), out var hit, float.PositiveInfinity, LayerMasks.Default, QueryTriggerInteraction.Collide)
                && ReferenceEquals(hit.Collider, box))
            {
                point = xy;
                return true;
            }
        }

        return false;
    }
}
