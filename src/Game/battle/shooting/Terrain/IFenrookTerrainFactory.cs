using Fenrook.Audio;
using Fenrook.Battle.Damage;
using Prototypes.Tarnby;

namespace Fenrook.Battle.Terrain;

/// <summary>Makes the terrain's damageable from the level's terrain view, the effects and the audio, as the terrain's own constructor will.</summary>
public interface IFenrookTerrainFactory
{
    IDamageable Create(IFenrookTerrainView terrainView, VisualEffectsService visualEffectsService, AudioService audioService);
}
