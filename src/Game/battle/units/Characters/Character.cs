/*
 * Joins a fighter's view, physics controller and config with the shared battle services. The
 * constructor registers it for damage and for a health bar, and Unregister takes both back. Hits
 * change the health and pass the physics reaction to the controller, while Tick advances that
 * controller and keeps the cooldown particles in step with its state. ShouldBeDestroyed marks the
 * end of the fighter: after it is set, damage and heals are ignored.
 */
using System.Numerics;
using Fenrook.Audio;
using Fenrook.Battle.Characters.Physics;
using Fenrook.Battle.Damage;
using Fenrook.Battle.FloatingCounters;
using Fenrook.Battle.HealthBar;
using Fenrook.Engine;
using Prototypes.Tarnby;

namespace Fenrook.Battle.Characters;

/// <summary>
/// One fighter of a squad: its health, hits and heals, the aiming pose, shots, cooldown
/// particles and formation moves, around its view and its squad's config.
/// </summary>
public sealed partial class Character : ICharacter, IHealable, IHealthData
{
    private const float EffectReturnDelay = 2f;
    private static readonly CharacterPhysicsState[] RagdollStates = [CharacterPhysicsState.Ragdoll, CharacterPhysicsState.GettingUp];

    private readonly CharacterConfig _config;
    private readonly CharacterView _view;
    private readonly DamageableMapperService _damageableMapper;
    private readonly HealthBarService _healthBarService;
    private readonly VisualEffectsService _visualEffectsService;
    private readonly FloatingCounterService _floatingCounterService;
    private readonly AudioService _audioService;
    private readonly ICharacterAnimation _animation;
    private readonly CharacterDamageBlinkEffect _damageBlinkEffect;
    private float _currentHealth;
    /// <summary>
    /// The rotation to restore when aiming ends.
    /// </summary>
    private Quaternion _originalRotation;
    private float _currentHorizontalAngle;
    private float _currentVerticalAngle;
    /// <summary>
    /// Whether the cooldown particles are wanted, kept apart from whether they show: a ragdoll
    /// hides them without changing this.
    /// </summary>
    private bool _cooldownEffectActivated;
    /// <summary>
    /// The previous tick's answer, needed to notice the moment a ragdoll ends.
    /// </summary>
    private bool _wasInRagdollState;

    // A new aim ends the returns of earlier aims; a new move ends the physics window of the earlier move.
    private int _aimSession;
    private int _moveWindow;
    /// <summary>
    /// Taken from the view, so the per-frame loops of aiming and moving end when the view is
    /// destroyed.
    /// </summary>
    private readonly CancellationToken _lifetimeToken;

    public Character(
        CharacterConfig config,
        CharacterView view,
        DamageableMapperService damageableMapper,
        HealthBarService healthBarService,
        VisualEffectsService visualEffectsService,
        FloatingCounterService floatingCounterService,
        AudioService audioService,
        Team team)
    {
        _config = config ?? throw new ArgumentNullException(nameof(config));
        _view = view ?? throw new ArgumentNullException(nameof(view));
        _damageableMapper = damageableMapper ?? throw new ArgumentNullException(nameof(damageableMapper));
        _healthBarService = healthBarService ?? throw new ArgumentNullException(nameof(healthBarService));
        _visualEffectsService = visualEffectsService ?? throw new ArgumentNullException(nameof(visualEffectsService));
        _floatingCounterService = floatingCounterService ?? throw new ArgumentNullException(nameof(floatingCounterService));
        _audioService = audioService ?? throw new ArgumentNullException(nameof(audioService));
        Team = team;
        _lifetimeToken = view.DestroyCancellationToken;

        // The stub lets the other methods call the animation without checking for an animator.
        _animation = view.Animator.IsAlive() ? new CharacterAnimation(view.Animator) : new StubCharacterAnimation();
        // Set before the registrations below, which hand this object out to services.
        _currentHealth = config.Health;
        damageableMapper.Register(this, view.Transform);
        if (view.HealthBarPivot.IsAlive())
        {
            healthBarService.Register(view.HealthBarPivot, this);
        }

        view.PhysicsController.Initialize(view.Transform);
        _damageBlinkEffect = new CharacterDamageBlinkEffect(view.Renderers, visualEffectsService.DamageBlinkConfig, _lifetimeToken);
    }

    /// <summary>
    /// Raised after the health has dropped but before death is marked, so on a fatal hit handlers
    /// see a Health of zero or less with ShouldBeDestroyed not yet set by that hit.
    /// </summary>
    public event Action<Character>? Damaged;

    public bool ShouldBeDestroyed { get; set; }

    public bool IsAiming { get; set; }

    public Team Team { get; set; }

    public CharacterView View => _view;

    Component ICharacter.View => _view;

    public float Health => _currentHealth;

    public float MaxHealth => _config.Health;

    public Transform? ShootPivot => _view.ShootPivot;

    public CharacterId? CharacterId => _config.CharacterId;

    private ICharacterPhysicsController Controller => _view.PhysicsController;

