/*
 * Narrows the view interface to the one concrete view that FenrookTerrain can deform, and refuses
 * other implementations with an exception that names their scene object.
 */
using Fenrook.Audio;
using Fenrook.Battle.Damage;
using Prototypes.Tarnby;

namespace Fenrook.Battle.Terrain;

/// <summary>Makes the terrain's damageable for the battle set-up.</summary>
public sealed class FenrookTerrainFactory : IFenrookTerrainFactory
{
    public IDamageable Create(IFenrookTerrainView terrainView, VisualEffectsService visualEffectsService, AudioService audioService)
    {
        // Checked first, because the message below reads the view's scene object.
        ArgumentNullException.ThrowIfNull(terrainView);
        if (terrainView is not FenrookTerrainView view)
        {
            throw new ArgumentException($"{terrainView.SceneObject.Name} is not a deformable terrain.", nameof(terrainView));
        }

        return new FenrookTerrain(view, visualEffectsService, audioService);
    }
}
