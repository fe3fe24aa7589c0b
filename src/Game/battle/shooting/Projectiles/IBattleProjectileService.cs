using System.Numerics;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Squads;

namespace Fenrook.Battle.Projectiles;

/// <summary>What the turns use of the projectile service: launches and whether anything still flies.</summary>
public interface IBattleProjectileService
{
    bool HasActiveProjectiles { get; }

    /// <summary>Ends when every projectile is launched, not when they land.</summary>
    Task LaunchProjectilesAsync(
        Vector3 origin,
        Vector3 direction,
        IBattleCharacterConfig characterConfig,
        float powerMultiplier,
        IBattleSquad shootingSquad,
        bool forceNoDeviation,
        Action onShoot,
        Action onShootingComplete,
        CancellationToken cancellationToken);
}
