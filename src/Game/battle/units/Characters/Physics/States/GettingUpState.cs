/*
 * Runs the get-up as a task that belongs to one stay in this state. Enter starts it with a fresh
 * token, and Exit cancels that token, so a task left behind by a new ragdoll or a death cannot
 * switch the state later.
 */
using Fenrook.Battle.Damage;
using Fenrook.Engine;

namespace Fenrook.Battle.Characters.Physics.States;

/// <summary>The blend from the ragdoll into the get-up clip, then the walk back.</summary>
public sealed class GettingUpState : ICharacterPhysicsStateHandler
{
    private readonly CharacterPhysicsContext _context;
    private CancellationTokenSource? _cts;

    public GettingUpState(CharacterPhysicsContext context) => _context = context;

    public CharacterPhysicsState StateType => CharacterPhysicsState.GettingUp;

    /// <summary>
    /// The task may finish inside this call when there is nothing to blend, and then it switches
    /// the state before Enter returns.
    /// </summary>
    public void Enter()
    {
        Cancel();
        _cts = CancellationTokenSource.CreateLinkedTokenSource(_context.LifetimeToken);
        GetUpAsync(_cts.Token).Forget();
    }

    public void Exit() => Cancel();

    public void Tick(float deltaTime)
    {
    }

    public void ProcessDamage(DamageInfo damageInfo)
    {
        var config = _context.Config;
        if (config.ShouldTriggerRagdoll(damageInfo.DamageType, damageInfo.Damage))
        {
            // The switch runs Exit, which cancels the get-up, so the impulse has to be stored
            // first.
            _context.RagdollController.SetPendingImpulse(damageInfo.ImpulseDirection, damageInfo.ImpulseForce * config.RagdollImpulseMultiplier);
            _context.StateMachine.SwitchState(CharacterPhysicsState.Ragdoll);
        }
    }

    private async Task GetUpAsync(CancellationToken token)
    {
        await _context.RagdollController.DeactivateRagdollAsync(_context.Config.GetUpAnimationLerpDuration);
        // A stopped blend returns normally instead of throwing, so only the token shows that the
        // state was left.
        if (token.IsCancellationRequested)
        {
            return;
        }

        _context.SetMainPhysicsEnabled(true);
        _context.StateMachine.SwitchState(CharacterPhysicsState.ReturningToPosition);
    }

    private void Cancel()
    {
        if (_cts is not null)
        {
            _cts.Cancel();
            _cts.Dispose();
            _cts = null;
        }
    }
}
