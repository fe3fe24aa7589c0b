using Fenrook.Engine;

namespace Fenrook.Battle.HealthBar;

/// <summary>The bar's three sprites: the background (its width is the bar's), the trailing fill and the health fill.</summary>
public sealed class HealthBarView : Component
{
    private SpriteRenderer? _baseSprite;
    private SpriteRenderer? _deltaFillSprite;
    private SpriteRenderer? _absoluteFillSprite;

    public SpriteRenderer? BaseSprite
    {
        get => _baseSprite;
        set => _baseSprite = value;
    }

    /// <summary>Shows health lost recently; catches up after a pause.</summary>
    public SpriteRenderer? DeltaFillSprite
    {
        get => _deltaFillSprite;
        set => _deltaFillSprite = value;
    }

    public SpriteRenderer? AbsoluteFillSprite
    {
        get => _absoluteFillSprite;
        set => _absoluteFillSprite = value;
    }
}
