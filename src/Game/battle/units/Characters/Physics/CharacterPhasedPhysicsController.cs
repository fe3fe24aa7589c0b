/*
 * Breaks a character apart as it loses health, without ever moving the character itself.
 * Initialize freezes the loose parts and resets the state; ProcessDamage then fires the phases
 * whose threshold has been reached, and Die fires those left over before scattering the main
 * bodies. The set of fired indices, shared by both paths, keeps a phase from firing twice, and
 * _isDead makes later hits and deaths do nothing. The position and tick methods are empty because
 * there is no formation movement to manage.
 */
using System.Numerics;
using Fenrook.Battle.Damage;
using Fenrook.Engine;

namespace Fenrook.Battle.Characters.Physics;

/// <summary>
/// For characters built of parts that come loose: as health falls past each phase's threshold
/// the phase releases its parts with a random scatter; the killing hit releases everything.
/// </summary>
public sealed partial class CharacterPhasedPhysicsController : ICharacterPhysicsController
{
    private readonly List<DamagePhase> _damagePhases = [];
    private readonly SceneObject? _enableOnDeath;
    private readonly float _forceOnDeath = 10f;
    private readonly float _forceOnDeathUpwardsModifier = 2f;
    private readonly float _torqueOnDeath = 10f;
    private readonly Rigidbody[]? _rigidbodies;

    /// <summary>
    /// Phases are remembered by their place in _damagePhases, so inserting, removing or reordering
    /// phases between Initialize and death would mix up which have fired.
    /// </summary>
    private readonly HashSet<int> _activatedPhaseIndices = [];
    private bool _isDead;
    private Transform? _transform;

    public CharacterPhasedPhysicsController()
    {
    }

    public CharacterPhasedPhysicsController(
        List<DamagePhase> damagePhases,
        Rigidbody[]? rigidbodies,
        SceneObject? enableOnDeath = null,
        float forceOnDeath = 10f,
        float forceOnDeathUpwardsModifier = 2f,
        float torqueOnDeath = 10f)
    {
        _damagePhases = damagePhases ?? [];
        _rigidbodies = rigidbodies;
        _enableOnDeath = enableOnDeath;
        _forceOnDeath = forceOnDeath;
        _forceOnDeathUpwardsModifier = forceOnDeathUpwardsModifier;
        _torqueOnDeath = torqueOnDeath;
    }

    public CharacterPhysicsState State => _isDead ? CharacterPhysicsState.Dead : CharacterPhysicsState.Idle;

    /// <summary>
    /// True only after death; parts released by earlier phases do not count as active physics.
    /// </summary>
    public bool IsInActivePhysicsState => _isDead;

    public IReadOnlyList<DamagePhase> DamagePhases => _damagePhases;

    internal Transform? BoundTransform => _transform;

