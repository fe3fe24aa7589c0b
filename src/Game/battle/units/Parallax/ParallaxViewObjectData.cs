using Fenrook.Engine;

namespace Fenrook.Battle.Parallax;

/// <summary>One background layer and the share of the camera's motion it follows on each axis.</summary>
public sealed class ParallaxViewObjectData
{
    private SpriteRenderer? _spriteRenderer;
    private float _factorX = 1f;
    private float _factorY;
    private float _factorZ;

    public ParallaxViewObjectData()
    {
    }

    public ParallaxViewObjectData(SpriteRenderer? spriteRenderer, float factorX = 1f, float factorY = 0f, float factorZ = 0f)
    {
        _spriteRenderer = spriteRenderer;
        _factorX = factorX;
        _factorY = factorY;
        _factorZ = factorZ;
    }

    public SpriteRenderer? SpriteRenderer => _spriteRenderer;

    /// <summary>1 moves with the camera, 0 stays in the world.</summary>
    public float FactorX => _factorX;

    public float FactorY => _factorY;

    public float FactorZ => _factorZ;
}
