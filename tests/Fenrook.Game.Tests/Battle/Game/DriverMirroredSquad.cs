/*
 * Wraps an aiming squad and reports the opposite team, passing everything else straight through.
 * Code that plans for one side can then work on a squad of the other side without knowing it.
 */
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.Characters;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Squads;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Game;

/// <summary>A squad seen from the other side of the field: the bot's aim planning, handed a player squad, takes it for one of its own.</summary>
internal sealed class DriverMirroredSquad(IAimingSquad squad) : IAimingSquad
{
    /// <summary>
    /// Exposed so that DriverMirroredSquads can unwrap a mirror before it calls the real service.
    /// </summary>
    public IAimingSquad Squad { get; } = squad;

    public Team Team => Squad.Team == Team.Player ? Team.Enemy : Team.Player;

    public Transform CenterTransform => Squad.CenterTransform;

    public float MinHorizontalAimingAngle => Squad.MinHorizontalAimingAngle;

    public float MaxHorizontalAimingAngle => Squad.MaxHorizontalAimingAngle;

    public bool HasHorizontalAimingLimits => Squad.HasHorizontalAimingLimits;

    public AimingAngleConfig VerticalAiming => Squad.VerticalAiming;

    public IAimingCharacterConfig? CharacterConfig => Squad.CharacterConfig;

    public IAimingSquadConfig? SquadConfig => Squad.SquadConfig;

    public AimingCameraConfig? AimingCameraConfig => Squad.AimingCameraConfig;

    public int CharactersCount => Squad.CharactersCount;

    public Vector3 AimDirection
    {
        get => Squad.AimDirection;
        // Writes through to the real squad, so an aim set on the mirror turns the squad itself.
        set => Squad.AimDirection = value;
    }

    public Vector3 GetCenterPosition() => Squad.GetCenterPosition();

    /// <summary>
    /// The characters are the real ones, not mirrored; only the squad's own Team is swapped.
    /// </summary>
    public IReadOnlyList<IAimingCharacter> GetCharacters() => Squad.GetCharacters();
}
