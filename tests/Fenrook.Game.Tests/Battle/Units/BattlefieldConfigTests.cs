using Fenrook.Battle.Cameras;
using Fenrook.Battle.Damage;
using Fenrook.Battle.FloatingCounters;
using Fenrook.Battle.HealthBar;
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
        Assert.Equal((2f, 1f, 0.1f, 5f, 100f), (damage.MinVelocityThreshold, damage.MinAngularVelocityThreshold, damage.ImpulseDamageCoefficient, damage.MinDamage, damage.MaxDamage));

        var effects = catalog.GetConfig<CommonVisualEffectsConfig>("battle/effects/CommonVisualEffectsConfig");
        var blink = new DamageBlinkConfig();
        Assert.Equal((blink.BlinkColor, blink.BlinkDuration, blink.BlinkCount), (effects.DamageBlinkConfig.BlinkColor, effects.DamageBlinkConfig.BlinkDuration, effects.DamageBlinkConfig.BlinkCount));

        var bars = catalog.GetConfig<HealthBarConfig>("battle/healthbar/HealthBarConfig");
        Assert.Equal((0.3f, 0.5f, 1.5f, 0.4f, 0.4f, 0.5f), (bars.DelayBeforeDeltaSec, bars.DeltaTweenDurationSec, bars.IdleTimeBeforeFadeSec, bars.FadeToIdleDurationSec, bars.IdleAlpha, bars.DeathFadeOutDurationSec));
        Assert.True(bars.HealthColorGradient.Evaluate(0f).R > 0.8f);
        Assert.True(bars.HealthColorGradient.Evaluate(1f).G > 0.8f);

        var counters = catalog.GetConfig<FloatingCounterConfig>("battle/counters/FloatingCounterConfig");
        var defaults = new FloatingCounterConfig();
        Assert.Equal(
            (defaults.FloatHeight, defaults.FloatDuration, defaults.FadeStartTime, defaults.RandomHorizontalOffset, defaults.DamageColor, defaults.HealColor, defaults.StackVerticalOffset, defaults.StackProximityThreshold),
            (counters.FloatHeight, counters.FloatDuration, counters.FadeStartTime, counters.RandomHorizontalOffset, counters.DamageColor, counters.HealColor, counters.StackVerticalOffset, counters.StackProximityThreshold));
        foreach (float t in new[] { 0f, 0.25f, 0.5f, 0.9f, 1f })
        {
            Assert.Equal(defaults.MovementCurve.Evaluate(t), counters.MovementCurve.Evaluate(t), 5);
            Assert.Equal(defaults.ScaleCurve.Evaluate(t), counters.ScaleCurve.Evaluate(t), 5);
        }

        var cameras = catalog.GetConfig<CameraConfig>("battle/cameras/CameraConfig");
        Assert.Equal([CameraShakePresetType.Light, CameraShakePresetType.Medium, CameraShakePresetType.Heavy], cameras.CameraShakePresets.Select(p => p.PresetType));
        foreach (var preset in cameras.CameraShakePresets)
        {
            // Each shake decays to rest within the source's duration.
            Assert.Equal(0f, preset.Shape.Evaluate(1f));
            Assert.True(preset.Impulse.Length() > 0f);
        }
    }
}
