/*
 * Lets the main rigidbody slide after a push while Tick brakes it, and asks for
 * ReturningToPosition once it has stayed slow long enough or is gone. Enter also starts one async
 * wobble per living bone, which runs beside Tick and ends by itself or when Exit cancels the
 * shared token source. A further hit either hands its impulse to the ragdoll controller and
 * switches to Ragdoll, or adds to the slide.
 */
using System.Numerics;
using Fenrook.Battle.Damage;
using Fenrook.Engine;

namespace Fenrook.Battle.Characters.Physics.States;

/// <summary>Sliding from a push, braked by friction, with the bone wobbles; back to the place once slow.</summary>
public sealed class PushedState : ICharacterPhysicsStateHandler
{
    private readonly CharacterPhysicsContext _context;
    private float _recoveryTimer;
    private CancellationTokenSource? _animationCts;

    public PushedState(CharacterPhysicsContext context) => _context = context;

    public CharacterPhysicsState StateType => CharacterPhysicsState.Pushed;

    public void Enter()
    {
        _recoveryTimer = 0f;
        if (_context.MainRigidbody.IsAlive())
        {
            _context.SetMainPhysicsEnabled(true);
        }

        StartWobbles();
    }

    public void Exit() => CancelWobbles();

    public void Tick(float deltaTime)
    {
        var body = _context.MainRigidbody;
        if (!body.IsAlive())
        {
            _context.StateMachine.SwitchState(CharacterPhysicsState.ReturningToPosition);
            return;
        }

        var v = body.LinearVelocity;
        float step = _context.Config.PushFriction * deltaTime;
        // X and Z brake separately and stop at zero without reversing; Y is left to the physics.
        // With friction 5 and a 0.02 s tick the step is 0.1, so an X speed of 0.25 goes 0.15,
        // 0.05, 0.
        v = new Vector3(PushMath.MoveTowards(v.X, 0f, step), v.Y, PushMath.MoveTowards(v.Z, 0f, step));
        body.LinearVelocity = v;
        // The limit is on the squared speed, so it means about 0.32 units per second. Y counts
        // too, so a body still falling faster than that is not taken as recovered.
        if (v.LengthSquared() < 0.1f)
        {
            _recoveryTimer += deltaTime;
            if (_recoveryTimer >= _context.Config.PushRecoveryDelay)
            {
                _context.StateMachine.SwitchState(CharacterPhysicsState.ReturningToPosition);
            }
        }
        else
        {
            // The delay must pass in one unbroken slow stretch; a new shove starts it over.
            _recoveryTimer = 0f;
        }
    }

    public void ProcessDamage(DamageInfo damageInfo)
    {
        var config = _context.Config;
        if (config.ShouldTriggerRagdoll(damageInfo.DamageType, damageInfo.Damage))
        {
            // Stored before the switch, so the impulse is already there when RagdollState.Enter
            // activates the ragdoll.
            _context.RagdollController.SetPendingImpulse(damageInfo.ImpulseDirection, damageInfo.ImpulseForce * config.RagdollImpulseMultiplier);
            _context.StateMachine.SwitchState(CharacterPhysicsState.Ragdoll);
            return;
        }

        if (_context.MainRigidbody.IsAlive())
        {
            // The direction is normalized, so only ImpulseForce and the multiplier set the
            // strength; a zero direction adds no force.
            _context.MainRigidbody.AddForce(PushMath.NormalizedOrZero(damageInfo.ImpulseDirection) * damageInfo.ImpulseForce * config.PushImpulseMultiplier, ForceMode.Impulse);
        }
    }

    private void StartWobbles()
    {
        var animations = _context.PushedBoneAnimations;
        if (animations is null || animations.Length == 0)
        {
            return;
        }

        CancelWobbles();
        // Linked to the lifetime token, so the wobbles stop with the character as well as on Exit.
        _animationCts = CancellationTokenSource.CreateLinkedTokenSource(_context.LifetimeToken);
        var token = _animationCts.Token;
        foreach (var animation in animations)
        {
            if (animation.Bone.IsAlive())
            {
                WobbleAsync(animation, token).Forget();
            }
        }
    }

    private void CancelWobbles()
    {
        if (_animationCts is not null)
        {
            _animationCts.Cancel();
            _animationCts.Dispose();
            _animationCts = null;
        }
    }

    /// <summary>
    /// Shows the bone's own pose turned by the share of the offset. The own pose is what the bone
    /// holds at the end of the frame when something else (the animator) has written it since our
    /// last write; otherwise the pose it had before the wobble, so a bone no clip drives does not
    /// twist further every frame and gets its own pose back at the end.
    /// </summary>
    private static async Task WobbleAsync(PushedBoneAnimation animation, CancellationToken token)
    {
        var bone = animation.Bone!;
        var offset = Rotations.Euler(animation.RotationOffset);
        var curve = animation.Curve ?? AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        float duration = animation.Duration;
        float elapsed = 0f;
        var own = bone.LocalRotation;
        var written = own;
        bool wrote = false;
        try
        {
            while (elapsed < duration && !token.IsCancellationRequested)
            {
                await FrameTask.EndOfFrame(token);
                if (!bone.IsAlive())
                {
                    return;
                }

                var current = bone.LocalRotation;
                // The absolute value makes q and -q, which are the same rotation, compare equal.
                // The tolerance, roughly 0.05 degrees, keeps rounding from passing for a write by
                // the animator.
                if (!wrote || MathF.Abs(Quaternion.Dot(current, written)) < 0.9999999f)
                {
                    own = current;
                }

                elapsed += Time.DeltaTime;
                // The loop condition guarantees a duration above zero here, and the outer clamp
                // cuts off curves that overshoot 0 to 1.
                float w = Math.Clamp(curve.Evaluate(Math.Clamp(elapsed / duration, 0f, 1f)), 0f, 1f);
                // Multiplying on the right turns the bone about its own local axes, starting from
                // the own pose and not from the last written one.
                written = own * Quaternion.Slerp(Quaternion.Identity, offset, w);
                bone.LocalRotation = written;
                wrote = true;
            }
        }
        catch (OperationCanceledException)
        {
        }

        // Cancellation also arrives here, so an interrupted wobble is undone too. If something
        // else has written the bone since, its pose stands.
        if (wrote && bone.IsAlive() && bone.LocalRotation == written)
        {
            bone.LocalRotation = own;
        }
    }
}
