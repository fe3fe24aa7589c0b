using Fenrook.Engine;

namespace Fenrook.Battle.Damage;

/// <summary>Tuning of collision damage.</summary>
public sealed class CollisionDamageConfig : ConfigAsset
{
    private float _minVelocityThreshold = 2f;
    private float _minAngularVelocityThreshold = 1f;
    private float _impulseDamageCoefficient = 0.1f;
    private float _minDamage = 5f;
    private float _maxDamage = 100f;

    /// <summary>Linear speed (units per second) under which a contact may be ignored.</summary>
    public float MinVelocityThreshold => _minVelocityThreshold;

    /// <summary>Angular speed (radians per second) under which a contact may be ignored.</summary>
    public float MinAngularVelocityThreshold => _minAngularVelocityThreshold;

    /// <summary>Damage per unit of contact impulse.</summary>
    public float ImpulseDamageCoefficient => _impulseDamageCoefficient;

    /// <summary>Smaller results are dropped.</summary>
    public float MinDamage => _minDamage;

    public float MaxDamage => _maxDamage;
}
