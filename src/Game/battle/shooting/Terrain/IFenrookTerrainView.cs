using Fenrook.Engine;

namespace Fenrook.Battle.Terrain;

/// <summary>The terrain view of a level object, as the battle set-up sees it until the terrain itself is built.</summary>
public interface IFenrookTerrainView
{
    SceneObject SceneObject { get; }

    Transform Transform { get; }
}
