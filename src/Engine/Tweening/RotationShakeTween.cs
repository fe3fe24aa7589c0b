using System.Numerics;

namespace Fenrook.Engine;

/// <summary>Shakes a transform's local rotation by Euler offsets in degrees around the rotation it started with.</summary>
internal sealed class RotationShakeTween : ShakeTween
{
    private readonly Transform _transform;
    private Quaternion _start;

    public RotationShakeTween(Transform transform, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, RandomGenerator random)
        : base(duration, strength, vibrato, randomness, fadeOut, random)
    {
        _transform = transform;
        Target = transform;
    }

    private protected override void Begin() => _start = _transform.LocalRotation;

    private protected override void ApplyOffset(Vector3 offset) => _transform.LocalRotation = _start * Rotations.Euler(offset);
}
