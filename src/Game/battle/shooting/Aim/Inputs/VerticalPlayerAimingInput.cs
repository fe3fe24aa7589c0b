/*
 * Lets the drag set only the vertical value, while SetCurrentSquad fixes the horizontal one. That
 * call finds the target, remembers the squad's rotation, computes the horizontal value and turns
 * the squad. When the drag ends, the base class calls OnAimEnded before its event, so handlers run
 * with the remembered rotation already restored.
 */
using System.Numerics;
using Fenrook.Battle.Squads;
using Fenrook.Engine;

namespace Fenrook.Battle.CharacterAim;

/// <summary>Vertical mode: the squad turns to its target when handed over and the drag sets only the elevation.</summary>
public sealed class VerticalPlayerAimingInput : PlayerDragAimingInput
{
    private readonly IAimingSquadService _squadService;
    private IAimingSquad? _currentSquad;
    private IAimingSquad? _targetSquad;
    private Quaternion _originalRotation = Quaternion.Identity;
    private float _centerHorizontalPercentage = 0.5f;

    public VerticalPlayerAimingInput(Vector2 maxDeviation, float initialYPercentage, UIAimCancelView? aimCancelView, IAimingSquadService squadService)
        : base(maxDeviation, initialYPercentage, aimCancelView)
    {
        _squadService = squadService ?? throw new ArgumentNullException(nameof(squadService));
    }

    public IAimingSquad? TargetSquad => _targetSquad;

    protected override string? LogName => null;

    public override void SetCurrentSquad(IAimingSquad? squad)
    {
        _currentSquad = squad;
        // Null clears only the squad, which makes ResetRotation do nothing; the last target and
        // horizontal value stay.
        if (squad is null)
        {
            return;
        }

        _targetSquad = _squadService.GetTargetEnemySquad(squad);
        // Read before RotateToTarget, or ResetRotation would restore the turned pose.
        _originalRotation = squad.CenterTransform.Rotation;
        _centerHorizontalPercentage = CalculateCenterHorizontalPercentage(squad);
        RotateToTarget();
    }

    public override Vector2 GetCurrentAnglePercentage() =>
        new(_centerHorizontalPercentage, VerticalValue(Deflection(1, false)));

    public void ResetRotation()
    {
        if (_currentSquad is not null)
        {
            _currentSquad.CenterTransform.Rotation = _originalRotation;
        }
    }

    protected override void OnAimEnded() => ResetRotation();

    /// <summary>The value at which the aim service's horizontal angle is 0.</summary>
    private static float CalculateCenterHorizontalPercentage(IAimingSquad squad)
    {
        float range = squad.MaxHorizontalAimingAngle - squad.MinHorizontalAimingAngle;
        // Limits of -30 and 60 give 30 / 90, about 0.33. An empty or reversed range gives the
        // middle, and limits that exclude 0 give the nearer end.
        return range <= 0f ? 0.5f : Math.Clamp((0f - squad.MinHorizontalAimingAngle) / range, 0f, 1f);
    }

    private void RotateToTarget()
    {
        if (_currentSquad is null || _targetSquad is null)
        {
            return;
        }

        var d = _targetSquad.GetCenterPosition() - _currentSquad.GetCenterPosition();
        // Height is left out so the squad does not tilt. Squads closer than about 0.03 units
        // horizontally give no usable direction, so the rotation is kept.
        if ((d.X * d.X) + (d.Z * d.Z) > 0.001f)
        {
            _currentSquad.CenterTransform.Rotation = Rotations.LookRotation(new Vector3(d.X, 0f, d.Z), Vector3.UnitY);
        }
    }
}
