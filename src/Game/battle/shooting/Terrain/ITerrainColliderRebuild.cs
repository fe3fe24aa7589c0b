namespace Fenrook.Battle.Terrain;

/// <summary>A terrain view's collider rebuild at a chosen resolution, as the developer menu calls it.</summary>
public interface ITerrainColliderRebuild
{
    /// <summary>The engine mesh's limit: a collider of at most 65,535 vertices, so at most 255 points a side.</summary>
    const int MaxResolutionSide = 255;

    void RebuildColliderByResolution((int X, int Y) resolution);
}
