/*
 * Moves the character's root by script, with main physics off, until it stands at InitialPosition
 * with InitialRotation, then switches to Idle. Enter starts one async routine that picks the glide
 * or the run by distance; the run falls back to the glide when navigation gives no complete path.
 * Tick is empty because the routine advances itself frame by frame. Exit cancels its token, and a
 * cancelled routine must neither snap the root nor switch state, since another state is then in
 * charge.
 */
using System.Numerics;
using Fenrook.Battle.Damage;
using Fenrook.Engine;

namespace Fenrook.Battle.Characters.Physics.States;

/// <summary>Back to the formation place: a short way gliding, a long one running along a navigation path.</summary>
public sealed class ReturningToFormationPositionState : ICharacterPhysicsStateHandler
{
    private const float NavigationSearchRadius = 5f;
    private const float CornerArrivalDistance = 0.01f;
    private const float RunTurnRate = 10f;
    private const float GlideTurnFactor = 15f;
    private const float FinalTurnDuration = 0.3f;
    private const float InstantGlideDuration = 0.01f;
    private static readonly int MovementHash = Animator.NameToId("Movement");

    private readonly CharacterPhysicsContext _context;
    /// <summary>
    /// One instance refilled by each path calculation, so its corners are valid only for the
    /// current run.
    /// </summary>
    private readonly NavigationPath _path = new();
    private CancellationTokenSource? _cts;

    public ReturningToFormationPositionState(CharacterPhysicsContext context) => _context = context;

    public CharacterPhysicsState StateType => CharacterPhysicsState.ReturningToPosition;

    public void Enter()
    {
        // Stops a routine left from an earlier entry, so two never move the root at once.
        Cancel();
        _cts = CancellationTokenSource.CreateLinkedTokenSource(_context.LifetimeToken);
        _context.SetMainPhysicsEnabled(false);
        if (_context.Animator.IsAlive())
        {
            _context.Animator.SetFloat(MovementHash, 1f);
        }

        // Runs synchronously up to its first await. When the glide is short enough to snap, the
        // switch to Idle is therefore requested while Enter is still executing.
        ReturnToPositionAsync(_cts.Token).Forget();
    }

    public void Exit() => Cancel();

    public void Tick(float deltaTime)
    {
    }

    public void ProcessDamage(DamageInfo damageInfo)
    {
        var config = _context.Config;
        // Weaker hits are ignored here, and the return goes on undisturbed.
        if (config.ShouldTriggerRagdoll(damageInfo.DamageType, damageInfo.Damage))
        {
            _context.RagdollController.SetPendingImpulse(damageInfo.ImpulseDirection, damageInfo.ImpulseForce * config.RagdollImpulseMultiplier);
            _context.StateMachine.SwitchState(CharacterPhysicsState.Ragdoll);
        }
    }

    private async Task ReturnToPositionAsync(CancellationToken token)
    {
        try
        {
            float distance = Vector3.Distance(_context.Transform.Position, _context.InitialPosition);
            if (distance <= _context.Config.ReturnLerpDistanceThreshold)
            {
                await LerpToFormationAsync(token);
            }
            else
            {
                await RunToFormationAsync(token);
            }
        }
        catch (OperationCanceledException)
        {
            // Leaves without the switch to Idle, which would override the state that caused the
            // cancellation.
            return;
        }

        if (!token.IsCancellationRequested)
        {
            _context.StateMachine.SwitchState(CharacterPhysicsState.Idle);
        }
    }

    private async Task LerpToFormationAsync(CancellationToken token)
    {
        var root = _context.Transform;
        var start = root.Position;
        var startRotation = root.Rotation;
        float duration = Vector3.Distance(start, _context.InitialPosition) / _context.Config.ReturnLerpSpeed;
        // Covers a character already in place: the distance is zero, and the root is set at once
        // without waiting a frame.
        if (duration < InstantGlideDuration)
        {
            root.SetPositionAndRotation(_context.InitialPosition, _context.InitialRotation);
            return;
        }

        float elapsed = 0f;
        while (elapsed < duration && !token.IsCancellationRequested)
        {
            elapsed += Time.DeltaTime;
            float t = Math.Clamp(elapsed / duration, 0f, 1f);
            // Smoothstep, slow at both ends: t = 0.25 gives s = 0.156, and t = 0.5 gives 0.5.
            float s = (t * t) * (3f - (2f * t));
            var target = _context.InitialPosition;
            // Position follows s, but the turn uses 15 times s capped at 1, so it is complete once
            // s reaches 1/15, about 16% of the duration. The target is read again each frame, so a
            // change of InitialPosition during the glide is followed.
            root.SetPositionAndRotation(
                start + (s * (target - start)),
                Quaternion.Slerp(startRotation, _context.InitialRotation, MathF.Min(GlideTurnFactor * s, 1f)));
            await FrameTask.NextFrame(token);
        }

        if (!token.IsCancellationRequested)
        {
            root.SetPositionAndRotation(_context.InitialPosition, _context.InitialRotation);
        }
    }

