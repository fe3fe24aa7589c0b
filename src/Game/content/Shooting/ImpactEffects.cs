/*
 * Supplies the explosion and spark templates for shot impacts. All pairs each address and guid
 * with a builder: the sparks come straight from EffectTemplates, while BuildExplosion assembles
 * two particle systems under one root. Each starts as a one-shot from Burst, and the builder then
 * sets its shape, motion and colours.
 */
using Fenrook.Art;
using Fenrook.Content.Battlefield;
using Fenrook.Engine;

namespace Fenrook.Content.Shooting;

/// <summary>What a shot shows where it lands, beside the ground's own dust: a fireball under rising smoke for shells, sparks for bullets and spears.</summary>
public static class ImpactEffects
{
    public const string ExplosionAddress = "effects/Explosion";
    public const string ExplosionGuid = "3f0c5a10-24d1-4b7e-9a61-0d2b51a7c011";
    public const string SparksAddress = "effects/ShotSparks";
    public const string SparksGuid = "3f0c5a10-24d1-4b7e-9a61-0d2b51a7c012";

    /// <summary>
    /// Makes new template objects on each call and hands over the builders as delegates, so listing
    /// the templates builds no effect.
    /// </summary>
    public static IReadOnlyList<ObjectTemplate> All() =>
    [
        new ObjectTemplate(ExplosionAddress, ExplosionGuid, BuildExplosion),
        new ObjectTemplate(SparksAddress, SparksGuid, EffectTemplates.BuildHitSparks),
    ];

    public static SceneObject BuildExplosion()
    {
        var root = new SceneObject("Explosion");
        var fire = Burst(root, "Fireball", 36, 0.5f);
        fire.Shape = ParticleShape.Sphere;
        fire.ShapeRadius = 0.4f;
        fire.StartSpeed = new ParticleRange(3f, 7f);
        // The longest life equals the fireball's 0.5 duration; the smoke lives 1 to 1.6, so it
        // remains after the fire has gone.
        fire.StartLifetime = new ParticleRange(0.25f, 0.5f);
        fire.StartSize = new ParticleRange(0.6f, 1.2f);
        fire.StartColor = Palette.Spark;
        fire.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.3f);
        // The colour reaches the fire tone at 40% of a particle's life and half its shade at the
        // end, while alpha falls to 0 so that nothing pops out of view.
        fire.ColorOverLifetime = new Gradient(
            [new GradientColorKey(Color.White, 0f), new GradientColorKey(Palette.Fire, 0.4f), new GradientColorKey(Palette.Shade(Palette.Fire, 0.5f), 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);

        var smoke = Burst(root, "Smoke", 18, 1.6f);
        smoke.Shape = ParticleShape.Sphere;
        smoke.ShapeRadius = 0.6f;
        smoke.StartSpeed = new ParticleRange(0.8f, 2f);
        smoke.StartLifetime = new ParticleRange(1f, 1.6f);
        smoke.StartSize = new ParticleRange(0.8f, 1.4f);
        smoke.StartColor = Palette.Shade(Palette.Stone, 0.55f) with { A = 0.8f };
        // Negative gravity makes the smoke rise; a positive value would pull it down.
        smoke.GravityModifier = -0.15f;
        // The smoke spreads from 0.7 to 2 as it fades, the reverse of the fireball, which shrinks
        // to 0.3.
        smoke.SizeOverLifetime = AnimationCurve.Linear(0f, 0.7f, 1f, 2f);
        smoke.ColorOverLifetime = new Gradient([new GradientColorKey(Color.White, 0f)], [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
        return root;
    }

    /// <summary>
    /// Gives each system its own child object, so fire and smoke can differ in duration and shape.
    /// The child keeps its local placement under the root, and the returned system is left for the
    /// caller to tune.
    /// </summary>
    private static ParticleSystem Burst(SceneObject root, string name, int count, float duration)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root.Transform, worldPositionStays: false);
        return EffectTemplates.OneShot(obj, duration, count);
    }
}
