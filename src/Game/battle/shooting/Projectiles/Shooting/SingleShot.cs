/*
 * Hands the origin and aim to the launch callback unchanged, so forceNoDeviation has nothing to
 * alter here, and completes after one frame.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Battle.Projectiles.Shooting;

/// <summary>One projectile along the aim, then one frame.</summary>
public sealed class SingleShot : IProjectileShooting
{
    private readonly SingleShotConfig _config;

    public SingleShot(SingleShotConfig config) => _config = config;

    public SingleShotConfig Config => _config;

    public async Task ShootAsync(Vector3 origin, Vector3 baseDirection, Action<Vector3, Vector3>? onProjectileLaunch, bool forceNoDeviation, CancellationToken cancellationToken)
    {
        onProjectileLaunch?.Invoke(origin, baseDirection);
        // The token reaches only this wait: a call that is already cancelled still launches its
        // projectile.
        await FrameTask.NextFrame(cancellationToken);
    }
}
