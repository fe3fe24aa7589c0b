/*
 * Checks the battlefield content that the asset catalog hands out. One test reads the configs by
 * address and compares them with literal numbers or with a new instance of the config class. The
 * other registers the templates, looks them up by address and by GUID, and instantiates them to
 * inspect the components on the result. Each test creates its own TestHost, and the catalog
 * belongs to that host's engine, so registrations are made per test.
 */
using Fenrook.Battle.Cameras;
using Fenrook.Battle.Damage;
using Fenrook.Battle.FloatingCounters;
using Fenrook.Battle.HealthBar;
using Fenrook.Battle.Props;
using Fenrook.Content.Battlefield;
using Fenrook.Engine;
using Fenrook.Testing;
using Prototypes.Tarnby;

namespace Fenrook.Game.Tests.Battle.Units;

public class BattlefieldConfigTests
{
    [Fact]
    public void Authored_configs_read_with_the_defaults_of_their_classes()
    {
        using var host = new TestHost();
        var catalog = AssetCatalog.For(host.Engine);

        var damage = catalog.GetConfig<CollisionDamageConfig>("battle/damage/CollisionDamageConfig");
        // The tuples are compared exactly and by position, so both sides must list the values in
        // the same order.
        Assert.Equal((2f, 1f, 0.1f, 5f, 100f), (damage.MinVelocityThreshold, damage.MinAngularVelocityThreshold, damage.ImpulseDamageCoefficient, damage.MinDamage, damage.MaxDamage));

        var effects = catalog.GetConfig<CommonVisualEffectsConfig>("battle/effects/CommonVisualEffectsConfig");
        // A new instance supplies the expected values, so a default changed in the class but not
        // in the stored config, or the other way round, fails here.
        var blink = new DamageBlinkConfig();
        Assert.Equal((blink.BlinkColor, blink.BlinkDuration, blink.BlinkCount), (effects.DamageBlinkConfig.BlinkColor, effects.DamageBlinkConfig.BlinkDuration, effects.DamageBlinkConfig.BlinkCount));

        var bars = catalog.GetConfig<HealthBarConfig>("battle/healthbar/HealthBarConfig");
        Assert.Equal((0.3f, 0.5f, 1.5f, 0.4f, 0.4f, 0.5f), (bars.DelayBeforeDeltaSec, bars.DeltaTweenDurationSec, bars.IdleTimeBeforeFadeSec, bars.FadeToIdleDurationSec, bars.IdleAlpha, bars.DeathFadeOutDurationSec));
        // Only the ends of the gradient are checked, and loosely: strong red at zero health and
        // strong green at full health.
        Assert.True(bars.HealthColorGradient.Evaluate(0f).R > 0.8f);
        Assert.True(bars.HealthColorGradient.Evaluate(1f).G > 0.8f);

        var counters = catalog.GetConfig<FloatingCounterConfig>("battle/counters/FloatingCounterConfig");
        var defaults = new FloatingCounterConfig();
        Assert.Equal(
            (defaults.FloatHeight, defaults.FloatDuration, defaults.FadeStartTime, defaults.RandomHorizontalOffset, defaults.DamageColor, defaults.HealColor, defaults.StackVerticalOffset, defaults.StackProximityThreshold),
            (counters.FloatHeight, counters.FloatDuration, counters.FadeStartTime, counters.RandomHorizontalOffset, counters.DamageColor, counters.HealColor, counters.StackVerticalOffset, counters.StackProximityThreshold));
        // The curves are compared by their values at five times, to five decimals, so they may
        // differ in keys as long as they give the same shape at these points.
        foreach (float t in new[] { 0f, 0.25f, 0.5f, 0.9f, 1f })
        {
            Assert.Equal(defaults.MovementCurve.Evaluate(t), counters.MovementCurve.Evaluate(t), 5);
            Assert.Equal(defaults.ScaleCurve.Evaluate(t), counters.ScaleCurve.Evaluate(t), 5);
        }

        var cameras = catalog.GetConfig<CameraConfig>("battle/cameras/CameraConfig");
        // The sequence must match in order and length: one preset for each of the three types and
        // none for None.
        Assert.Equal([CameraShakePresetType.Light, CameraShakePresetType.Medium, CameraShakePresetType.Heavy], cameras.CameraShakePresets.Select(p => p.PresetType));
        foreach (var preset in cameras.CameraShakePresets)
        {
            // Each shake decays to rest within the source's duration.
            Assert.Equal(0f, preset.Shape.Evaluate(1f));
            Assert.True(preset.Impulse.Length() > 0f);
        }
    }

    [Fact]
    public void Fixture_templates_are_found_by_address_and_guid_and_build_their_views()
    {
        using var host = new TestHost();
        // Only this test instantiates objects, so only this one creates a scene.
        host.CreateScene();
        var catalog = AssetCatalog.For(host.Engine);
        // Registration must come before the lookups below, which use both the addresses and the
        // GUIDs.
        BattlefieldTemplates.Register(catalog);

        Assert.Same(catalog.GetTemplate("battle/healthbar/HealthBar"), catalog.GetTemplate(HealthBarTemplate.Guid));
        var bar = EngineObject.Instantiate(catalog.GetTemplate(HealthBarTemplate.Guid)).GetComponent<HealthBarView>()!;
        Assert.Equal(new System.Numerics.Vector2(1f, 0.12f), bar.BaseSprite!.Size);
        Assert.NotNull(EngineObject.Instantiate(catalog.GetTemplate(FloatingCounterTemplate.Guid)).GetComponent<FloatingCounterView>()!.Text);
        var prop = EngineObject.Instantiate(catalog.GetTemplate(PropTemplate.Guid)).GetComponent<PropView>()!;
        // A new prop starts whole: its broken root is inactive and its 4 to 8 pieces are
        // kinematic, so physics forces do not move them.
        Assert.InRange(prop.BrokenRigidbodies.Length, 4, 8);
        Assert.All(prop.BrokenRigidbodies, b => Assert.True(b.IsKinematic));
        Assert.False(prop.BrokenRoot!.ActiveSelf);
        // Assert.Same requires the instantiated prop to point at the catalog's own template, not
        // at a copy made along with the prop.
        Assert.Same(catalog.GetTemplate("battle/effects/DustPuff"), prop.CollisionEffectPrefab);
        Assert.NotNull(EngineObject.Instantiate(catalog.GetTemplate(EffectTemplates.HitSparksGuid)).GetComponent<ParticleSystem>());
    }
}
