using System.Numerics;

namespace Fenrook.Battle.CharacterAim;

/// <summary>Settings of the inverse drag input.</summary>
public sealed class InversePlayerAimingInputConfig : AimingInputConfig
{
    private Vector2 _maxDeviation = new(300f, 300f);
    private float _initialYPercentage = 0.5f;

    /// <summary>Drag in screen pixels that gives the full deflection on each axis.</summary>
    public Vector2 MaxDeviation => _maxDeviation;

    /// <summary>The vertical value of a drag of zero length.</summary>
    public float InitialYPercentage => _initialYPercentage;
}
