/*
 * Kind of hit carried in DamageInfo, weighed with the damage amount when the physics states decide
 * on a ragdoll.
 */
namespace Fenrook.Battle.Damage;

public enum DamageType
{
    Piercing = 0,
    Explosion = 1,
}
