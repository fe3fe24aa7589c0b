using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// Turns its object to follow the weighted world rotation of its sources, turned further by an
/// offset, and mixed with the rest rotation by <see cref="Weight"/> (0 rest, 1 fully constrained).
/// Applied in the Constraints phase, after late update; while disabled it writes nothing.
/// </summary>
public sealed class RotationConstraint : Component
{
    private readonly List<ConstraintSource> _sources = [];
    private float _weight = 1f;

    public IReadOnlyList<ConstraintSource> Sources => _sources;

    /// <summary>How much the constraint wins over the rest rotation, kept in [0, 1].</summary>
    public float Weight
    {
        get => _weight;
        set => _weight = float.IsNaN(value) ? 0f : EngineMath.Clamp01(value);
    }

    /// <summary>The local rotation (Euler degrees) held at weight 0 or with no live source.</summary>
    public Vector3 RotationAtRest { get; set; }

    /// <summary>Turns the sources' rotation further (Euler degrees, in the sources' frame).</summary>
    public Vector3 RotationOffset { get; set; }

    public ConstraintSource AddSource(Transform source, float weight = 1f)
    {
        ArgumentNullException.ThrowIfNull(source);
        var s = new ConstraintSource(source, weight);
        _sources.Add(s);
        return s;
    }

    public void RemoveSource(int index) => _sources.RemoveAt(index);

    public void ClearSources() => _sources.Clear();

    /// <summary>Sets the rest rotation to the object's local rotation now.</summary>
    public void CaptureRest() => RotationAtRest = Transform.LocalEulerAngles;

    internal void Apply()
    {
        var rest = Rotations.Euler(RotationAtRest);
        Quaternion local = rest;
        if (TryBlendSources(out var world))
        {
            var constrained = world * Rotations.Euler(RotationOffset);
            var parent = Transform.Parent;
            var constrainedLocal = parent is null ? constrained : Quaternion.Inverse(parent.Rotation) * constrained;
            local = Quaternion.Normalize(Quaternion.Slerp(rest, constrainedLocal, _weight));
        }

        Transform.LocalRotation = local;
    }

    // A running slerp gives each source its share of the weight.
    private bool TryBlendSources(out Quaternion blended)
    {
        blended = Quaternion.Identity;
        float total = 0f;
        foreach (var s in _sources)
        {
            if (!s.Source.IsAlive() || !(s.Weight > 0f))
            {
                continue;
            }

            var q = s.Source.Rotation;
            total += s.Weight;
            blended = total == s.Weight ? q : Quaternion.Slerp(blended, q, s.Weight / total);
        }

        return total > 0f;
    }

    protected internal override void OnEnable()
    {
        if (SceneObject.Engine is { IsDisposed: false } engine)
        {
            AnimationSystem.For(engine).Add(this);
        }
    }

    protected internal override void OnDisable()
    {
        if (SceneObject.Engine is { IsDisposed: false } engine)
        {
            AnimationSystem.For(engine).Remove(this);
        }
    }
}
