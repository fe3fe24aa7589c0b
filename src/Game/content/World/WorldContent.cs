using Fenrook.Content.Cards;
using Fenrook.Content.Shooting;
using Fenrook.Engine;

namespace Fenrook.Content.World;

/// <summary>
/// Registers what the game's configs under content/game name: sounds, opponents' portraits, the
/// fighters, the card faces, the projectile and terrain-effect templates, then the level templates. Idempotent per catalog.
/// </summary>
public static class WorldContent
{
    public static void Register(AssetCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        WorldSounds.Register(catalog);
        OpponentAvatars.Register(catalog);
        WorldFigures.Register(catalog);
        CardFaceTemplates.Register(catalog);
        foreach (var template in ShotTemplates.All().Concat(ImpactEffects.All()).Concat([TerrainTemplates.Dust(), TerrainTemplates.DirtBurst()]))
        {
            if (!catalog.TryGetTemplate(template.Guid, out _))
            {
                catalog.RegisterTemplate(template);
            }
        }

        WorldLevels.Register(catalog);
    }
}
