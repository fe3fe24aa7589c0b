using System.Numerics;
using Fenrook.Battle.Characters;
using Fenrook.Battle.CharacterAim;
using Fenrook.Engine;

namespace Fenrook.Battle.Squads;

/// <summary>What aiming uses of one squad on the field, until the squad controller lands.</summary>
public interface IAimingSquad
{
    Team Team { get; }

    /// <summary>The squad's centre object; its rotation is the squad's heading.</summary>
    Transform CenterTransform { get; }

    Vector3 GetCenterPosition();

    float MinHorizontalAimingAngle { get; }

    float MaxHorizontalAimingAngle { get; }

    /// <summary>True for the player's squads, false for the bot's.</summary>
    bool HasHorizontalAimingLimits { get; }

    AimingAngleConfig VerticalAiming { get; }

    IAimingCharacterConfig? CharacterConfig { get; }

    IAimingSquadConfig? SquadConfig { get; }

    AimingCameraConfig? AimingCameraConfig { get; }

    /// <summary>The squad's live characters in squad order.</summary>
    IReadOnlyList<IAimingCharacter> GetCharacters();

    int CharactersCount { get; }

    /// <summary>The aim of the last completed aim, a unit vector in the squad's frame.</summary>
    Vector3 AimDirection { get; set; }
}
