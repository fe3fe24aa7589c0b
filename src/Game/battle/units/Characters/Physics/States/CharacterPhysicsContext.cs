/*
 * Gives the state handlers one common view of the character: its config, body, capsule, animator,
 * formation place and the way back to the controller and state machine. The controller builds it
 * once per Initialize and passes the same instance to each handler. Only the formation place can
 * be replaced later, and a handler that reads it then sees the new value.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Battle.Characters.Physics.States;

/// <summary>What the ragdoll controller's state handlers share.</summary>
public sealed class CharacterPhysicsContext
{
    public CharacterPhysicsContext(
        CharacterPhysicsStateMachine stateMachine,
        CharacterRagdollPhysicsConfig config,
        PushedBoneAnimation[]? pushedBoneAnimations,
        Transform transform,
        CharacterRagdollPhysicsController ragdollController,
        Rigidbody? mainRigidbody,
        CapsuleCollider? capsuleCollider,
        Vector3 initialPosition,
        Quaternion initialRotation,
        Animator? animator)
    {
        StateMachine = stateMachine;
        Config = config;
        PushedBoneAnimations = pushedBoneAnimations;
        Transform = transform;
        RagdollController = ragdollController;
        MainRigidbody = mainRigidbody;
        CapsuleCollider = capsuleCollider;
        InitialPosition = initialPosition;
        InitialRotation = initialRotation;
        Animator = animator;
    }

    public CharacterPhysicsStateMachine StateMachine { get; }

    public CharacterRagdollPhysicsConfig Config { get; }

    public PushedBoneAnimation[]? PushedBoneAnimations { get; }

    public Transform Transform { get; }

    public CharacterRagdollPhysicsController RagdollController { get; }

    public Rigidbody? MainRigidbody { get; }

    public CapsuleCollider? CapsuleCollider { get; }

    public Animator? Animator { get; }

    /// <summary>
    /// Read it when it is needed rather than keeping a copy, since formation orders can change it
    /// during a fall or a walk.
    /// </summary>
    public Vector3 InitialPosition { get; set; }

    public Quaternion InitialRotation { get; set; }

    /// <summary>Cancelled when the character's object is destroyed, so its tasks end quietly.</summary>
    public CancellationToken LifetimeToken => RagdollController.LifetimeToken;

    /// <summary>
    /// The body and the capsule change together, and a missing one is skipped. Off means a
    /// kinematic body without a collider, as DeadState needs before the bones take over.
    /// </summary>
    public void SetMainPhysicsEnabled(bool enabled)
    {
        if (MainRigidbody.IsAlive())
        {
            MainRigidbody.IsKinematic = !enabled;
        }

        if (CapsuleCollider.IsAlive())
        {
            CapsuleCollider.Enabled = enabled;
        }
    }
}
