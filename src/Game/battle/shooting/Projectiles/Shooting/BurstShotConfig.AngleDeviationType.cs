/*
 * Selects which angle terms BurstShot adds: fan, random or both.
 */
namespace Fenrook.Battle.Projectiles.Shooting;

public sealed partial class BurstShotConfig
{
    public enum AngleDeviationType
    {
        Fan = 0,
        Random = 1,
        FanAndRandom = 2,
    }
}
