/*
 * Spreads one pair of aim angles over two lists of bones, each bone taking a share set by its
 * coefficient. A null list or a null entry is skipped.
 */
namespace Fenrook.Battle.Characters;

/// <summary>The bones that turn with the aim angles.</summary>
public sealed class AimingRotation
{
    private readonly List<RotationTarget>? _horizontalRotationTargets = [];
    private readonly List<RotationTarget>? _verticalRotationTargets = [];
    private readonly float _horizontalAngleOffset = 0f;
    private readonly float _verticalAngleOffset = 0f;

    public AimingRotation()
    {
    }

    /// <summary>
    /// Keeps the given lists themselves, so later changes to them count in the next update.
    /// </summary>
    public AimingRotation(List<RotationTarget>? horizontalRotationTargets, List<RotationTarget>? verticalRotationTargets, float horizontalAngleOffset = 0f, float verticalAngleOffset = 0f)
    {
        _horizontalRotationTargets = horizontalRotationTargets;
        _verticalRotationTargets = verticalRotationTargets;
        _horizontalAngleOffset = horizontalAngleOffset;
        _verticalAngleOffset = verticalAngleOffset;
    }

    public IReadOnlyList<RotationTarget>? HorizontalRotationTargets => _horizontalRotationTargets;

    public IReadOnlyList<RotationTarget>? VerticalRotationTargets => _verticalRotationTargets;

    public void UpdateRotation(float horizontalAngle, float verticalAngle)
    {
        if (_horizontalRotationTargets is not null)
        {
            foreach (var target in _horizontalRotationTargets)
            {
                // The offset is added after scaling: coefficient 0.5, angle 30 and offset 5 give
                // 20. Angles of zero therefore leave the bone at the offset.
                target?.ApplyRotation((target.Coefficient * horizontalAngle) + _horizontalAngleOffset);
            }
        }

        if (_verticalRotationTargets is not null)
        {
            foreach (var target in _verticalRotationTargets)
            {
                // The vertical result is negated as a whole, offset included: the same numbers
                // give -20.
                target?.ApplyRotation(-((target.Coefficient * verticalAngle) + _verticalAngleOffset));
            }
        }
    }
}
