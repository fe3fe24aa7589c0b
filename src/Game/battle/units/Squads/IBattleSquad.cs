using System.Numerics;
using Fenrook.Battle.Characters;
using Fenrook.Engine;

namespace Fenrook.Battle.Squads;

/// <summary>What the battle's turns use of one squad on the field.</summary>
public interface IBattleSquad
{
    Team Team { get; }

    bool IsEliminated { get; }

    /// <summary>The last aim, local to the centre's heading.</summary>
    Vector3 AimDirection { get; }

    IBattleCharacterConfig? CharacterConfig { get; }

    /// <summary>The spawn point's aiming camera settings, handed on to the input mode's camera data.</summary>
    object? AimingCameraConfig { get; }

    /// <summary>Destroyed with the squad.</summary>
    Transform CenterTransform { get; }

    /// <summary>The live list, in squad order.</summary>
    IReadOnlyList<IBattleCharacter> GetCharacters();

    IBattleCharacter? GetCentralCharacter();

    Vector3 GetCenterPosition();

    void RemoveCharacter(IBattleCharacter character);

    void TriggerCelebration();

    void SetCooldownEffectActive(bool active);
}
