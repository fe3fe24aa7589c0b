using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Battle.Characters.Physics;

/// <summary>One bone's wobble while the character is pushed.</summary>
public readonly struct PushedBoneAnimation
{
    private readonly Transform? _bone;
    private readonly Vector3 _rotationOffset;
    private readonly float _duration;
    private readonly AnimationCurve? _curve;

    public PushedBoneAnimation(Transform? bone, Vector3 rotationOffset, float duration, AnimationCurve? curve = null)
    {
        _bone = bone;
        _rotationOffset = rotationOffset;
        _duration = duration;
        _curve = curve;
    }

    public Transform? Bone => _bone;

    /// <summary>Euler degrees of the full wobble.</summary>
    public Vector3 RotationOffset => _rotationOffset;

    public float Duration => _duration;

    /// <summary>Share of the offset over 0 to 1; null means an ease-in-out.</summary>
    public AnimationCurve? Curve => _curve;
}
