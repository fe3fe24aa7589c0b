/*
 * Turns damage, death and formation orders for one character into state changes and ragdoll
 * impulses. Initialize must come first: it caches the bones, switches them off, builds the shared
 * context and registers the six states. Until then State reads Idle, and damage, death and ticks
 * are ignored. A hit passes the accumulated-damage count here and then goes to the current state,
 * whose handler calls back into this controller through the context. Tick advances the ragdoll
 * timer, then the state, then looks for a character that has been kept from Idle too long.
 */
using System.Numerics;
using Fenrook.Battle.Characters.Physics.States;
using Fenrook.Battle.Damage;
using Fenrook.Engine;

namespace Fenrook.Battle.Characters.Physics;

/// <summary>
/// The fighters' controller: a main body and capsule while standing, a ragdoll of one body per
/// bone (kinematic and switched off while standing) for big hits, the blend back into a get-up
/// clip and the walk back to the formation place, run by a state machine.
/// </summary>
public sealed partial class CharacterRagdollPhysicsController : ICharacterPhysicsController
{
    public const string GetUpFrontState = "GetUp_Front";
    public const string GetUpBackState = "GetUp_Back";
    private const float NavigationSearchRadius = 5f;
    private const float GroundProbeLift = 0.3f;
    private const float GroundProbeLength = 10f;

    private readonly CharacterRagdollPhysicsConfig? _config;
    private readonly Rigidbody? _mainRigidbody;
    private readonly CapsuleCollider? _capsuleCollider;
    private readonly Animator? _animator;
    private readonly Rigidbody[] _ragdollRigidbodies = [];
    private readonly Collider[] _ragdollColliders = [];
    private readonly Rigidbody? _hipsRigidbody;
    private readonly float _ragdollAirDelayTime = 0.5f;
    private readonly PushedBoneAnimation[]? _pushedBoneAnimations;

    private CharacterPhysicsStateMachine? _stateMachine;
    private CharacterPhysicsContext? _context;
    private Transform? _transform;
    private bool _isRagdollActive;
    /// <summary>
    /// The impulse waits here between the hit that causes a ragdoll and ActivateRagdoll, which uses
    /// it up when it starts a new one.
    /// </summary>
    private Vector3 _pendingImpulseDirection;
    private float _pendingImpulseForce;
    /// <summary>
    /// Seconds since the ragdoll began, advanced by Tick and compared with _ragdollAirDelayTime in
    /// IsSettled.
    /// </summary>
    private float _ragdollAirElapsedTime;
    /// <summary>
    /// The bone arrays run parallel to _ragdollRigidbodies: index i is the same bone in all of
    /// them, so they are resized together in Initialize.
    /// </summary>
    private Transform[] _ragdollBoneTransforms = [];
    private Vector3[] _ragdollBonePositions = [];
    private Quaternion[] _ragdollBoneRotations = [];
    private float _accumulatedDamage;
    private float _lastDamageTime;
    private float _ragdollStartTime;
    /// <summary>
    /// False while CheckStranded is watching for a return to Idle; a new ragdoll clears it.
    /// </summary>
    private bool _hasReturnedToPosition;

    // The blend in progress, if any; a new ragdoll, a death or a teleport ends it by moving the version on.
    private bool _isBlending;
    private int _blendVersion;
    private Vector3[] _animatedPositions = [];
    private Quaternion[] _animatedRotations = [];
    /// <summary>
    /// Compared by identity, so two colliders that might compare equal are still told apart.
    /// </summary>
    private readonly HashSet<Collider> _ownColliders = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// One list reused by each ray, which spares an allocation per ground test.
    /// </summary>
    private readonly List<RaycastHit> _rayHits = [];
    private CancellationToken _lifetimeToken;

    /// <summary>
    /// Leaves the config null and the bone lists empty; Initialize on such a controller throws when
    /// it reads Config.
    /// </summary>
    public CharacterRagdollPhysicsController()
    {
    }

