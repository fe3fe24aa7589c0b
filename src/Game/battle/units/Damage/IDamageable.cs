namespace Fenrook.Battle.Damage;

/// <summary>The one damage operation: characters, props and the terrain take hits through it.</summary>
public interface IDamageable
{
    void TakeDamage(DamageInfo damageInfo);
}
