using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// The curves of one property in a clip: one per channel. A channel's value is the base plus its
/// curve; a channel without a curve keeps the value the property had when the animator first ran.
/// Rotations are the base rotation turned by the Euler angles of the curves (about Z, then X,
/// then Y; a missing angle is 0).
/// </summary>
public sealed class ClipCurve
{
    private readonly AnimationCurve?[] _channels;

    internal ClipCurve(string path, Type targetType, string property, AnimatedValueKind kind, AnimationCurve?[] channels, Vector4 baseValue, Quaternion baseRotation)
    {
        Path = path;
        TargetType = targetType;
        Property = property;
        Kind = kind;
        _channels = channels;
        BaseValue = baseValue;
        BaseRotation = baseRotation;
    }

    /// <summary>The bound object's path below the animator ("" for the animator's own object).</summary>
    public string Path { get; }

    public Type TargetType { get; }

    public string Property { get; }

    public AnimatedValueKind Kind { get; }

    public Vector4 BaseValue { get; }

    public Quaternion BaseRotation { get; }

    public int ChannelCount => _channels.Length;

    public AnimationCurve? GetChannel(int index) => _channels[index];

    /// <summary>The value at a time in seconds; rotations come out as quaternions (x, y, z, w).</summary>
    public Vector4 Sample(float time) => Sample(time, BaseValue);

    /// <summary>The value at a time, with <paramref name="rest"/> for channels without a curve.</summary>
    public Vector4 Sample(float time, Vector4 rest)
    {
        switch (Kind)
        {
            case AnimatedValueKind.Rotation:
                var q = BaseRotation * Rotations.Euler(Channel(0, time, 0f), Channel(1, time, 0f), Channel(2, time, 0f));
                return new Vector4(q.X, q.Y, q.Z, q.W);
            case AnimatedValueKind.Vector3:
            case AnimatedValueKind.Vector2:
                return new Vector4(Channel(0, time, BaseValue.X, rest.X), Channel(1, time, BaseValue.Y, rest.Y), Channel(2, time, BaseValue.Z, rest.Z), 0f);
            default:
                return new Vector4(Channel(0, time, BaseValue.X, rest.X), 0f, 0f, 0f);
        }
    }

    private float Channel(int index, float time, float missing) =>
        index < _channels.Length && _channels[index] is { } curve ? curve.Evaluate(time) : missing;

    private float Channel(int index, float time, float baseValue, float rest) =>
        index < _channels.Length && _channels[index] is { } curve ? baseValue + curve.Evaluate(time) : rest;
}
