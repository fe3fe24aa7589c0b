/*
 * Lets the turns launch projectiles with their own views, which are unwrapped here to the
 * CharacterConfig and SquadController that ProjectileService takes.
 */
using System.Numerics;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Projectiles;
using Fenrook.Battle.Squads;

namespace Fenrook.Battle;

/// <summary>The projectile service as the turns use it: the turns' views unwrapped to their controller and config.</summary>
public sealed class ProjectileServiceTurnView(ProjectileService projectileService) : IBattleProjectileService
{
    private readonly ProjectileService _projectileService = projectileService ?? throw new ArgumentNullException(nameof(projectileService));

    public bool HasActiveProjectiles => _projectileService.HasActiveProjectiles;

    /// <summary>
    /// Both views must be the adapter types: another implementation throws InvalidCastException. As
    /// the method is not async, that exception leaves the call itself and not the returned task,
    /// and it comes before the service is reached, so neither callback has been passed on.
    /// </summary>
    public Task LaunchProjectilesAsync(
        Vector3 origin,
        Vector3 direction,
        IBattleCharacterConfig characterConfig,
        float powerMultiplier,
        IBattleSquad shootingSquad,
        bool forceNoDeviation,
        Action onShoot,
        Action onShootingComplete,
        CancellationToken cancellationToken) =>
        _projectileService.LaunchProjectilesAsync(
            origin,
            direction,
            ((CharacterConfigTurnView)characterConfig).Config,
            powerMultiplier,
            ((SquadTurnView)shootingSquad).Controller,
            forceNoDeviation,
            onShoot,
            onShootingComplete,
            cancellationToken);
}
