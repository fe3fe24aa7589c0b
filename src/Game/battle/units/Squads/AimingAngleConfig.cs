using System.Numerics;

namespace Fenrook.Battle.Squads;

/// <summary>Vertical aiming ranges of a squad: degrees at input 0 (x) and 1 (y), near and far.</summary>
public readonly struct AimingAngleConfig
{
    private readonly Vector2 _zeroDeviationRange;
    private readonly Vector2 _maxDeviationRange;
    private readonly float _maxDeviation;

    public AimingAngleConfig(Vector2 zeroDeviationRange, Vector2 maxDeviationRange, float maxDeviation)
    {
        _zeroDeviationRange = zeroDeviationRange;
        _maxDeviationRange = maxDeviationRange;
        _maxDeviation = maxDeviation;
    }

    public Vector2 ZeroDeviationRange => _zeroDeviationRange;

    public Vector2 MaxDeviationRange => _maxDeviationRange;

    public float MaxDeviation => _maxDeviation;

    /// <summary>The range at that distance: from the near range to the far one, reached at MaxDeviation.</summary>
    public Vector2 GetAngleRange(float distance)
    {
        float t = _maxDeviation > 0f ? Math.Clamp(distance / _maxDeviation, 0f, 1f) : 0f;
        return _zeroDeviationRange + ((_maxDeviationRange - _zeroDeviationRange) * t);
    }

    public float LerpAngle(float normalizedValue, float distance)
    {
        var range = GetAngleRange(distance);
        return range.X + (Math.Clamp(normalizedValue, 0f, 1f) * (range.Y - range.X));
    }
}
