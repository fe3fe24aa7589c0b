/*
 * Ties a generator to a placer: Init records the transform's local pose and seeds the generator
 * with the property's present value, each Advance steps the number and writes it out, and Reset
 * restores the recorded pose. Before Init, Advance and Reset do nothing.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Presentation;

/// <summary>One number of a <see cref="SimpleAnimation"/> driven into one transform property; remembers the transform's local pose for <see cref="Reset"/>.</summary>
public sealed class AnimationElement
{
    private Transform? _transform;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public FloatGenerator Generator { get; set; } = new();

    public FloatPlacer Placer { get; set; } = new();

    public void Init(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        _transform = transform;
        _localPosition = transform.LocalPosition;
        _localRotation = transform.LocalRotation;
        _localScale = transform.LocalScale;
        // A relative generator centres its range on this value; otherwise it is ignored.
        Generator.Init(Placer.GetNumber(transform));
        Placer.Apply(transform, Generator.Number);
    }

    public void Advance(float delta)
    {
        if (_transform is null || _transform.IsDestroyed)
        {
            return;
        }

        Generator.Advance(delta);
        Placer.Apply(_transform, Generator.Number);
    }

    public void Reset()
    {
        if (_transform is null || _transform.IsDestroyed)
        {
            return;
        }

        // Only the transform goes back: the generator keeps its number and direction, so a later
        // Advance continues from there.
        _transform.LocalPosition = _localPosition;
        _transform.LocalRotation = _localRotation;
        _transform.LocalScale = _localScale;
    }
}
