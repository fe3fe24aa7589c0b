using System.Numerics;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Projectiles;
using Fenrook.Battle.Squads;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Turns.Fakes;

/// <summary>Records each launch; a launch takes a few frames and calls its callbacks unless told to skip completion.</summary>
internal sealed class FakeProjectileService : IBattleProjectileService
{
    public bool HasActiveProjectiles { get; set; }

    public int LaunchFrames { get; set; } = 2;

    public bool SkipCompletion { get; set; }

    /// <summary>The battlefield's answer to a launch (the squad and whether it is the central character's).</summary>
    public Action<IBattleSquad, bool>? OnLaunch { get; set; }

    public List<(Vector3 Origin, Vector3 Direction, float Power, bool NoDeviation, IBattleSquad Squad)> Launches { get; } = [];

    public async Task LaunchProjectilesAsync(
        Vector3 origin,
        Vector3 direction,
        IBattleCharacterConfig characterConfig,
        float powerMultiplier,
        IBattleSquad shootingSquad,
        bool forceNoDeviation,
        Action onShoot,
        Action onShootingComplete,
        CancellationToken cancellationToken)
    {
        Launches.Add((origin, direction, powerMultiplier, forceNoDeviation, shootingSquad));
        OnLaunch?.Invoke(shootingSquad, forceNoDeviation);
        await FrameTask.DelayFrames(LaunchFrames, cancellationToken: cancellationToken);
        onShoot();
        if (!SkipCompletion)
        {
            onShootingComplete();
        }
    }
}
