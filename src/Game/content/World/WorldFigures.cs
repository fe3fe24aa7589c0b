/*
 * Registers one fighter template for each side, skipping GUIDs the catalog already holds, so
 * calling it again adds nothing.
 */
using Fenrook.Battle.Characters.Physics;
using Fenrook.Content.Fighters;
using Fenrook.Engine;

namespace Fenrook.Content.World;

/// <summary>The fighters of both sides in their team colours, with the game's ragdoll config, under stable GUIDs.</summary>
public static class WorldFigures
{
    public const string PlayerGuid = "b7a10c5e2d3f4a1b9c8d7e6f50a1c101";
    public const string EnemyGuid = "b7a10c5e2d3f4a1b9c8d7e6f50a1c102";
    public const string RagdollAddress = "game/characters/FighterRagdoll";

    public static void Register(AssetCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        foreach (var (name, guid, team) in new[] { ("PlayerFighter", PlayerGuid, 0), ("EnemyFighter", EnemyGuid, 1) })
        {
            if (!catalog.TryGetTemplate(guid, out _))
            {
                // The ragdoll config is looked up inside the factory, so it must be in the catalog
                // by the time the factory runs. Team 0 is the player's side and 1 the enemy's.
                catalog.RegisterTemplate("game/figures/" + name, guid, () => FighterTemplate.Build(team, catalog.GetConfig<CharacterRagdollPhysicsConfig>(RagdollAddress), name));
            }
        }
    }
}
