using Fenrook.Engine;

namespace Prototypes.Tarnby;

/// <summary>How a hit character flashes.</summary>
public sealed class DamageBlinkConfig
{
    private Color _blinkColor = new(1f, 1f, 1f, 1f);
    private float _blinkDuration = 0.1f;
    private int _blinkCount = 2;

    public Color BlinkColor => _blinkColor;

    /// <summary>Seconds of one flash.</summary>
    public float BlinkDuration => _blinkDuration;

    public int BlinkCount => _blinkCount;
}
