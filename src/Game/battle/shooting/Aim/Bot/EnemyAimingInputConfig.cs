/*
 * Holds the bot's aiming settings in private fields behind read-only properties, so nothing in
 * this class changes them after construction. The parameterless constructor leaves the defaults
 * written on the fields, and the other one replaces all five. The input factory recognises the
 * bot's config by this type and hands the whole object to the bot's input.
 */
using System.Numerics;

namespace Fenrook.Battle.CharacterAim;

/// <summary>The bot's aiming settings of a level.</summary>
public sealed class EnemyAimingInputConfig : AimingInputConfig
{
    private float _aimDuration = 1.5f;
    private EnemyTargetingStrategy _targetingStrategy = EnemyTargetingStrategy.Closest;
    private Vector2 _horizontalDeviationMinMax = new(0f, 0.1f);
    private Vector2 _verticalDeviationMinMax = new(0f, 0.1f);
    private float _distanceShift = 0f;

    public EnemyAimingInputConfig()
    {
    }

    /// <summary>
    /// Takes the values as they come: nothing is clamped or reordered, so the properties return
    /// exactly what was passed.
    /// </summary>
    public EnemyAimingInputConfig(float aimDuration, EnemyTargetingStrategy targetingStrategy, Vector2 horizontalDeviationMinMax, Vector2 verticalDeviationMinMax, float distanceShift)
    {
        _aimDuration = aimDuration;
        _targetingStrategy = targetingStrategy;
        _horizontalDeviationMinMax = horizontalDeviationMinMax;
        _verticalDeviationMinMax = verticalDeviationMinMax;
        _distanceShift = distanceShift;
    }

    /// <summary>Seconds from aim start to completion.</summary>
    public float AimDuration => _aimDuration;

    public EnemyTargetingStrategy TargetingStrategy => _targetingStrategy;

    public Vector2 HorizontalDeviationMinMax => _horizontalDeviationMinMax;

    public Vector2 VerticalDeviationMinMax => _verticalDeviationMinMax;

    /// <summary>World units added to the target distance before the elevation search.</summary>
    public float DistanceShift => _distanceShift;
}