    /// <summary>
    /// Plays the hit's effects, then chooses between death and a physics reaction. With a maximum
    /// of 100 and 30 left, a hit of 10 leaves 20 and passes on 0.2; a hit of 40 leaves -10, which
    /// is not clamped, and kills.
    /// </summary>
    public void TakeDamage(DamageInfo damageInfo)
    {
        if (ShouldBeDestroyed)
        {
            return;
        }

        if (_config.DamageEffectPrefab.IsAlive())
        {
            _visualEffectsService.Spawn(_config.DamageEffectPrefab, damageInfo.WorldPosition, Quaternion.Identity, EffectReturnDelay);
        }

        _currentHealth -= damageInfo.Damage;
        _damageBlinkEffect.PlayBlink();
        // A hit of zero still blinks and plays its sound but shows no number.
        if (damageInfo.Damage > 0f)
        {
            _floatingCounterService.ShowDamage(damageInfo.Damage, PivotPosition());
        }

        if (_config.ReceivedDamageSound is { } sound)
        {
            _audioService.PlaySound(sound, damageInfo.WorldPosition);
        }

        Damaged?.Invoke(this);
        if (_currentHealth <= 0f)
        {
            // Drops the wish for particles as well, or the end of a ragdoll in Tick would bring
            // them back on a corpse.
            _cooldownEffectActivated = false;
            ShouldBeDestroyed = true;
            _view.DeactivateCooldownEffect();
            Controller.Die(damageInfo);
        }
        else
        {
            Controller.ProcessDamage(damageInfo, _currentHealth / MaxHealth);
        }
    }

    public void Heal(float amount)
    {
        if (ShouldBeDestroyed)
        {
            return;
        }

        float old = _currentHealth;
        // Capped at the maximum, and the counter shows what was really gained: 90 of 100 healed by
        // 25 gives 100 and shows 10. At full health nothing is shown.
        float healed = old + amount < MaxHealth ? old + amount : MaxHealth;
        _currentHealth = healed;
        if (healed - old > 0f)
        {
            _floatingCounterService.ShowHeal(healed - old, PivotPosition());
        }
    }

    /// <summary>
    /// Moves the physics on first, so the particles follow this tick's state and not the last
    /// one's.
    /// </summary>
    public void Tick(float deltaTime)
    {
        Controller.Tick(deltaTime);
        bool inRagdoll = IsInAnyPhysicsState(RagdollStates);
        if (inRagdoll)
        {
            // Repeated on each ragdoll tick, which also hides particles switched on in the
            // meantime.
            _view.DeactivateCooldownEffect();
        }
        else if (_wasInRagdollState)
        {
            // Only on the first tick after the ragdoll: the particles return if they are still
            // wanted.
            ApplyCooldownEffect();
        }

        _wasInRagdollState = inRagdoll;
    }

    public void SetCooldownEffectActive(bool active)
    {
        _cooldownEffectActivated = active;
        ApplyCooldownEffect();
    }

    /// <summary>
    /// The animation and the hiding of objects happen even without a shoot pivot; the effect and
    /// the sound need its position.
    /// </summary>
    public void PlayShootEffect()
    {
        _animation.TriggerShoot();
        _view.HideHideOnShootObjects();
        var pivot = _view.ShootPivot;
        if (!pivot.IsAlive())
        {
            return;
        }

        if (_config.ShootEffectPrefab.IsAlive())
        {
            _visualEffectsService.Spawn(_config.ShootEffectPrefab, pivot.Position, pivot.Rotation, EffectReturnDelay);
        }

        // A missing or empty list plays nothing; otherwise one sound is drawn at random.
        if (_config.ShootSounds is { Count: > 0 } sounds)
        {
            _audioService.PlaySound(sounds[GameRandom.Range(0, sounds.Count)], pivot.Position);
        }
    }

    public void TriggerCelebrate()
    {
        _animation.TriggerCelebrate();
        // Cleared so that a ragdoll ending later does not switch the particles on again.
        _cooldownEffectActivated = false;
        _view.DeactivateCooldownEffect();
    }

    /// <summary>
    /// Undoes the constructor's registrations and disposes the physics controller. The blink effect
    /// is not included; DisposeDamageBlinkEffect ends it separately.
    /// </summary>
    public void Unregister()
    {
        _damageableMapper.Unregister(this);
        // Tests for null only, so a pivot already destroyed is still taken off the health bar
        // service.
        if (_view.HealthBarPivot is { } pivot)
        {
            _healthBarService.Unregister(pivot);
        }

        Controller.Dispose();
    }

    public void DisposeDamageBlinkEffect() => _damageBlinkEffect.Dispose();

    public void SetPosition(Vector3 position)
    {
        _view.SetPosition(position);
        // The controller keeps its own initial position, which has to move along with the view.
        Controller.ChangeInitialPosition(position);
    }

    public void SpawnAnimation()
    {
    }

    public void RepositionInFormation(Vector3 newPosition) => Controller.ForceReturnToFormation(newPosition);

    public void ForceTeleportToInitialPosition() => Controller.ForceTeleportToInitialPosition();

    public bool IsAtInitialPosition() => Controller.IsAtInitialPosition();

    public bool IsInPhysicsState(CharacterPhysicsState state) => Controller.State == state;

    /// <summary>
    /// Reads the state once and compares it with each entry; an empty array gives false and null
    /// throws.
    /// </summary>
    public bool IsInAnyPhysicsState(CharacterPhysicsState[] states)
    {
        ArgumentNullException.ThrowIfNull(states);
        var current = Controller.State;
        foreach (var state in states)
        {
            if (state == current)
            {
                return true;
            }
        }

        return false;
    }

    private void ApplyCooldownEffect()
    {
        if (_cooldownEffectActivated)
        {
            _view.ActivateCooldownEffect();
        }
        else
        {
            _view.DeactivateCooldownEffect();
        }
    }

    /// <summary>
    /// Floating numbers appear at the health bar pivot, or at the view's own position when there is
    /// none.
    /// </summary>
    private Vector3 PivotPosition() => _view.HealthBarPivot.IsAlive() ? _view.HealthBarPivot.Position : _view.Transform.Position;
}
