/*
 * Builds the battlefield's effect, health bar, counter and prop templates and registers each under
 * an address made of a fixed battle folder and the template's own name.
 */
using Fenrook.Engine;

namespace Fenrook.Content.Battlefield;

/// <summary>Registers the battlefield's fixture templates in the catalog under their names and GUIDs.</summary>
public static class BattlefieldTemplates
{
    public static void Register(AssetCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        catalog.RegisterTemplate(EffectTemplates.HitSparks(), "battle/effects/" + EffectTemplates.HitSparksName);
        // The registered puff is kept because the prop template below is built from it, so this
        // line must come first.
        var dustPuff = catalog.RegisterTemplate(EffectTemplates.DustPuff(), "battle/effects/" + EffectTemplates.DustPuffName);
        catalog.RegisterTemplate(HealthBarTemplate.Create(), "battle/healthbar/" + HealthBarTemplate.Name);
        catalog.RegisterTemplate(FloatingCounterTemplate.Create(), "battle/counters/" + FloatingCounterTemplate.Name);
        catalog.RegisterTemplate(PropTemplate.Create(dustPuff), "battle/props/" + PropTemplate.Name);
    }
}
