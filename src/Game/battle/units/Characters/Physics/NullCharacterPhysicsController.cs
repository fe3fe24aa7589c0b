/*
 * Answers the physics interface with fixed values and empty methods, so callers can move, hit or
 * kill such a character without a special case. State reads Idle even after Die, so death cannot
 * be told from it.
 */
using System.Numerics;
using Fenrook.Battle.Damage;
using Fenrook.Engine;

namespace Fenrook.Battle.Characters.Physics;

/// <summary>For characters that do not react physically: always idle and at their place.</summary>
public sealed class NullCharacterPhysicsController : ICharacterPhysicsController
{
    public CharacterPhysicsState State => CharacterPhysicsState.Idle;

    public bool IsInActivePhysicsState => false;

    public void Initialize(Transform transform)
    {
    }

    public void SetInitialPosition(Vector3 position, Quaternion rotation)
    {
    }

    public void ChangeInitialPosition(Vector3 position)
    {
    }

    public void SetPhysicsEnabled(bool enabled)
    {
    }

    public void ProcessDamage(DamageInfo damageInfo, float healthPercentage)
    {
    }

    public void Die(DamageInfo damageInfo)
    {
    }

    public void ForceReturnToFormation(Vector3 newPosition)
    {
    }

    public void ForceTeleportToInitialPosition()
    {
    }

    /// <summary>
    /// True whatever position was set, so a caller that waits for the character's return goes on at
    /// once.
    /// </summary>
    public bool IsAtInitialPosition() => true;

    public void Tick(float deltaTime)
    {
    }

    public void Dispose()
    {
    }
}
