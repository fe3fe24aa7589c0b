namespace Fenrook.Battle.Damage;

/// <summary>Collision damage as authored per body.</summary>
public struct CollisionDamageSettings
{
    /// <summary>Multiplier of the damage dealt to the other body.</summary>
    public float DamageCoefficient;

    /// <summary>Whether the body also damages itself on a contact.</summary>
    public bool DamageSelf;

    public float SelfDamageCoefficient;

    public CollisionDamageSettings(float damageCoefficient, bool damageSelf, float selfDamageCoefficient)
    {
        DamageCoefficient = damageCoefficient;
        DamageSelf = damageSelf;
        SelfDamageCoefficient = selfDamageCoefficient;
    }

    public static CollisionDamageSettings Default => new(1f, false, 1f);
}
