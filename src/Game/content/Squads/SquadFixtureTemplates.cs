/*
 * Registers the templates that squad fixtures look up by address: the slot view, through its own
 * class, and a one-time death puff built here.
 */
using System.Numerics;
using Fenrook.Art;
using Fenrook.Engine;

namespace Fenrook.Content.Squads;

/// <summary>Templates the squad fixtures name: a small death puff and the slot view.</summary>
public static class SquadFixtureTemplates
{
    public const string DeathPuffAddress = "squads/DeathPuff";
    public const string DeathPuffGuid = "7c2e4a9b1d3f4e6a8b0c2d4e6f8a0b14";

    public static void Register(AssetCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        SquadSlotViewTemplate.Register(catalog);
        // An address that is already taken keeps its template, so calling Register again is
        // harmless and a puff registered earlier wins. BuildDeathPuff is only passed along here,
        // not run.
        if (!catalog.TryGetTemplate(DeathPuffAddress, out _))
        {
            catalog.RegisterTemplate(DeathPuffAddress, DeathPuffGuid, BuildDeathPuff);
        }
    }

    public static SceneObject BuildDeathPuff()
    {
        var root = new SceneObject("DeathPuff");
        var particles = root.AddComponent<ParticleSystem>();
        particles.Looping = false;
        particles.StartSpeed = 1.2f;
        particles.StartSize = 0.35f;
        particles.StartColor = Palette.Stone;
        particles.Transform.LocalScale = Vector3.One;
        return root;
    }
}
