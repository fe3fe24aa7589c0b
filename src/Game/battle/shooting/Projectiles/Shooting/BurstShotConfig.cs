using System.Numerics;

namespace Fenrook.Battle.Projectiles.Shooting;

/// <summary>Several projectiles per shot, fanned out, spread at random, or both.</summary>
public sealed partial class BurstShotConfig : ShootingConfig
{
    private readonly int _projectileCount = 3;
    private readonly float _fanAngleShift = 5f;
    private readonly float _randomAngleShift = 15f;
    private readonly float _timeBetweenProjectiles = 0f;
    private readonly AngleDeviationType _deviationType = AngleDeviationType.Fan;
    private readonly Vector2 _randomShootDelay = Vector2.Zero;

    public int ProjectileCount => _projectileCount;

    public float FanAngleShift => _fanAngleShift;

    public float RandomAngleShift => _randomAngleShift;

    public float TimeBetweenProjectiles => _timeBetweenProjectiles;

    public AngleDeviationType DeviationType => _deviationType;

    public Vector2 RandomShootDelay => _randomShootDelay;

    public bool ShowFanAngleShift => _deviationType is AngleDeviationType.Fan or AngleDeviationType.FanAndRandom;

    public bool ShowRandomAngleShift => _deviationType is AngleDeviationType.Random or AngleDeviationType.FanAndRandom;
}
