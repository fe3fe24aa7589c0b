using Fenrook.Engine;

namespace Fenrook.Battle.Cameras;

/// <summary>What the squads read of the battle cameras: the main camera that the status badges face.</summary>
public interface IBattleCamera
{
    Camera? Camera { get; }
}
