/*
 * Moves the character's bones between the animator and physics. ActivateRagdoll releases them with
 * the pending impulse, IsSettled and CheckGrounded report on the fall, and DeactivateRagdollAsync
 * stands the root up and blends the saved poses into a get-up clip. _isRagdollActive stays true
 * through that blend, so _isBlending tells the two phases apart. StopBlend ends a blend by raising
 * _blendVersion, which the waiting loop compares after each frame. ForceTeleportToInitialPosition
 * skips the get-up and goes straight to Idle.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Battle.Characters.Physics;

/// <summary>Ragdoll switching, impulses, the settle and ground tests, the get-up blend and the teleport.</summary>
public sealed partial class CharacterRagdollPhysicsController
{
    /// <summary>
    /// Throws the bones into the ragdoll with the pending impulse. A ragdoll that is already flying
    /// only takes the impulse; one that is blending back into a get-up is stopped and the bones
    /// fly again from where the blend has put them.
    /// </summary>
    public void ActivateRagdoll()
    {
        // A death in mid-fall comes through here: the bones keep their motion, and the air timer
        // and start time are not reset.
        if (_isRagdollActive && !_isBlending)
        {
            ApplyImpulse(_pendingImpulseDirection, _pendingImpulseForce);
            return;
        }

        // The blend ends first, or its loop would go on writing bones that physics now moves.
        StopBlend();
        _ragdollAirElapsedTime = 0f;
        _isRagdollActive = true;
        _ragdollStartTime = Time.Now;
        // Arms CheckStranded, which counts its timeout from _ragdollStartTime.
        _hasReturnedToPosition = false;
        if (_animator.IsAlive())
        {
            _animator.Enabled = false;
        }

        // The active flag is already set, because ApplyImpulse returns at once without it. The
        // impulse is cleared afterwards so that a later ragdoll does not repeat it.
        SetBonesSimulated(true);
        ApplyImpulse(_pendingImpulseDirection, _pendingImpulseForce);
        _pendingImpulseDirection = Vector3.Zero;
        _pendingImpulseForce = 0f;
    }

    /// <summary>
    /// Each living bone gets the full impulse, not a share of it: force 10 on 12 bones adds 10 to
    /// each one. A force under 0.01 is ignored, and a direction of nearly zero length gives no
    /// push.
    /// </summary>
    public void ApplyImpulse(Vector3 direction, float force)
    {
        if (force < 0.01f || !_isRagdollActive)
        {
            return;
        }

        var impulse = NormalizedOrZero(direction) * force;
        foreach (var body in _ragdollRigidbodies)
        {
            if (body.IsAlive())
            {
                body.AddForce(impulse, ForceMode.Impulse);
            }
        }
    }

    public bool IsSettled()
    {
        if (!_isRagdollActive)
        {
            return true;
        }

        // Bones that have only just been thrown may still be slow, so the speed test waits for the
        // air delay.
        if (_ragdollAirElapsedTime < _ragdollAirDelayTime)
        {
            return false;
        }

        // Squared speed against squared threshold saves a root: a threshold of 0.1 compares with
        // 0.01. Hips that are gone never count as settled.
        float threshold = Config.SettledVelocityThreshold;
        return _hipsRigidbody.IsAlive() && _hipsRigidbody.LinearVelocity.LengthSquared() <= threshold * threshold;
    }

    /// <summary>A ray down from the hips; the character's own colliders (its bones, its capsule) do not count as ground.</summary>
    public void CheckGrounded(float rayDistance)
    {
        if (!_isRagdollActive)
        {
            IsGrounded = true;
            return;
        }

        IsGrounded = _hipsRigidbody.IsAlive() && RaycastSkippingSelf(_hipsRigidbody.Position, -Vector3.UnitY, rayDistance, out _);
    }

    /// <summary>
    /// Puts the root on the ground under the hips, facing the way the get-up clip needs, and
    /// blends every bone from where it lay into the clip over lerpDuration seconds. The blend is
    /// not cancelled by the caller; a new ragdoll, a death or a teleport stops it.
    /// </summary>
    public async ValueTask DeactivateRagdollAsync(float lerpDuration)
    {
        if (!_isRagdollActive || _transform is null || !_hipsRigidbody.IsAlive())
        {
            return;
        }

        var hips = _hipsRigidbody.Transform;
        bool facingUp = Vector3.Dot(hips.Up, Vector3.UnitY) > 0f;
        _ragdollAirElapsedTime = 0f;
        // Saved before the root moves, because moving the root carries the bones along;
        // RestoreBonePoses then puts them back where they lay.
        SaveBonePoses();

        var hipsPosition = _hipsRigidbody.Position;
        // The ray starts 0.3 above the hips, so hips slightly sunk into the ground still find it,
        // and reaches 9.7 below them. With no hit the root keeps its own height.
        var ground = RaycastSkippingSelf(hipsPosition + (Vector3.UnitY * GroundProbeLift), -Vector3.UnitY, GroundProbeLength, out var hit)
            ? hit.Point
            : new Vector3(hipsPosition.X, _transform.Position.Y, hipsPosition.Z);

        // The hips' forward is flattened and reversed when they lie face down. Forward (0.6, 0.8,
        // 0) becomes (1, 0, 0) face up and (-1, 0, 0) face down.
        var facing = hips.Forward;
        facing = NormalizedOrZero(new Vector3(facing.X, 0f, facing.Z));
        if (!facingUp)
        {
            facing = -facing;
        }

        // Hips pointing straight up or down leave no horizontal direction, so the root keeps the
        // way it faced.
        if (facing.LengthSquared() < 0.01f)
        {
            facing = _transform.Forward;
        }

        _transform.SetPositionAndRotation(ground, Rotations.LookRotation(facing, Vector3.UnitY));
        RestoreBonePoses();
        SetBonesSimulated(false);

        if (_animator.IsAlive())
        {
            _animator.Enabled = true;
            _animator.Play(facingUp ? GetUpFrontState : GetUpBackState, 0, 0f);
        }

        // Remembers this blend's number; if the field has moved on after a frame, another call has
        // taken over the bones and this loop leaves the flags alone.
        int version = ++_blendVersion;
        _isBlending = true;
        float elapsed = 0f;
        while (elapsed < lerpDuration)
        {
            try
            {
                await FrameTask.EndOfFrame(_lifetimeToken);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            if (version != _blendVersion)
            {
                return;
            }

            elapsed += Time.DeltaTime;
            float t = Math.Clamp(elapsed / lerpDuration, 0f, 1f);
            // Eases in and out: t = 0.25 gives 0.0625 * 2.5 = 0.156, t = 0.5 gives 0.5, and t = 1
            // gives 1.
            BlendBones((t * t) * (3f - (2f * t)));
        }

        // Reached at once when lerpDuration is zero or less, which leaves the bones to the clip
        // without a blend.
        _isBlending = false;
        _isRagdollActive = false;
    }

    /// <summary>
    /// Dead characters stay where they fell. The state machine exists whenever _context does, since
    /// Initialize creates it first.
    /// </summary>
    public void ForceTeleportToInitialPosition()
    {
        if (State == CharacterPhysicsState.Dead || _context is null || _transform is null)
        {
            return;
        }

        if (_isRagdollActive)
        {
            StopBlend();
            foreach (var body in _ragdollRigidbodies)
            {
                if (body.IsAlive())
                {
                    body.LinearVelocity = Vector3.Zero;
                    body.AngularVelocity = Vector3.Zero;
                }
            }

            SetRagdollActive(false);
            if (_animator.IsAlive())
            {
                _animator.Enabled = true;
            }

            _ragdollAirElapsedTime = 0f;
        }

        // Prefers a walkable point within 5 units of the formation place and falls back to the
        // place itself.
        var position = Navigation.SamplePosition(_context.InitialPosition, NavigationSearchRadius, NavigationAreas.All, out var navHit)
            ? navHit.Position
            : _context.InitialPosition;
        _transform.SetPositionAndRotation(position, _context.InitialRotation);
        // Disarms CheckStranded, so the teleport is not repeated on the next tick.
        _hasReturnedToPosition = true;
        _context.SetMainPhysicsEnabled(true);
        _stateMachine!.SwitchState(CharacterPhysicsState.Idle);
    }

    private void StopBlend()
    {
        if (_isBlending)
        {
            _isBlending = false;
            _blendVersion++;
        }
    }

    private void SetRagdollActive(bool active)
    {
        SetBonesSimulated(active);
        _isRagdollActive = active;
    }

    /// <summary>
    /// Does not touch _isRagdollActive, which lets the get-up freeze the bones while the ragdoll
    /// still counts as active.
    /// </summary>
    private void SetBonesSimulated(bool simulated)
    {
        foreach (var body in _ragdollRigidbodies)
        {
            if (body.IsAlive())
            {
                body.IsKinematic = !simulated;
                body.DetectCollisions = simulated;
            }
        }

        foreach (var collider in _ragdollColliders)
        {
            if (collider.IsAlive())
            {
                collider.Enabled = simulated;
            }
        }
    }

    private void SaveBonePoses()
    {
        for (int i = 0; i < _ragdollBoneTransforms.Length; i++)
        {
            var bone = _ragdollBoneTransforms[i];
            if (bone.IsAlive())
            {
                _ragdollBonePositions[i] = bone.Position;
                _ragdollBoneRotations[i] = bone.Rotation;
            }
        }
    }

    /// <summary>
    /// Runs in list order, parents first, so a parent's write cannot shift a child already placed.
    /// </summary>
    private void RestoreBonePoses()
    {
        for (int i = 0; i < _ragdollBoneTransforms.Length; i++)
        {
            var bone = _ragdollBoneTransforms[i];
            if (bone.IsAlive())
            {
                bone.SetPositionAndRotation(_ragdollBonePositions[i], _ragdollBoneRotations[i]);
            }
        }
    }

    // Every animated pose is read before any bone is written: a parent's write moves its children.
    private void BlendBones(float s)
    {
        var bones = _ragdollBoneTransforms;
        for (int i = 0; i < bones.Length; i++)
        {
            if (bones[i].IsAlive())
            {
                _animatedPositions[i] = bones[i].Position;
                _animatedRotations[i] = bones[i].Rotation;
            }
        }

        for (int i = 0; i < bones.Length; i++)
        {
            if (bones[i].IsAlive())
            {
                // s = 0 gives the pose on the ground and s = 1 the clip's pose; from 2 to 4 with s
                // = 0.25 the position is 2.5.
                var position = _ragdollBonePositions[i] + (s * (_animatedPositions[i] - _ragdollBonePositions[i]));
                var rotation = Quaternion.Slerp(_ragdollBoneRotations[i], _animatedRotations[i], s);
                bones[i].SetPositionAndRotation(position, rotation);
            }
        }
    }

    /// <summary>
    /// Takes the first hit whose collider is not the character's own, so it relies on the order in
    /// which RaycastAll lists them. When false is returned, nearest is default.
    /// </summary>
    private bool RaycastSkippingSelf(Vector3 origin, Vector3 direction, float distance, out RaycastHit nearest)
    {
        _rayHits.Clear();
        Engine.Physics.RaycastAll(origin, direction, _rayHits, distance, Engine.Physics.DefaultRaycastLayers);
        nearest = default;
        bool found = false;
        foreach (var hit in _rayHits)
        {
            if (!_ownColliders.Contains(hit.Collider))
            {
                nearest = hit;
                found = true;
                break;
            }
        }

        // The hits name colliders of this battle's field: kept, they would hold it after it is gone.
        _rayHits.Clear();
        return found;
    }

    /// <summary>
    /// Returns zero for a length up to 0.00001, where dividing could give NaN; (0, 3, 4) becomes
    /// (0, 0.6, 0.8).
    /// </summary>
    private static Vector3 NormalizedOrZero(Vector3 v)
    {
        float length = v.Length();
        return length <= 1e-5f ? Vector3.Zero : v / length;
    }
}
