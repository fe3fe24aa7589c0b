using Fenrook.Engine;

namespace Fenrook.Battle.Characters;

/// <summary>A bone that follows an aim angle about one of its local Euler axes.</summary>
public sealed class RotationTarget
{
    private readonly Transform? _transform;
    private readonly float _coefficient = 1f;
    private readonly RotationAxis _axis = RotationAxis.Y;

    public RotationTarget()
    {
    }

    public RotationTarget(Transform? transform, float coefficient = 1f, RotationAxis axis = RotationAxis.Y)
    {
        _transform = transform;
        _coefficient = coefficient;
        _axis = axis;
    }

    public Transform? Transform => _transform;

    public float Coefficient => _coefficient;

    public RotationAxis Axis => _axis;

    /// <summary>Replaces the bone's local Euler angle about the axis by angle, keeping the other two.</summary>
    public void ApplyRotation(float angle)
    {
        if (!_transform.IsAlive() || (int)_axis is < 0 or > 2)
        {
            return;
        }

        var euler = Rotations.ToEuler(_transform.LocalRotation);
        euler = new System.Numerics.Vector3(Rotations.Wrap360(euler.X), Rotations.Wrap360(euler.Y), Rotations.Wrap360(euler.Z));
        euler = _axis switch
        {
            RotationAxis.X => euler with { X = angle },
            RotationAxis.Y => euler with { Y = angle },
            _ => euler with { Z = angle },
        };
        _transform.LocalRotation = Rotations.Euler(euler);
    }
}
