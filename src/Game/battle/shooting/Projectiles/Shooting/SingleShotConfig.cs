namespace Fenrook.Battle.Projectiles.Shooting;

/// <summary>One projectile per shot.</summary>
public sealed class SingleShotConfig : ShootingConfig
{
}
