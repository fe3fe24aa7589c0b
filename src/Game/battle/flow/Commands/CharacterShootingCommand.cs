/*
 * Fires the active squad's volley. ExecuteAsync takes the squad from the aim service, turns its
 * stored local aim into one world direction and one power, launches for all its characters at once
 * and waits for every launch to end. Then it stops the aiming and starts the cooldown. The two
 * static helpers do the vector work and depend only on their arguments.
 */
using System.Numerics;
using Fenrook.Battle.Cameras;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Projectiles;
using Fenrook.Battle.Squads;
using Fenrook.Engine;

namespace Fenrook.Battle.Commands;

/// <summary>Third step of a turn: every character of the active squad fires along the stored aim; then the squad rests.</summary>
public sealed class CharacterShootingCommand : ICommand
{
    /// <summary>
    /// Vectors no longer than this count as having no direction, which avoids dividing by a length
    /// of zero or nearly zero.
    /// </summary>
    private const float MinLength = 0.00001f;
    private const float RadiansToDegrees = 57.29578f;

    private readonly IBattleAimService _characterAimService;
    private readonly IBattleProjectileService _projectileService;
    private readonly BattleCameraService _battleCameraService;
    private readonly IBattleSquadService _squadService;

    public CharacterShootingCommand(
        IBattleAimService characterAimService,
        IBattleProjectileService projectileService,
        BattleCameraService battleCameraService,
        IBattleSquadService squadService)
    {
        _characterAimService = characterAimService ?? throw new ArgumentNullException(nameof(characterAimService));
        _projectileService = projectileService ?? throw new ArgumentNullException(nameof(projectileService));
        _battleCameraService = battleCameraService ?? throw new ArgumentNullException(nameof(battleCameraService));
        _squadService = squadService ?? throw new ArgumentNullException(nameof(squadService));
    }

    /// <summary>
    /// Completed is the only result returned, also when there is no squad or config to fire with.
    /// Cancellation reaches the launches through the token.
    /// </summary>
    public async Task<CommandResult> ExecuteAsync(CancellationToken cancellationToken)
    {
        var squad = _characterAimService.ActiveSquad;
        if (squad is null)
        {
            return CommandResult.Completed;
        }

        // Whatever happens, the squad must not stay active: a later side without a squad of its
        // own would otherwise fire this one.
        try
        {
            var config = squad.CharacterConfig;
            // Without a config there is no shot and no cooldown, but the finally block still
            // clears the active squad.
            if (config is null)
            {
                return CommandResult.Completed;
            }

            var characters = squad.GetCharacters();
            // Cleared before the launches so that the camera does not keep following targets from
            // an earlier volley.
            _battleCameraService.ClearProjectileFollowTargets();
            // Direction and power are worked out once, so the whole squad shoots in parallel with
            // equal strength; only the starting point differs per character.
            var direction = TransformLocalDirectionToWorld(squad.AimDirection, squad.CenterTransform);
            var central = squad.GetCentralCharacter();
            float power = CalculatePowerMultiplier(direction, config);
            var launches = new Task[characters.Count];
            for (int i = 0; i < launches.Length; i++)
            {
                var character = characters[i];
                // The tasks are collected, not awaited one by one, so the characters fire
                // together. Only the central character gets a true flag, and the two methods are
                // passed as callbacks for the launch to use.
                launches[i] = _projectileService.LaunchProjectilesAsync(
                    character.ShootPivot.Position,
                    direction,
                    config,
                    power,
                    squad,
                    ReferenceEquals(character, central),
                    character.PlayShootEffect,
                    character.DelayStopAiming,
                    cancellationToken);
            }

            await Task.WhenAll(launches);
            // Asked for again because the squad may have changed while the projectiles were under
            // way; the earlier list could name characters that are gone.
            var remaining = squad.GetCharacters();
            for (int i = 0; i < remaining.Count; i++)
            {
                remaining[i].DelayStopAiming();
            }

            // Reached only when all launches ended without an exception, so a failed volley starts
            // no cooldown.
            _squadService.SetCooldown(squad, config.Cooldown);
            return CommandResult.Completed;
        }
        finally
        {
            _characterAimService.ClearActiveSquad();
        }
    }

    public Task CleanUpOnCancelAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    /// <summary>Only the centre's heading on the ground counts, not its tilt.</summary>
    public static Vector3 TransformLocalDirectionToWorld(Vector3 localDirection, Transform squadCenterTransform)
    {
        ArgumentNullException.ThrowIfNull(squadCenterTransform);
        var forward = squadCenterTransform.Forward;
        // Dropping the height and normalising again keeps a tilted centre from weakening the aim:
        // a forward of (0, 0.6, 0.8) becomes (0, 0, 1). A centre facing straight up or down has no
        // heading and gives zero.
        forward.Y = 0f;
        float length = forward.Length();
        forward = length > MinLength ? forward / length : Vector3.Zero;
        var up = Vector3.UnitY;
        // The forward vector turned a quarter within the ground plane, so it needs no normalising.
        // Facing +Z gives +X as right; facing +X gives -Z.
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var world = (right * localDirection.X) + (up * localDirection.Y) + (forward * localDirection.Z);
        float worldLength = world.Length();
        // With no heading only the vertical part survives, so a local (0.3, 0.4, 0.5) ends as (0,
        // 1, 0). If nothing is left, the result is zero and not an invalid vector.
        return worldLength > MinLength ? world / worldLength : Vector3.Zero;
    }

    /// <summary>
    /// Blends from 1 for a level shot to the config's coefficient for a vertical one. Upward and
    /// downward angles count alike.
    /// </summary>
    public static float CalculatePowerMultiplier(Vector3 direction, IBattleCharacterConfig characterConfig)
    {
        ArgumentNullException.ThrowIfNull(characterConfig);
        float c = characterConfig.VerticalAnglePowerCoefficient;

        // A normalised y may round just past 1, where arcsin has no value.
        float y = Math.Clamp(direction.Y, -1f, 1f);
        // The share of a right angle, from 0 to 1. With a coefficient of 1.6, a 45-degree aim has
        // y near 0.707, so t is 0.5 and the power 1.3. The minimum stops rounding from pushing the
        // result beyond the coefficient.
        float t = MathF.Min(MathF.Abs(MathF.Asin(y)) * RadiansToDegrees / 90f, 1f);
        return 1f + ((c - 1f) * t);
    }
}
