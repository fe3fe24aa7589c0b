/*
 * Supplies the tuning values for ragdoll physics and answers whether a single hit should start a
 * ragdoll. The numbers are plain read-only values with defaults, while the trigger list stays
 * private and is consulted only through ShouldTriggerRagdoll. JSON assets match the private fields
 * by name, so renaming a field also means changing the assets.
 */
using Fenrook.Battle.Damage;
using Fenrook.Engine;

namespace Fenrook.Battle.Characters.Physics;

/// <summary>Tuning of the ragdoll controller: triggers, pushes, returns, the get-up and the timeouts.</summary>
public sealed class CharacterRagdollPhysicsConfig : ConfigAsset
{
    /// <summary>
    /// Empty by default, so no single hit starts a ragdoll until triggers are supplied.
    /// </summary>
    private readonly RagdollTriggerConfig[] _ragdollTriggers = [];
    private readonly float _ragdollImpulseMultiplier = 1f;
    private readonly float _pushImpulseMultiplier = 0.5f;
    private readonly float _pushFriction = 5f;
    private readonly float _pushRecoveryDelay = 0.3f;
    private readonly float _returnLerpDistanceThreshold = 1f;
    private readonly float _returnLerpSpeed = 5f;
    private readonly float _returnRunSpeed = 3f;
    private readonly float _getUpAnimationLerpDuration = 0.5f;
    private readonly float _groundCheckRayDistance = 1f;
    private readonly float _settledVelocityThreshold = 0.1f;
    /// <summary>
    /// Off by default, although the threshold and window below hold values regardless.
    /// ShouldTriggerRagdoll does not look at any of the three, so its answer covers one hit and not
    /// a running total.
    /// </summary>
    private readonly bool _enableAccumulatedDamageRagdoll = false;
    private readonly float _accumulatedDamageThreshold = 100f;
    private readonly float _accumulatedDamageWindow = 1f;
    private readonly float _strandedTeleportTimeout = 10f;

    public CharacterRagdollPhysicsConfig()
    {
    }

    /// <summary>A config made in code (tests, defaults); JSON assets fill the fields by name.</summary>
    public CharacterRagdollPhysicsConfig(RagdollTriggerConfig[] ragdollTriggers, bool enableAccumulatedDamageRagdoll = false)
    {
        // A null list becomes empty, which spares the loop below a check. The array is not copied,
        // so later changes by the caller show up in the answers.
        _ragdollTriggers = ragdollTriggers ?? [];
        _enableAccumulatedDamageRagdoll = enableAccumulatedDamageRagdoll;
    }

    public float RagdollImpulseMultiplier => _ragdollImpulseMultiplier;

    public float PushImpulseMultiplier => _pushImpulseMultiplier;

    public float PushFriction => _pushFriction;

    public float PushRecoveryDelay => _pushRecoveryDelay;

    public float ReturnLerpDistanceThreshold => _returnLerpDistanceThreshold;

    public float ReturnLerpSpeed => _returnLerpSpeed;

    public float ReturnRunSpeed => _returnRunSpeed;

    public float GetUpAnimationLerpDuration => _getUpAnimationLerpDuration;

    public float GroundCheckRayDistance => _groundCheckRayDistance;

    public float SettledVelocityThreshold => _settledVelocityThreshold;

    public bool EnableAccumulatedDamageRagdoll => _enableAccumulatedDamageRagdoll;

    public float AccumulatedDamageThreshold => _accumulatedDamageThreshold;

    public float AccumulatedDamageWindow => _accumulatedDamageWindow;

    public float StrandedTeleportTimeout => _strandedTeleportTimeout;

    /// <summary>Whether some trigger, in order, has this damage type and a threshold the damage reaches.</summary>
    public bool ShouldTriggerRagdoll(DamageType damageType, float damage)
    {
        // The first match ends the search, and an empty list gives false. The limit is inclusive:
        // with a threshold of 20 for the same damage type, 20 triggers and 19.9 does not.
        foreach (var trigger in _ragdollTriggers)
        {
            if (trigger.DamageType == damageType && damage >= trigger.MinDamageThreshold)
            {
                return true;
            }
        }

        return false;
    }
}
