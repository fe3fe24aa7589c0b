using System.Numerics;

namespace Fenrook.Battle.Squads;

/// <summary>A squad's vertical aiming ranges by the distance to its target, in degrees.</summary>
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
}