    private async Task RunToFormationAsync(CancellationToken token)
    {
        if (!Navigation.SamplePosition(_context.InitialPosition, NavigationSearchRadius, NavigationAreas.All, out var hit))
        {
            await LerpToFormationAsync(token);
            return;
        }

        // Overwrites the shared place with the nearby navigable point, and it stays so for later
        // returns. This comes before the path check, so the fallback glide ends at that point too.
        _context.InitialPosition = hit.Position;
        var root = _context.Transform;

        // Only a path that reaches the place is run; a partial one would end short of it.
        if (!Navigation.CalculatePath(root.Position, hit.Position, NavigationAreas.All, _path) ||
            _path.Status != NavigationPathStatus.Complete || _path.Corners.Count == 0)
        {
            await LerpToFormationAsync(token);
            return;
        }

        float speed = _context.Config.ReturnRunSpeed;
        for (int i = 0; i < _path.Corners.Count && !token.IsCancellationRequested; i++)
        {
            var target = _path.Corners[i];
            var toTarget = target - root.Position;
            // Taken once per corner. A corner the root already stands on gives zero, which skips
            // the turn below, as there is no direction to look in.
            var direction = toTarget.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(toTarget);
            while (Vector3.Distance(root.Position, target) > CornerArrivalDistance && !token.IsCancellationRequested)
            {
                float dt = Time.DeltaTime;
                // The step is capped at the remaining distance, so a long frame cannot overshoot
                // the corner and make the loop swing back and forth.
                root.Position = MoveTowards(root.Position, target, speed * dt);
                if (direction.LengthSquared() > 0.01f)
                {
                    // Turns by a share of the remaining angle: a 0.02 s frame closes 20% of it,
                    // and frames of 0.1 s or more close it all.
                    root.Rotation = Quaternion.Slerp(root.Rotation, Rotations.LookRotation(direction, Vector3.UnitY), Math.Clamp(RunTurnRate * dt, 0f, 1f));
                }

                await FrameTask.NextFrame(token);
            }

            if (!token.IsCancellationRequested)
            {
                // Removes the remainder of up to 0.01 that the loop tolerates, so errors do not
                // carry into the next corner.
                root.Position = target;
            }
        }

        if (token.IsCancellationRequested)
        {
            return;
        }

        // The last corner need not equal the place exactly, so the position is set before the turn
        // on the spot begins.
        root.Position = _context.InitialPosition;
        var startRotation = root.Rotation;
        float elapsed = 0f;
        while (elapsed < FinalTurnDuration && !token.IsCancellationRequested)
        {
            elapsed += Time.DeltaTime;
            // Blends from the fixed start rotation, so the turn is even: 0.1 s into the 0.3 s it
            // is one third done.
            root.Rotation = Quaternion.Slerp(startRotation, _context.InitialRotation, Math.Min(elapsed / FinalTurnDuration, 1f));
            await FrameTask.NextFrame(token);
        }

        if (!token.IsCancellationRequested)
        {
            root.Rotation = _context.InitialRotation;
        }
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxDistance)
    {
        var delta = to - from;
        float length = delta.Length();
        // Returning the target itself when the step covers the distance gives an exact arrival,
        // and the zero test avoids dividing by zero.
        return length <= maxDistance || length == 0f ? to : from + (delta / length * maxDistance);
    }

    /// <summary>
    /// Cancels before disposing, so the running routine sees the request through its token.
    /// Clearing the field makes a repeated call harmless.
    /// </summary>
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
