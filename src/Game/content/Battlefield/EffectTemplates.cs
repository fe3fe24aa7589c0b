/*
 * Describes two particle effects as templates, each pairing a name and GUID with the method that
 * builds its object. Both build methods start from OneShot, which sets up a single burst, and then
 * give the system their own shape, speed, size and colour. The longest particle lifetime stays
 * within the duration passed to OneShot, so the last particle is gone by the time the duration
 * ends.
 */
using System.Numerics;
using Fenrook.Art;
using Fenrook.Engine;

namespace Fenrook.Content.Battlefield;

/// <summary>Small one-shot particle effects for hits: a spark burst and a dust puff. Pooled instances replay on reuse.</summary>
public static class EffectTemplates
{
    public const string HitSparksName = "HitSparks";
    public const string HitSparksGuid = "6f1d2b0c8a5e4c3fb1f0a9d2e7c41a03";
    public const string DustPuffName = "DustPuff";
    public const string DustPuffGuid = "6f1d2b0c8a5e4c3fb1f0a9d2e7c41a04";

    public static ObjectTemplate HitSparks() => new(HitSparksName, HitSparksGuid, BuildHitSparks);

    public static ObjectTemplate DustPuff() => new(DustPuffName, DustPuffGuid, BuildDustPuff);

    public static SceneObject BuildHitSparks()
    {
        var root = new SceneObject(HitSparksName);
        var sparks = OneShot(root, 0.6f, 24);
        sparks.Shape = ParticleShape.Sphere;
        sparks.ShapeRadius = 0.1f;
        sparks.StartSpeed = new ParticleRange(2f, 4.5f);
        sparks.StartLifetime = new ParticleRange(0.25f, 0.5f);
        sparks.StartSize = new ParticleRange(0.06f, 0.14f);
        sparks.GravityModifier = 0.8f;
        sparks.StartColor = Palette.Spark;
        sparks.ColorOverLifetime = new Gradient(
            [new GradientColorKey(Color.White, 0f), new GradientColorKey(Palette.Fire, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
        return root;
    }

    public static SceneObject BuildDustPuff()
    {
        var root = new SceneObject(DustPuffName);
        var dust = OneShot(root, 0.8f, 10);
        dust.ShapeAngle = 60f;
        dust.ShapeRadius = 0.25f;
        dust.StartSpeed = new ParticleRange(0.4f, 1.2f);
        dust.StartLifetime = new ParticleRange(0.5f, 0.8f);
        dust.StartSize = new ParticleRange(0.3f, 0.5f);
        dust.StartColor = Palette.Dirt with { A = 0.7f };
        // The curve climbs from 0.6 at birth to 1.6 at the end of life while the alpha below falls
        // from 1 to 0, so the puff spreads as it fades.
        dust.SizeOverLifetime = AnimationCurve.Linear(0f, 0.6f, 1f, 1.6f);
        dust.ColorOverLifetime = new Gradient([new GradientColorKey(Color.White, 0f)], [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
        return root;
    }

    /// <summary>A one-burst world-space particle system on the object, played as it wakes.</summary>
    internal static ParticleSystem OneShot(SceneObject root, float duration, int count)
    {
        var system = root.AddComponent<ParticleSystem>();
        system.Looping = false;
        system.PlayOnAwake = true;
        system.Duration = duration;
        // With no steady emission, the burst at time 0 is the one source of particles: 24 for the
        // sparks, 10 for the dust.
        system.RateOverTime = 0f;
        system.Bursts.Add(new ParticleBurst(0f, count));
        system.SimulationSpace = ParticleSimulationSpace.World;
        // The cap must not fall below the burst or particles would be dropped; 24 and 10 both give
        // 32, while a count of 50 would give 50.
        system.MaxParticles = Math.Max(count, 32);
        root.Transform.LocalScale = Vector3.One;
        return system;
    }
}
