/*
 * Turns the source's two values into angles on each late tick, then poses the characters, pans the
 * centre and, for a previewed aim, feeds the read-out and the trajectory. UpdateSquadAiming runs
 * first and UpdateTrajectory then computes the angles again from the same source. Directions are
 * turned by _originalCenterRotation, captured at binding, while the centre itself carries the pan
 * until ResetCenterTransformRotation puts it back.
 */
using System.Numerics;
using Fenrook.Battle.Squads;
using Fenrook.Engine;

namespace Fenrook.Battle.CharacterAim;

public sealed partial class CharacterAimService
{
    /// <summary>Rounds to whole degrees, halves to even, as the read-outs show them.</summary>
    public static (int X, int Y) RoundAngles(float horizontal, float vertical) =>
        ((int)MathF.Round(horizontal, MidpointRounding.ToEven), (int)MathF.Round(vertical, MidpointRounding.ToEven));

    /// <summary>The angles of the bound source's values for the active squad.</summary>
    internal (float H, float V, Vector2 Values) ComputeAngles()
    {
        // The caller must have an active squad; LateTick and ProcessAimingCompletion check for one
        // first.
        var squad = _activeSquad!;
        float distance = GetDistanceToClosestEnemySquad();
        // Without a bound source both values are 0.5, which is the middle of the horizontal range.
        var values = _aimingDataProvider?.GetCurrentAnglePercentage() ?? new Vector2(0.5f, 0.5f);
        float hMin = squad.MinHorizontalAimingAngle;
        float hMax = squad.MaxHorizontalAimingAngle;
        // With limits of -30 and 30, a value of 0.75 gives -30 + 0.75 × 60 = 15 degrees; a value
        // outside 0 to 1 stops at a limit.
        float h = hMin + (Math.Clamp(values.X, 0f, 1f) * (hMax - hMin));
        float v = squad.VerticalAiming.LerpAngle(values.Y, distance);
        return (h, v, values);
    }

    internal float GetDistanceToClosestEnemySquad() =>
        _activeSquad is null ? 0f : AimMath.GetDistanceToClosestOpposingSquad(_activeSquad, _squadService);

    internal float CalculatePowerMultiplier(float verticalAngle) =>
        AimMath.CalculatePowerMultiplier(verticalAngle, _activeSquad?.CharacterConfig?.ProjectileConfig);

    /// <summary>
    /// A squad-frame direction in the world by the centre's bound rotation: the one the centre is
    /// restored to before the shot, so that the preview shows the shot's own path, not the pan.
    /// </summary>
    internal Vector3 TransformLocalDirectionToWorld(Vector3 direction) =>
        AimMath.TransformLocalDirectionToWorld(direction, _originalCenterRotation);

    private void UpdateSquadAiming()
    {
        var squad = _activeSquad!;
        var (h, v, values) = ComputeAngles();
        // Stored for the tutorial check in ProcessAimingCompletion, which compares these angles
        // without computing them again.
        _lastHorizontalAngle = h;
        _lastVerticalAngle = v;
        UpdateCenterTransformRotation(values.X);
        if (_trajectoryEnabled)
        {
            _inputABService.GetCurrentUIAngleBar()?.SetAngle(values, RoundAngles(h, v));
        }

        var characters = squad.GetCharacters();
        for (int i = 0; i < characters.Count; i++)
        {
            characters[i].UpdateAiming(h, v);
        }
    }

    private void UpdateTrajectory()
    {
        var squad = _activeSquad!;
        // This check and the two after it log an error and return, leaving the preview without an
        // update for the tick.
        if (squad.CharactersCount == 0)
        {
            _logger.LogError("UpdateTrajectory: No characters in squad");
            return;
        }

        if (squad.CharacterConfig is null)
        {
            _logger.LogError("UpdateTrajectory: CharacterConfig is NULL");
            return;
        }

        var record = squad.CharacterConfig.ProjectileConfig;
        if (record is null)
        {
            _logger.LogError("UpdateTrajectory: ProjectileConfig is NULL");
            return;
        }

        var start = squad.GetCenterPosition();
        var (h, v, _) = ComputeAngles();
        var direction = TransformLocalDirectionToWorld(AimMath.CalculateAimDirection(h, v));
        // Launch velocity is direction × multiplier × power: at 45 degrees, with power 15 and
        // coefficient 1.5, the multiplier is 1 + 0.5 × 0.5 = 1.25 and the speed 18.75.
        _trajectoryController.UpdateTrajectory(start, direction * CalculatePowerMultiplier(v) * record.Power, record.Gravity);
        if (TryGetTutorialAngle(out var tutorial))
        {
            DrawTutorialTrajectory(start, tutorial.HorizontalAngle, tutorial.VerticalAngle);
        }
    }

    /// <summary>The tutorial's path in the squad's frame, turned like the snapped shot will be.</summary>
    private void DrawTutorialTrajectory(Vector3 start, float horizontalAngle, float verticalAngle)
    {
        var record = _activeSquad?.CharacterConfig?.ProjectileConfig;
        if (record is null)
        {
            return;
        }

        var direction = TransformLocalDirectionToWorld(AimMath.CalculateAimDirectionGlobal(horizontalAngle, verticalAngle));
        _trajectoryController.UpdateTutorialTrajectory(start, direction * CalculatePowerMultiplier(verticalAngle) * record.Power, record.Gravity);
    }

    /// <summary>
    /// Squads without horizontal limits or without a squad config are left unturned.
    /// </summary>
    private void UpdateCenterTransformRotation(float p)
    {
        var squad = _activeSquad;
        if (squad is null || !squad.HasHorizontalAimingLimits || squad.SquadConfig is not { } config)
        {
            return;
        }

        float yaw = config.MinCameraPan + (Math.Clamp(p, 0f, 1f) * (config.MaxCameraPan - config.MinCameraPan));
        // Built from the bound rotation, not the current one, so the pan does not add up from tick
        // to tick. With a range of -15 to 15, a p of 0.75 yaws the centre by -15 + 0.75 × 30 = 7.5
        // degrees.
        squad.CenterTransform.Rotation = _originalCenterRotation * Rotations.Euler(0f, yaw, 0f);
    }

    private void ResetCenterTransformRotation()
    {
        if (_activeSquad is not null)
        {
            _activeSquad.CenterTransform.Rotation = _originalCenterRotation;
        }
    }
}
