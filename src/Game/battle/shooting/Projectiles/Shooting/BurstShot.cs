/*
 * Releases a burst through a callback and creates no projectiles itself. ShootAsync waits out the
 * initial delay, then for each index works out an angle, turns the base direction by it and
 * invokes the callback, pausing between shots. With forceNoDeviation the random parts drop out,
 * while the fan stays because it is the same for every burst.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Battle.Projectiles.Shooting;

/// <summary>The projectiles of a burst, each turned about the vertical by its deviation, with the configured delay and pauses.</summary>
public sealed class BurstShot : IProjectileShooting
{
    private readonly BurstShotConfig _config;

    public BurstShot(BurstShotConfig config) => _config = config;

    /// <summary>The direction turned about world up; a positive angle turns +z toward +x.</summary>
    public static Vector3 RotateDirectionHorizontally(Vector3 direction, float angleDegrees) =>
        Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angleDegrees * MathF.PI / 180f));

    public async Task ShootAsync(Vector3 origin, Vector3 baseDirection, Action<Vector3, Vector3>? onProjectileLaunch, bool forceNoDeviation, CancellationToken cancellationToken)
    {
        await ApplyInitialDelayAsync(forceNoDeviation, cancellationToken);
        int n = _config.ProjectileCount;
        for (int i = 0; i < n; i++)
        {
            float angle = CalculateAngle(i, forceNoDeviation);
            onProjectileLaunch?.Invoke(origin, RotateDirectionHorizontally(baseDirection, angle));
            // No pause follows the last projectile, so the task ends as soon as it is released.
            if (i < n - 1 && _config.TimeBetweenProjectiles > 0f)
            {
                await FrameTask.Delay(_config.TimeBetweenProjectiles, cancellationToken);
            }
        }
    }

    public float CalculateAngle(int index, bool forceNoDeviation) => _config.DeviationType switch
    {
        BurstShotConfig.AngleDeviationType.Fan => CalculateFanAngle(index),
        BurstShotConfig.AngleDeviationType.Random => forceNoDeviation ? 0f : CalculateRandomAngle(),
        BurstShotConfig.AngleDeviationType.FanAndRandom => CalculateFanAngle(index) + (forceNoDeviation ? 0f : CalculateRandomAngle()),
        _ => 0f,
    };

    /// <summary>
    /// Centres the fan on the base direction. With a shift of 5, three projectiles get -5, 0 and 5
    /// degrees, and four get -7.5, -2.5, 2.5 and 7.5.
    /// </summary>
    public float CalculateFanAngle(int index) => _config.FanAngleShift * (index - ((_config.ProjectileCount - 1) / 2f));

    /// <summary>
    /// The shift is the full width of the spread: 15 draws between -7.5 and 7.5.
    /// </summary>
    public float CalculateRandomAngle() => GameRandom.Range(-_config.RandomAngleShift / 2f, _config.RandomAngleShift / 2f);

    private async Task ApplyInitialDelayAsync(bool forceNoDeviation, CancellationToken cancellationToken)
    {
        var (min, max) = (_config.RandomShootDelay.X, _config.RandomShootDelay.Y);
        // Without deviation the wait is the fixed minimum instead of a draw, so timing is
        // repeatable.
        if (forceNoDeviation)
        {
            if (min > 0f)
            {
                await FrameTask.Delay(min, cancellationToken);
            }

            return;
        }

        if (max > 0f)
        {
            // The engine's delays reject negative values: a drawn wait of 0 or less is skipped.
            float wait = GameRandom.Range(min, max);
            if (wait > 0f)
            {
                await FrameTask.Delay(wait, cancellationToken);
            }
        }
    }
}
