namespace Fenrook.Battle.Projectiles.Shooting;

/// <summary>A shooting pattern, stored with its kind.</summary>
public abstract class ShootingConfig
{
}
