using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// Authors a clip for a <see cref="BoneMap"/> in code: each bone's motion is a function of time,
/// sampled into smooth curves. Rotations are Euler degrees on top of the bone's rest rotation;
/// moves are offsets from its rest position. Bones the map lacks are skipped.
/// </summary>
public sealed class HumanClipBuilder
{
    private readonly BoneMap _map;
    private readonly AnimationClip _clip;
    private readonly int _samples;

    /// <param name="samplesPerSecond">Keys per second of each curve (at least 2 keys a curve).</param>
    public HumanClipBuilder(BoneMap map, string name, float length, bool isLooping, float samplesPerSecond = 30f)
    {
        ArgumentNullException.ThrowIfNull(map);
        _map = map;
        _clip = new AnimationClip(name, length, isLooping);
        _samples = Math.Max(2, (int)MathF.Ceiling(length * samplesPerSecond) + 1);
    }

    /// <summary>Turns a bone by Euler degrees (a function of seconds into the clip) from its rest rotation.</summary>
    public HumanClipBuilder Rotate(HumanBone bone, Func<float, Vector3> eulerDegrees)
    {
        ArgumentNullException.ThrowIfNull(eulerDegrees);
        if (_map.PathOf(bone) is not { } path)
        {
            return this;
        }

        var (x, y, z) = Sample(eulerDegrees);
        _clip.SetLocalRotation(path, x, y, z, _map.RestRotation(bone));
        return this;
    }

    /// <summary>Moves a bone by an offset (a function of seconds into the clip) from its rest position.</summary>
    public HumanClipBuilder Move(HumanBone bone, Func<float, Vector3> offset)
    {
        ArgumentNullException.ThrowIfNull(offset);
        if (_map.PathOf(bone) is not { } path)
        {
            return this;
        }

        var (x, y, z) = Sample(offset);
        _clip.SetLocalPosition(path, x, y, z, _map.RestPosition(bone));
        return this;
    }

    public AnimationClip Build() => _clip;

    private (AnimationCurve X, AnimationCurve Y, AnimationCurve Z) Sample(Func<float, Vector3> f)
    {
        int n = _samples;
        float step = _clip.Length / (n - 1);
        var values = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            values[i] = f(i * step);
        }

        return (Curve(values, step, static v => v.X), Curve(values, step, static v => v.Y), Curve(values, step, static v => v.Z));
    }

    // Tangents from the neighbours (one-sided at the ends, or across the seam of a loop) keep the curve smooth.
    private AnimationCurve Curve(Vector3[] values, float step, Func<Vector3, float> axis)
    {
        int n = values.Length;
        var keys = new Keyframe[n];
        bool loop = _clip.IsLooping;
        for (int i = 0; i < n; i++)
        {
            float before = i > 0 ? axis(values[i - 1]) : loop ? axis(values[n - 2]) : axis(values[i]);
            float after = i < n - 1 ? axis(values[i + 1]) : loop ? axis(values[1]) : axis(values[i]);
            float span = (i > 0 && i < n - 1) || loop ? 2f * step : step;
            float slope = (after - before) / span;
            keys[i] = new Keyframe(i * step, axis(values[i]), slope, slope);
        }

        return new AnimationCurve(keys);
    }
}
