using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// A timeline of curves bound to properties of the objects below an animator, addressed by
/// path ("Hips/Spine", "" for the animator's own object). Made in code; shared by any number of
/// animators.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipCurve> _curves = [];

    public AnimationClip(string name, float length, bool isLooping = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!(length > 0f) || float.IsInfinity(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip lasts a positive, finite time.");
        }

        Name = name;
        Length = length;
        IsLooping = isLooping;
    }

    public string Name { get; }

    /// <summary>Seconds from start to end.</summary>
    public float Length { get; }

    /// <summary>A looping clip wraps around; one that does not holds its last pose.</summary>
    public bool IsLooping { get; }

    public IReadOnlyList<ClipCurve> Curves => _curves;

    /// <summary>Binds curves to a registered property (see <see cref="AnimationBindings"/>); one curve per channel, null for a channel left alone.</summary>
    public AnimationClip SetCurve(string path, Type targetType, string property, params AnimationCurve?[] channels) =>
        Add(path, targetType, property, channels, Vector4.Zero, Quaternion.Identity);

    /// <summary>A float property of a component, such as a canvas group's alpha.</summary>
    public AnimationClip SetFloat<T>(string path, string property, AnimationCurve curve)
        where T : EngineObject => Add(path, typeof(T), property, [curve], Vector4.Zero, Quaternion.Identity);

    /// <summary>Local position: the base plus the curves (a null curve leaves that axis as it was).</summary>
    public AnimationClip SetLocalPosition(string path, AnimationCurve? x, AnimationCurve? y, AnimationCurve? z, Vector3 basePosition = default) =>
        Add(path, typeof(Transform), AnimationBindings.LocalPosition, [x, y, z], new Vector4(basePosition, 0f), Quaternion.Identity);

    /// <summary>Local rotation: the base rotation turned by the curves' Euler degrees (a null curve is 0).</summary>
    public AnimationClip SetLocalRotation(string path, AnimationCurve? x, AnimationCurve? y, AnimationCurve? z, Quaternion? baseRotation = null) =>
        Add(path, typeof(Transform), AnimationBindings.LocalRotation, [x, y, z], Vector4.Zero, baseRotation ?? Quaternion.Identity);

    /// <summary>A rect's anchored position: the base plus the curves (a null curve leaves that axis as it was).</summary>
    public AnimationClip SetAnchoredPosition(string path, AnimationCurve? x, AnimationCurve? y, Vector2 basePosition = default) =>
        Add(path, typeof(RectTransform), AnimationBindings.AnchoredPosition, [x, y], new Vector4(basePosition, 0f, 0f), Quaternion.Identity);

    /// <summary>Local scale, which a rect shares with its transform (a null curve leaves that axis as it was).</summary>
    public AnimationClip SetLocalScale(string path, AnimationCurve? x, AnimationCurve? y, AnimationCurve? z) =>
        Add(path, typeof(Transform), AnimationBindings.LocalScale, [x, y, z], Vector4.Zero, Quaternion.Identity);

    /// <summary>The object's own active flag: on where the curve is above 0.5.</summary>
    public AnimationClip SetActive(string path, AnimationCurve curve) =>
        Add(path, typeof(SceneObject), AnimationBindings.Active, [curve], Vector4.Zero, Quaternion.Identity);

    private AnimationClip Add(string path, Type targetType, string property, AnimationCurve?[] channels, Vector4 baseValue, Quaternion baseRotation)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(targetType);
        var accessor = AnimationBindings.Find(targetType, property)
            ?? throw new ArgumentException($"{targetType.Name}.{property} is not an animatable property.", nameof(property));
        int needed = accessor.Kind switch
        {
            AnimatedValueKind.Vector2 => 2,
            AnimatedValueKind.Vector3 or AnimatedValueKind.Rotation => 3,
            _ => 1,
        };
        if (channels.Length != needed)
        {
            throw new ArgumentException($"{targetType.Name}.{property} takes {needed} curve(s), not {channels.Length}.", nameof(channels));
        }

        _curves.RemoveAll(c => c.Path == path && c.TargetType == targetType && c.Property == property);
        _curves.Add(new ClipCurve(path, targetType, property, accessor.Kind, (AnimationCurve?[])channels.Clone(), baseValue, baseRotation));
        return this;
    }
}
