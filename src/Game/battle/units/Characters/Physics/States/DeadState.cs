/*
 * Keeps a dead character as a ragdoll that later hits can still push.
 */
using Fenrook.Battle.Damage;

namespace Fenrook.Battle.Characters.Physics.States;

/// <summary>A ragdoll for good; nothing leaves it.</summary>
public sealed class DeadState : ICharacterPhysicsStateHandler
{
    private readonly CharacterPhysicsContext _context;

    public DeadState(CharacterPhysicsContext context) => _context = context;

    public CharacterPhysicsState StateType => CharacterPhysicsState.Dead;

    /// <summary>
    /// The capsule goes off before the bones fly. A character already falling only takes the
    /// impulse, and one getting up has its blend stopped, both inside ActivateRagdoll.
    /// </summary>
    public void Enter()
    {
        _context.SetMainPhysicsEnabled(false);
        _context.RagdollController.ActivateRagdoll();
    }

    public void Exit()
    {
    }

    public void Tick(float deltaTime)
    {
    }

    public void ProcessDamage(DamageInfo damageInfo) =>
        _context.RagdollController.ApplyImpulse(damageInfo.ImpulseDirection, damageInfo.ImpulseForce * _context.Config.RagdollImpulseMultiplier);
}