    /// <summary>The authored controller, as a template builder makes it; bones are listed parents first.</summary>
    public CharacterRagdollPhysicsController(
        CharacterRagdollPhysicsConfig config,
        Rigidbody? mainRigidbody,
        CapsuleCollider? capsuleCollider,
        Animator? animator,
        Rigidbody[] ragdollRigidbodies,
        Collider[] ragdollColliders,
        Rigidbody hipsRigidbody,
        float ragdollAirDelayTime = 0.5f,
        PushedBoneAnimation[]? pushedBoneAnimations = null)
    {
        _config = config ?? throw new ArgumentNullException(nameof(config));
        _mainRigidbody = mainRigidbody;
        _capsuleCollider = capsuleCollider;
        _animator = animator;
        _ragdollRigidbodies = ragdollRigidbodies ?? throw new ArgumentNullException(nameof(ragdollRigidbodies));
        _ragdollColliders = ragdollColliders ?? throw new ArgumentNullException(nameof(ragdollColliders));
        _hipsRigidbody = hipsRigidbody ?? throw new ArgumentNullException(nameof(hipsRigidbody));
        _ragdollAirDelayTime = ragdollAirDelayTime;
        _pushedBoneAnimations = pushedBoneAnimations;
    }

    public CharacterPhysicsState State => _stateMachine?.CurrentState ?? CharacterPhysicsState.Idle;

    public bool IsInActivePhysicsState => State != CharacterPhysicsState.Idle;

    /// <summary>
    /// Stays true during the get-up blend, until the last bone write is done; IsBlending separates
    /// that phase from free flight.
    /// </summary>
    public bool IsRagdollActive => _isRagdollActive;

    public bool IsGrounded { get; set; }

    public CharacterRagdollPhysicsConfig Config => _config ?? throw new InvalidOperationException("The controller has no config.");

    public IReadOnlyList<Rigidbody> RagdollRigidbodies => _ragdollRigidbodies;

    public IReadOnlyList<Collider> RagdollColliders => _ragdollColliders;

    public Rigidbody? HipsRigidbody => _hipsRigidbody;

    public Rigidbody? MainRigidbody => _mainRigidbody;

    public CapsuleCollider? CapsuleCollider => _capsuleCollider;

    public Animator? Animator => _animator;

    /// <summary>Whether a get-up blend is writing the bones.</summary>
    public bool IsBlending => _isBlending;

    internal CancellationToken LifetimeToken => _lifetimeToken;

    internal CharacterPhysicsContext? Context => _context;

    /// <summary>
    /// Prepares the controller for this transform, whose present position and rotation become the
    /// formation place until SetInitialPosition changes them. The config must be set, and the
    /// entries of the rigidbody list must not be null.
    /// </summary>
    public void Initialize(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        _transform = transform;
        _lifetimeToken = transform.DestroyCancellationToken;
        int n = _ragdollRigidbodies.Length;
        _ragdollBoneTransforms = new Transform[n];
        for (int i = 0; i < n; i++)
        {
            _ragdollBoneTransforms[i] = _ragdollRigidbodies[i].Transform;
        }

        _ragdollBonePositions = new Vector3[n];
        _ragdollBoneRotations = new Quaternion[n];
        _animatedPositions = new Vector3[n];
        _animatedRotations = new Quaternion[n];
        // Both sources are needed: the hierarchy gives the capsule and any inactive colliders, the
        // authored list gives bones that may hang elsewhere. The set drops duplicates.
        _ownColliders.Clear();
        foreach (var collider in transform.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            _ownColliders.Add(collider);
        }

        foreach (var collider in _ragdollColliders)
        {
            _ownColliders.Add(collider);
        }

        // The bones go kinematic before IdleState turns the main body on, so the two do not move
        // the character together.
        SetRagdollActive(false);

        _stateMachine = new CharacterPhysicsStateMachine();
        _context = new CharacterPhysicsContext(_stateMachine, Config, _pushedBoneAnimations, transform, this, _mainRigidbody, _capsuleCollider, transform.Position, transform.Rotation, _animator);
        // The states are registered before the initial one is set, because SetInitialState ignores
        // a state it does not know.
        _stateMachine.RegisterState(new IdleState(_context));
        _stateMachine.RegisterState(new PushedState(_context));
        _stateMachine.RegisterState(new RagdollState(_context));
        _stateMachine.RegisterState(new GettingUpState(_context));
        _stateMachine.RegisterState(new ReturningToFormationPositionState(_context));
        _stateMachine.RegisterState(new DeadState(_context));
        _stateMachine.SetInitialState(CharacterPhysicsState.Idle);
    }

    /// <summary>
    /// Has no effect before Initialize, which would overwrite the values anyway.
    /// </summary>
    public void SetInitialPosition(Vector3 position, Quaternion rotation)
    {
        if (_context is null)
        {
            return;
        }

        _context.InitialPosition = position;
        _context.InitialRotation = rotation;
    }

    /// <summary>
    /// Moves the formation place but keeps the rotation; it starts no walk by itself.
    /// </summary>
    public void ChangeInitialPosition(Vector3 position)
    {
        if (_context is not null)
        {
            _context.InitialPosition = position;
        }
    }