    /// <summary>
    /// Call before the first hit, and again to reuse the controller: it forgets fired phases,
    /// clears death and holds the surviving bodies. It does not bring back destroyed parts or undo
    /// objects that a phase switched.
    /// </summary>
    public void Initialize(Transform transform)
    {
        _transform = transform;
        _activatedPhaseIndices.Clear();
        _isDead = false;
        Hold(_rigidbodies);
        foreach (var phase in _damagePhases)
        {
            Hold(phase.RigidbodiesToActivate);
        }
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

    public void ForceReturnToFormation(Vector3 newPosition)
    {
    }

    public void ForceTeleportToInitialPosition()
    {
    }

    /// <summary>
    /// The character never leaves its place under this controller, so code waiting for its return
    /// can go on at once.
    /// </summary>
    public bool IsAtInitialPosition() => true;

    public void Tick(float deltaTime)
    {
    }

    /// <summary>
    /// healthPercentage is a fraction from 0 to 1, as the thresholds are, not a number up to 100.
    /// </summary>
    public void ProcessDamage(DamageInfo damageInfo, float healthPercentage)
    {
        if (_isDead)
        {
            return;
        }

        var impulse = damageInfo.ImpulseDirection * damageInfo.ImpulseForce;
        for (int i = 0; i < _damagePhases.Count; i++)
        {
            // One hit can fire several phases, in list order. With thresholds 0.7 and 0.3, a hit
            // leaving 0.5 fires the first and a later one leaving 0.2 fires the second, while a
            // single hit down to 0.2 fires both.
            if (!_activatedPhaseIndices.Contains(i) && _damagePhases[i].HealthPercentageThreshold >= healthPercentage)
            {
                FirePhase(_damagePhases[i], impulse);
                _activatedPhaseIndices.Add(i);
            }
        }
    }

    public void Die(DamageInfo damageInfo)
    {
        if (_isDead)
        {
            return;
        }

        _isDead = true;
        var impulse = damageInfo.ImpulseDirection * damageInfo.ImpulseForce;
        for (int i = 0; i < _damagePhases.Count; i++)
        {
            // Add returns false for an index already in the set, so phases that fired earlier are
            // passed over; thresholds no longer matter here.
            if (_activatedPhaseIndices.Add(i))
            {
                FirePhase(_damagePhases[i], impulse);
            }
        }

        if (_enableOnDeath.IsAlive())
        {
            _enableOnDeath.SetActive(true);
        }

        if (_rigidbodies is null)
        {
            return;
        }

        foreach (var body in _rigidbodies)
        {
            if (!body.IsAlive())
            {
                continue;
            }

            Release(body);
            // Adds the hit's own impulse, a random scatter and a steady lift. With the defaults
            // and no hit impulse, the scatter reaches up to 10 in any direction and the lift adds
            // 2 upwards.
            body.AddForce(impulse + (GameRandom.InsideUnitSphere * _forceOnDeath) + (Vector3.UnitY * _forceOnDeathUpwardsModifier), ForceMode.Impulse);
            body.AddTorque(GameRandom.InsideUnitSphere * _torqueOnDeath, ForceMode.Impulse);
        }
    }

    public void Dispose() => _activatedPhaseIndices.Clear();

    /// <summary>
    /// Kinematic bodies without collisions stay attached to the character's pose and cannot knock
    /// into each other until Release.
    /// </summary>
    private static void Hold(Rigidbody[]? bodies)
    {
        if (bodies is null)
        {
            return;
        }

        foreach (var body in bodies)
        {
            if (body.IsAlive())
            {
                body.IsKinematic = true;
                body.DetectCollisions = false;
            }
        }
    }

    private static void Release(Rigidbody body)
    {
        body.IsKinematic = false;
        body.DetectCollisions = true;
    }

    private static void FirePhase(DamagePhase phase, Vector3 impulse)
    {
        if (phase.RigidbodiesToActivate is { } bodies)
        {
            foreach (var body in bodies)
            {
                if (!body.IsAlive())
                {
                    continue;
                }

                // Release has to come before the forces, since a kinematic body does not respond
                // to them.
                Release(body);
                body.AddForce(impulse + (GameRandom.InsideUnitSphere * phase.ExplosionForce), ForceMode.Impulse);
                body.AddTorque(GameRandom.InsideUnitSphere * phase.TorqueForce, ForceMode.Impulse);
                if (phase.DestroyRigidbodies)
                {
                    DestroyLaterAsync(body.SceneObject, phase.DestroyRigidbodiesDelay).Forget();
                }
            }
        }

        // Runs even when the phase has no bodies. Enabling comes first, so an object in both lists
        // ends up disabled.
        SetActive(phase.ObjectsToEnable, true);
        SetActive(phase.ObjectsToDisable, false);
    }

    private static void SetActive(SceneObject[]? objects, bool active)
    {
        if (objects is null)
        {
            return;
        }

        foreach (var o in objects)
        {
            if (o.IsAlive())
            {
                o.SetActive(active);
            }
        }
    }

    // Not cancelled: the part may be gone by then, and then there is nothing to do.
    private static async Task DestroyLaterAsync(SceneObject part, float delay)
    {
        // No token of the battle reaches this wait, only the part's own destruction token, which
        // ends it if the part goes first. A negative delay counts as zero.
        await FrameTask.Delay(Math.Max(0f, delay), part.IsAlive() ? part.Transform.DestroyCancellationToken : default).ConfigureAwait(true);
        if (part.IsAlive())
        {
            EngineObject.Destroy(part);
        }
    }
}
