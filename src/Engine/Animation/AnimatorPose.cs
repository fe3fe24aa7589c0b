/*
 * Turns state times into property values and writes them to scene objects. Bind merges the curves
 * of all states into one list of distinct properties and builds a table from state and property to
 * curve; Apply walks that list, samples one or two states and writes the result. The table is
 * indexed by AnimatorState.Index, so Bind must have run for the controller whose states are passed
 * to Apply.
 */
using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// The properties one animator drives (every property any state's clip animates, found below the
/// animator's transform) and the mixing of one or two states into them.
/// </summary>
internal sealed class AnimatorPose
{
    private AnimatorBinding[] _bindings = [];

    // For each state, the clip curve of each binding, or -1 when the state leaves it at rest.
    private int[][] _curveOfBinding = [];

    public int Count => _bindings.Length;

    public void Bind(Transform root, AnimatorController? controller)
    {
        if (controller is null)
        {
            _bindings = [];
            _curveOfBinding = [];
            return;
        }

        var bindings = new List<AnimatorBinding>();
        var keys = new Dictionary<(string, Type, string), int>();
        var states = controller.States;
        foreach (var state in states)
        {
            foreach (var curve in state.Clip.Curves)
            {
                var key = (curve.Path, curve.TargetType, curve.Property);
                // Clips that animate the same property share one binding, so it is written once
                // per step.
                if (keys.ContainsKey(key))
                {
                    continue;
                }

                var accessor = AnimationBindings.Find(curve.TargetType, curve.Property)!;
                var owner = root.Find(curve.Path)?.SceneObject;
                var target = owner is null ? null : accessor.Resolve(owner);
                var rest = target is null ? Vector4.Zero : accessor.Read(target);
                keys.Add(key, bindings.Count);
                // The binding is added even when its object is missing, because the loop below
                // looks up the key of every curve; Apply skips it.
                bindings.Add(new AnimatorBinding(target, accessor, rest));
            }
        }

        _bindings = [.. bindings];
        _curveOfBinding = new int[states.Count][];
        for (int s = 0; s < states.Count; s++)
        {
            var map = new int[_bindings.Length];
            Array.Fill(map, -1);
            var curves = states[s].Clip.Curves;
            for (int c = 0; c < curves.Count; c++)
            {
                map[keys[(curves[c].Path, curves[c].TargetType, curves[c].Property)]] = c;
            }

            _curveOfBinding[s] = map;
        }
    }

    /// <summary>Writes the pose of one state, or of two mixed by <paramref name="weight"/> (0 all the first).</summary>
    public void Apply(AnimatorState first, float firstTime, AnimatorState? second, float secondTime, float weight)
    {
        var bindings = _bindings;
        var firstMap = _curveOfBinding[first.Index];
        var secondMap = second is null ? null : _curveOfBinding[second.Index];
        float firstClipTime = ClipTime(first.Clip, firstTime);
        float secondClipTime = second is null ? 0f : ClipTime(second.Clip, secondTime);
        for (int b = 0; b < bindings.Length; b++)
        {
            var binding = bindings[b];
            var target = binding.Target;
            if (target is null || target.IsDestroyed)
            {
                continue;
            }

            // A state that lacks this property yields the rest value, which is still written, so
            // the property returns to rest instead of keeping what another state left.
            var value = Sample(first, firstMap[b], firstClipTime, binding.Rest);
            if (secondMap is not null)
            {
                var other = Sample(second!, secondMap[b], secondClipTime, binding.Rest);
                value = Mix(binding.Accessor.Kind, value, other, weight);
            }

            binding.Accessor.Write(target, value);
        }
    }

    public void Clear()
    {
        _bindings = [];
        _curveOfBinding = [];
    }

    /// <summary>
    /// A non-looping clip holds its ends: in a 2-second clip, 2.5 becomes 2, and -0.5, reached with
    /// a negative speed, becomes 0.
    /// </summary>
    private static float ClipTime(AnimationClip clip, float time) =>
        clip.IsLooping ? EngineMath.Repeat(time, clip.Length) : Math.Clamp(time, 0f, clip.Length);

    private static Vector4 Sample(AnimatorState state, int curve, float clipTime, Vector4 rest) =>
        curve < 0 ? rest : state.Clip.Curves[curve].Sample(clipTime, rest);

    private static Vector4 Mix(AnimatedValueKind kind, Vector4 a, Vector4 b, float w)
    {
        switch (kind)
        {
            case AnimatedValueKind.Rotation:
                // The shorter way round, renormalised.
                if (Vector4.Dot(a, b) < 0f)
                {
                    // A quaternion and its negation are the same rotation, so the flip changes
                    // only the path of the mix.
                    b = -b;
                }

                var q = Vector4.Lerp(a, b, w);
                float length = q.Length();
                // A straight mix shortens the quaternion: (1,0,0,0) and (0,1,0,0) at 0.5 give
                // length 0.71, hence the division. A length near 0 cannot be divided by, so a is
                // kept.
                return length > 1e-6f ? q / length : a;
            case AnimatedValueKind.Bool:
                // A bool has no value in between, so it switches halfway through the fade, with
                // 0.5 itself already giving b.
                return w < 0.5f ? a : b;
            default:
                return Vector4.Lerp(a, b, w);
        }
    }
}
