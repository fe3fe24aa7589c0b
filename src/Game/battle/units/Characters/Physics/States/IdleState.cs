/*
 * Holds the character upright under its main body and sorts each hit into ragdoll, push or
 * nothing. Enter restores the main body and capsule, so arriving here from any state leaves the
 * character solid.
 */
using System.Numerics;
using Fenrook.Battle.Damage;
using Fenrook.Engine;

namespace Fenrook.Battle.Characters.Physics.States;

/// <summary>Standing at the formation place: a trigger hit throws a ragdoll, any other hit pushes.</summary>
public sealed class IdleState : ICharacterPhysicsStateHandler
{
    /// <summary>
    /// Looked up once for the class instead of by name on each Enter.
    /// </summary>
    private static readonly int MovementHash = Animator.NameToId("Movement");
    private readonly CharacterPhysicsContext _context;

    public IdleState(CharacterPhysicsContext context) => _context = context;

    public CharacterPhysicsState StateType => CharacterPhysicsState.Idle;

    public void Enter()
    {
        _context.SetMainPhysicsEnabled(true);
        if (_context.Animator.IsAlive())
        {
            _context.Animator.SetFloat(MovementHash, 0f);
        }
    }

    public void Exit()
    {
    }

    public void Tick(float deltaTime)
    {
    }

    public void ProcessDamage(DamageInfo damageInfo)
    {
        // The ragdoll test comes first, so a trigger hit never also pushes the main body.
        var config = _context.Config;
        if (config.ShouldTriggerRagdoll(damageInfo.DamageType, damageInfo.Damage))
        {
            _context.RagdollController.SetPendingImpulse(damageInfo.ImpulseDirection, damageInfo.ImpulseForce * config.RagdollImpulseMultiplier);
            _context.StateMachine.SwitchState(CharacterPhysicsState.Ragdoll);
            return;
        }

        var body = _context.MainRigidbody;
        if (!body.IsAlive())
        {
            return;
        }

        float push = damageInfo.ImpulseForce * config.PushImpulseMultiplier;
        // Written as a negated comparison so that NaN is refused as well as a push of 0.01 or
        // less. An impulse of 20 with a multiplier of 0.5 gives a push of 10.
        if (!(push > 0.01f))
        {
            return;
        }

        // The state changes before the force is added, so PushedState is already current when the
        // body starts to slide.
        _context.StateMachine.SwitchState(CharacterPhysicsState.Pushed);

        // The capsule comes on with the body: a body sliding without its collider falls through the ground.
        _context.SetMainPhysicsEnabled(true);
        body.AddForce(PushMath.NormalizedOrZero(damageInfo.ImpulseDirection) * push, ForceMode.Impulse);
    }
}
