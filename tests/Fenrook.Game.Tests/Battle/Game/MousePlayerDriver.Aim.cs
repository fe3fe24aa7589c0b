using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Squads;
using Fenrook.Engine;
using Fenrook.Levels;

namespace Fenrook.Game.Tests.Battle.Game;

public sealed partial class MousePlayerDriver
{
    private const int DragFrames = 6;

    private SquadController? _plannedFor;
    private Vector2 _plannedAim = new(0.5f, 0.5f);

    /// <summary>When the player's aim waits for a drag, drags from near the middle of the screen to the planned values.</summary>
    private bool TryAim()
    {
        var aim = _aim!;
        if (_held || aim.ActiveSquad is not { Team: Team.Player } squad || aim.IsAiming || aim.GetAimingResult() != AimingResult.None)
        {
            return false;
        }

        // A squad chosen some other way, or a tutorial retry, gets a fresh plan.
        var values = _plannedFor is not null && ReferenceEquals(_aimingSquads!.For(_plannedFor), squad) ? _plannedAim : PlanAim(squad);
        _plannedFor = null;
        LastPlannedAim = values;
        var drag = DragFor(values, squad);
        var start = DragStart(drag);
        var end = start + drag;
        Aims++;
        Down(start);
        _plan.Enqueue(() =>
        {
            if (!aim.IsAiming)
            {
                // The press came before the aim was bound: let go and look again.
                Up(start);
                return;
            }

            for (int i = 1; i <= DragFrames; i++)
            {
                var to = Vector2.Lerp(start, end, i / (float)DragFrames);
                _plan.Enqueue(() => Move(to));
            }

            _plan.Enqueue(() => Up(end));
            _plan.Enqueue(static () => { });
            Move(start);
        });
        return true;
    }

    /// <summary>The bot's aim plan with the sides swapped, or the tutorial's angle while the level asks for one.</summary>
    private Vector2 PlanAim(IAimingSquad squad)
    {
        var level = _levels!.CurrentLevelConfig;
        if (level is { InputTutorial: true } && level.TutorialAngles is { } angles && _aim!.PlayerShotCount < angles.Count && angles[_aim.PlayerShotCount] is { } tutorial)
        {
            return TutorialValues(squad, tutorial);
        }

        if ((AimConfig ?? level?.EnemyAimingInputConfig) is EnemyAimingInputConfig config)
        {
            var bot = new EnemyAimingInput(config, new DriverMirroredSquads(_aimingSquads!));
            bot.SetCurrentSquad(new DriverMirroredSquad(squad));
            bot.Init();
            return bot.TargetAnglePercentage;
        }

        return new Vector2(0.5f, 0.5f);
    }

    /// <summary>The values whose angles are the tutorial's, as the aim service turns values into angles.</summary>
    private Vector2 TutorialValues(IAimingSquad squad, TutorialAngle tutorial)
    {
        float range = squad.MaxHorizontalAimingAngle - squad.MinHorizontalAimingAngle;
        float h = range <= 0f ? 0.5f : Math.Clamp((tutorial.HorizontalAngle - squad.MinHorizontalAimingAngle) / range, 0f, 1f);
        float distance = AimMath.GetDistanceToClosestOpposingSquad(squad, _aimingSquads!);
        float best = 0.5f;
        float bestError = float.MaxValue;
        for (int i = 0; i <= 1000; i++)
        {
            float v = i / 1000f;
            float error = MathF.Abs(squad.VerticalAiming.LerpAngle(v, distance) - tutorial.VerticalAngle);
            if (error < bestError)
            {
                bestError = error;
                best = v;
            }
        }

        return new Vector2(h, best);
    }

    /// <summary>The drag, in screen pixels, that the current input mode turns into the values.</summary>
    private Vector2 DragFor(Vector2 values, IAimingSquad squad)
    {
        var (maxDeviation, initialY, sign) = _inputModes!.GetCurrentPlayerInputConfig() switch
        {
            RegularPlayerAimingInputConfig r => (r.MaxDeviation, r.InitialYPercentage, 1f),
            InversePlayerAimingInputConfig i => (i.MaxDeviation, i.InitialYPercentage, -1f),
            VerticalPlayerAimingInputConfig v => (v.MaxDeviation, v.InitialYPercentage, 1f),
            _ => (new Vector2(300f, 300f), 0.5f, 1f),
        };
        _ = squad;
        float initial = Math.Clamp(initialY, 0f, 1f);
        float dx = Math.Clamp((2f * values.X) - 1f, -1f, 1f);
        float dy = initial >= 1f ? 0f : Math.Clamp((values.Y - initial) / (1f - initial), -1f, 1f);
        return new Vector2(sign * dx * maxDeviation.X, sign * dy * maxDeviation.Y);
    }

    /// <summary>A start that keeps the whole drag on the screen and its end off the cancel zones.</summary>
    private Vector2 DragStart(Vector2 drag)
    {
        var size = ScreenSize();
        var middle = (size / 2f) - (drag / 2f);
        ReadOnlySpan<Vector2> shifts = [Vector2.Zero, new(0f, 0.15f), new(0.15f, 0f), new(-0.15f, 0f), new(0f, -0.15f), new(0.2f, 0.2f), new(-0.2f, 0.2f)];
        foreach (var shift in shifts)
        {
            var start = middle + (shift * size);
            if (!_cancelView.IsAlive() || !_cancelView.IsHoveringAtCancel(start + drag))
            {
                return start;
            }
        }

        return middle;
    }
}
