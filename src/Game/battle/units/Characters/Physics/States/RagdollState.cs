/*
 * Hands the character from the main rigidbody to the ragdoll controller on Enter, then has Tick
 * poll that controller until the body may get up. Exit does nothing, so the ragdoll is still
 * active when the next state takes over.
 */
using Fenrook.Battle.Damage;

namespace Fenrook.Battle.Characters.Physics.States;

/// <summary>A limp ragdoll; once grounded and settled it gets up.</summary>
public sealed class RagdollState : ICharacterPhysicsStateHandler
{
    private readonly CharacterPhysicsContext _context;
    private bool _frameSkipped;

    public RagdollState(CharacterPhysicsContext context) => _context = context;

    public CharacterPhysicsState StateType => CharacterPhysicsState.Ragdoll;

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
        if (!_frameSkipped)
        {
            _frameSkipped = true;
            return;
        }

        var controller = _context.RagdollController;
        // Runs before IsGrounded is read, so the decision rests on this tick's ray.
        controller.CheckGrounded(_context.Config.GroundCheckRayDistance);
        if (controller.IsGrounded && controller.IsSettled())
        {
            _context.StateMachine.SwitchState(CharacterPhysicsState.GettingUp);
        }
    }

    /// <summary>
    /// Already limp, so a hit of any type or size pushes the ragdoll directly, with no threshold
    /// and no change of state.
    /// </summary>
    public void ProcessDamage(DamageInfo damageInfo) =>
        _context.RagdollController.ApplyImpulse(damageInfo.ImpulseDirection, damageInfo.ImpulseForce * _context.Config.RagdollImpulseMultiplier);
}
