/*
 * Gives each created shot this same config instance to refer to.
 */
namespace Fenrook.Battle.Projectiles.Shooting;

public sealed class SingleShotConfig : ShootingConfig
{
    public override IProjectileShooting Create() => new SingleShot(this);
}
