/*
 * Holds the settings of a burst and creates the BurstShot that reads them. The fields are set at
 * construction and do not change, so one config can serve many shots, each with its own BurstShot.
 * Untouched defaults give three projectiles at -5, 0 and 5 degrees, released without pauses.
 */
using System.Numerics;

namespace Fenrook.Battle.Projectiles.Shooting;

/// <summary>Several projectiles from one origin, spread as a fan, at random, or both.</summary>
public sealed partial class BurstShotConfig : ShootingConfig
{
    private readonly int _projectileCount = 3;
    private readonly float _fanAngleShift = 5f;
    private readonly float _randomAngleShift = 15f;
    private readonly float _timeBetweenProjectiles = 0f;
    private readonly AngleDeviationType _deviationType = AngleDeviationType.Fan;
    private readonly Vector2 _randomShootDelay = Vector2.Zero;

    public BurstShotConfig()
    {
    }

    /// <summary>
    /// The optional parameters repeat the field defaults, so a changed default has to be changed in
    /// both places or the two constructors will disagree.
    /// </summary>
    public BurstShotConfig(int projectileCount, float fanAngleShift = 5f, float randomAngleShift = 15f, float timeBetweenProjectiles = 0f, AngleDeviationType deviationType = AngleDeviationType.Fan, Vector2 randomShootDelay = default)
    {
        _projectileCount = projectileCount;
        _fanAngleShift = fanAngleShift;
        _randomAngleShift = randomAngleShift;
        _timeBetweenProjectiles = timeBetweenProjectiles;
        _deviationType = deviationType;
        _randomShootDelay = randomShootDelay;
    }

    public int ProjectileCount => _projectileCount;

    public float FanAngleShift => _fanAngleShift;

    public float RandomAngleShift => _randomAngleShift;

    public float TimeBetweenProjectiles => _timeBetweenProjectiles;

    public AngleDeviationType DeviationType => _deviationType;

    /// <summary>Delay before the first projectile, (minimum, maximum) seconds.</summary>
    public Vector2 RandomShootDelay => _randomShootDelay;

    /// <summary>
    /// Matches the cases in which BurstShot.CalculateAngle uses the fan term; a new deviation type
    /// must be added in both.
    /// </summary>
    public bool ShowFanAngleShift => _deviationType is AngleDeviationType.Fan or AngleDeviationType.FanAndRandom;

    public bool ShowRandomAngleShift => _deviationType is AngleDeviationType.Random or AngleDeviationType.FanAndRandom;

    public override IProjectileShooting Create() => new BurstShot(this);
}
