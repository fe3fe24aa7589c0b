using Fenrook.Battle.Damage;

namespace Fenrook.Battle.Characters.Physics;

/// <summary>A kind of hit that throws a character into a ragdoll from a minimum damage on.</summary>
public readonly struct RagdollTriggerConfig
{
    private readonly DamageType _damageType;
    private readonly float _minDamageThreshold;

    public RagdollTriggerConfig(DamageType damageType, float minDamageThreshold)
    {
        _damageType = damageType;
        _minDamageThreshold = minDamageThreshold;
    }

    public DamageType DamageType => _damageType;

    public float MinDamageThreshold => _minDamageThreshold;
}
