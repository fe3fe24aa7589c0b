/*
 * Adds the offsets of ShakeTween to the local position read in Begin, never to the current one, so
 * they do not pile up and the path's last, zero offset brings the transform back to where it
 * started.
 */
using System.Numerics;

namespace Fenrook.Engine;

/// <summary>Shakes a transform's local position around the position it had when the shake started.</summary>
internal sealed class PositionShakeTween : ShakeTween
{
    private readonly Transform _transform;
    private Vector3 _start;

    public PositionShakeTween(Transform transform, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, RandomGenerator random)
        : base(duration, strength, vibrato, randomness, fadeOut, random)
    {
        _transform = transform;
        Target = transform;
    }

    private protected override void Begin() => _start = _transform.LocalPosition;

    private protected override void ApplyOffset(Vector3 offset) => _transform.LocalPosition = _start + offset;
}