    /// <summary>
    /// Only an idle character sets off at once. In any other state the new place is just stored,
    /// and a later teleport already uses it.
    /// </summary>
    public void ForceReturnToFormation(Vector3 newPosition)
    {
        if (_context is null)
        {
            return;
        }

        _context.InitialPosition = newPosition;
        if (State == CharacterPhysicsState.Idle)
        {
            _stateMachine!.SwitchState(CharacterPhysicsState.ReturningToPosition);
        }
    }

    public void SetPhysicsEnabled(bool enabled) => _context?.SetMainPhysicsEnabled(enabled);

    /// <summary>
    /// Adds up hits that are too weak to cause a ragdoll alone, then hands the hit to the state
    /// that is current by then, which may be the one just switched to.
    /// </summary>
    public void ProcessDamage(DamageInfo damageInfo, float healthPercentage)
    {
        if (_stateMachine is null)
        {
            return;
        }

        float now = Time.Now;
        var state = State;
        // The pattern covers all three states under the one config switch; hits taken while
        // falling, getting up or dead are not added.
        if (Config.EnableAccumulatedDamageRagdoll &&
            state is CharacterPhysicsState.Idle or CharacterPhysicsState.Pushed or CharacterPhysicsState.ReturningToPosition)
        {
            // The window runs from the previous hit, not the first. With a window of 2 seconds,
            // hits at 0, 1.5 and 3 all add up, while a next hit at 5 starts again from zero.
            if (now - _lastDamageTime >= Config.AccumulatedDamageWindow)
            {
                _accumulatedDamage = 0f;
            }

            _accumulatedDamage += damageInfo.Damage;
            if (_accumulatedDamage >= Config.AccumulatedDamageThreshold)
            {
                _accumulatedDamage = 0f;
                SetPendingImpulse(damageInfo.ImpulseDirection, damageInfo.ImpulseForce * Config.RagdollImpulseMultiplier);
                _stateMachine.SwitchState(CharacterPhysicsState.Ragdoll);
            }
        }

        // Updated in every state, so a hit during a ragdoll also keeps the window open.
        _lastDamageTime = now;
        _stateMachine.ProcessDamage(damageInfo);
    }

    /// <summary>
    /// The impulse is stored before the switch because DeadState.Enter starts the ragdoll at once
    /// and reads it. A second death changes no state, as SwitchState ignores the current one.
    /// </summary>
    public void Die(DamageInfo damageInfo)
    {
        if (_stateMachine is null)
        {
            return;
        }

        SetPendingImpulse(damageInfo.ImpulseDirection, damageInfo.ImpulseForce * Config.RagdollImpulseMultiplier);
        _stateMachine.SwitchState(CharacterPhysicsState.Dead);
    }

    /// <summary>
    /// An idle character 4.9 units away is at its place, one 5 units away is not.
    /// </summary>
    public bool IsAtInitialPosition() =>
        State == CharacterPhysicsState.Idle &&
        _transform is not null && _context is not null &&
        Vector3.Distance(_transform.Position, _context.InitialPosition) < 5f;

    public void Tick(float deltaTime)
    {
        if (_stateMachine is null)
        {
            return;
        }

        // Counted before the state ticks, so a settle test made in that tick sees the time up to
        // date.
        if (_isRagdollActive)
        {
            _ragdollAirElapsedTime += deltaTime;
        }

        _stateMachine.Tick(deltaTime);
        CheckStranded();
    }

    public void Dispose()
    {
    }

    /// <summary>
    /// Call this before switching to a state that starts the ragdoll; stored later, the impulse
    /// would miss the throw.
    /// </summary>
    public void SetPendingImpulse(Vector3 direction, float force)
    {
        _pendingImpulseDirection = direction;
        _pendingImpulseForce = force;
    }

    /// <summary>
    /// Rescues a living character that has not reached Idle in time after a ragdoll. With a start
    /// at 10 and a timeout of 8, the first tick at 18 or later teleports it; a new ragdoll started
    /// from the blend or from standing restarts the clock.
    /// </summary>
    private void CheckStranded()
    {
        if (_hasReturnedToPosition)
        {
            return;
        }

        var state = State;
        if (state == CharacterPhysicsState.Idle)
        {
            _hasReturnedToPosition = true;
        }
        else if (state != CharacterPhysicsState.Dead && Time.Now - _ragdollStartTime >= Config.StrandedTeleportTimeout)
        {
            ForceTeleportToInitialPosition();
        }
    }
}
