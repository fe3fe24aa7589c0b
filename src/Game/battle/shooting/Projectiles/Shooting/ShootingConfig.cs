namespace Fenrook.Battle.Projectiles.Shooting;

/// <summary>A character's shooting pattern, stored with its kind.</summary>
public abstract class ShootingConfig
{
    /// <summary>A new pattern for one character shot.</summary>
    public abstract IProjectileShooting Create();
}
