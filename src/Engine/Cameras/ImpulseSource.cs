using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// Makes camera shakes: each impulse displaces every listening camera by its velocity times the
/// shape curve (over normalised time 0 to 1) for <see cref="Duration"/> seconds of game time, then
/// ends. Impulses add up; later changes of the shape do not touch impulses already made.
/// </summary>
public sealed class ImpulseSource : Component
{
    private float _duration = 0.3f;

    /// <summary>The custom impulse shape: displacement per unit of velocity over normalised time.</summary>
    public AnimationCurve Shape { get; set; } = new(
        new Keyframe(0f, 0f, 0f, 8f),
        new Keyframe(0.15f, 1f),
        new Keyframe(0.45f, -0.5f),
        new Keyframe(0.75f, 0.2f),
        new Keyframe(1f, 0f));

    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) ? MathF.Max(1e-3f, value) : 0.3f;
    }

    public Vector3 DefaultVelocity { get; set; } = new(0f, -0.5f, 0f);

    public void GenerateImpulse() => GenerateImpulseWithVelocity(DefaultVelocity);

    public void GenerateImpulseWithVelocity(Vector3 velocity)
    {
        if (SceneObject.Engine is { IsDisposed: false } engine)
        {
            CameraSystem.For(engine).AddImpulse(new ImpulseEvent(engine.Time.TimeAsDouble, _duration, velocity, Shape ?? new AnimationCurve()));
        }
    }
}
