/*
 * Gathers the configs and object templates that the fixture field's scope and builder read. A
 * plain instance takes default configs and templates built in code, and an object initializer can
 * replace any of them at construction, after which they are fixed. FromCatalog uses this to swap
 * in the configs held by the catalog.
 */
using Fenrook.Battle.Cameras;
using Fenrook.Battle.Damage;
using Fenrook.Battle.FloatingCounters;
using Fenrook.Battle.HealthBar;
using Fenrook.Engine;
using Prototypes.Tarnby;

namespace Fenrook.Content.Battlefield;

/// <summary>The configs and templates the fixture field is built from; the defaults unless given.</summary>
public sealed class FixtureFieldAssets
{
    public CameraConfig CameraConfig { get; init; } = new();

    public CollisionDamageConfig CollisionDamageConfig { get; init; } = new();

    public CommonVisualEffectsConfig VisualEffectsConfig { get; init; } = new();

    public HealthBarConfig HealthBarConfig { get; init; } = new();

    public FloatingCounterConfig FloatingCounterConfig { get; init; } = new();

    /// <summary>
    /// The initializer runs for each new instance, so two instances do not share their default
    /// templates.
    /// </summary>
    public ObjectTemplate HealthBar { get; init; } = HealthBarTemplate.Create();

    public ObjectTemplate FloatingCounter { get; init; } = FloatingCounterTemplate.Create();

    public ObjectTemplate HitSparks { get; init; } = EffectTemplates.HitSparks();

    public ObjectTemplate DustPuff { get; init; } = EffectTemplates.DustPuff();

    /// <summary>The packaged configs of the battlefield services, read through the catalog.</summary>
    public static FixtureFieldAssets FromCatalog(AssetCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        // Only the configs are named here; the four templates keep their initializers and are the
        // code-built ones even when the catalog has templates registered under the same names.
        return new FixtureFieldAssets
        {
            CameraConfig = catalog.GetConfig<CameraConfig>("battle/cameras/CameraConfig"),
            CollisionDamageConfig = catalog.GetConfig<CollisionDamageConfig>("battle/damage/CollisionDamageConfig"),
            VisualEffectsConfig = catalog.GetConfig<CommonVisualEffectsConfig>("battle/effects/CommonVisualEffectsConfig"),
            HealthBarConfig = catalog.GetConfig<HealthBarConfig>("battle/healthbar/HealthBarConfig"),
            FloatingCounterConfig = catalog.GetConfig<FloatingCounterConfig>("battle/counters/FloatingCounterConfig"),
        };
    }
}
