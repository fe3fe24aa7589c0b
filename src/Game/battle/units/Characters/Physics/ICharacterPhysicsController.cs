/*
 * Lets battle code drive a character's body without knowing whether it reacts: one implementation
 * runs a ragdoll state machine, the other does nothing.
 */
using System.Numerics;
using Fenrook.Battle.Damage;
using Fenrook.Engine;

namespace Fenrook.Battle.Characters.Physics;

/// <summary>A character's physical behaviour: standing, pushes, ragdolls, getting up, returning, death.</summary>
public interface ICharacterPhysicsController
{
    CharacterPhysicsState State { get; }

    bool IsInActivePhysicsState { get; }

    /// <summary>
    /// Comes before the other calls; the ragdoll controller drops a position or a hit given
    /// earlier.
    /// </summary>
    void Initialize(Transform transform);

    void SetInitialPosition(Vector3 position, Quaternion rotation);

    void ChangeInitialPosition(Vector3 position);

    void SetPhysicsEnabled(bool enabled);

    void ProcessDamage(DamageInfo damageInfo, float healthPercentage);

    void Die(DamageInfo damageInfo);

    void ForceReturnToFormation(Vector3 newPosition);

    void ForceTeleportToInitialPosition();

    bool IsAtInitialPosition();

    void Tick(float deltaTime);

    void Dispose();
}
