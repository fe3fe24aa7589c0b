namespace Fenrook.Battle.Terrain;

/// <summary>The crater a hit digs; all three are 0 for a hit that digs nothing.</summary>
public readonly struct TerraformingImpactInfo
{
    private readonly float _radius;
    private readonly float _depth;
    private readonly float _paintRadius;

    public TerraformingImpactInfo(float radius, float depth, float paintRadius)
    {
        _radius = radius;
        _depth = depth;
        _paintRadius = paintRadius;
    }

    /// <summary>Crater radius in world units; the terrain carves only when it is above 0.</summary>
    public float Radius => _radius;

    /// <summary>How far the heights are lowered inside the radius.</summary>
    public float Depth => _depth;

    public float PaintRadius => _paintRadius;
}
