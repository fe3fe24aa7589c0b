namespace Fenrook.Content.World;

/// <summary>The ground shapes the level builders can lift from the height generator.</summary>
public enum TerrainShape
{
    Meadow,
    Hill,
    Valley,
    Ridges,
    Plateau,
    Dunes,
}
