using System.Numerics;

namespace Fenrook.Battle.Projectiles.Shooting;

/// <summary>Turns one character's shot into its projectiles: calls back once per projectile with a launch origin and direction.</summary>
public interface IProjectileShooting
{
    Task ShootAsync(Vector3 origin, Vector3 baseDirection, Action<Vector3, Vector3>? onProjectileLaunch, bool forceNoDeviation, CancellationToken cancellationToken);
}
