/*
 * Gives battle code one component through which to aim, move and dress a character in the scene.
 * Author supplies the parts, and the other methods act on them, passing over optional parts that
 * are missing or destroyed. A shot cycle runs StartAiming, UpdateAiming, CompleteAiming and Shoot:
 * the first shows the hide-on-shoot objects and the last hides them until the next aim. Movement
 * and the cooldown particles are independent of that cycle.
 */
using System.Numerics;
using Fenrook.Battle.Characters.Physics;
using Fenrook.Engine;

namespace Fenrook.Battle.Characters;

/// <summary>The scene side of a character: renderers, pivots, animator, aiming bones, cooldown particles and its physics controller.</summary>
public sealed class CharacterView : Component
{
    private const float MoveDuration = 0.5f;

    private Renderer[]? _renderers;
    private Transform? _healthBarPivot;
    private Transform? _shootPivot;
    private SceneObject[]? _hideOnShoot;
    private Animator? _animator;
    private AimingRotation _aimingRotation = new();
    private RotationConstraint? _rotationConstraint;
    private ParticleSystem? _cooldownEffect;
    /// <summary>
    /// Starts as a do-nothing controller, and Author falls back to the same type, so callers can
    /// use PhysicsController without a null check.
    /// </summary>
    private ICharacterPhysicsController _physicsController = new NullCharacterPhysicsController();

    // The move this view started; other tweens of the transform (a squad's pop-in) are not ours to stop.
    private Tween? _moveTween;

    public Renderer[]? Renderers => _renderers;

    public Transform? HealthBarPivot => _healthBarPivot;

    public Transform? ShootPivot => _shootPivot;

    public IReadOnlyList<SceneObject>? HideOnShoot => _hideOnShoot;

    public Animator? Animator => _animator;

    public AimingRotation AimingRotation => _aimingRotation;

    public RotationConstraint? RotationConstraint => _rotationConstraint;

    public ParticleSystem? CooldownEffect => _cooldownEffect;

    public ICharacterPhysicsController PhysicsController => _physicsController;

    /// <summary>Fills the authored fields; template builders call it once.</summary>
    public void Author(
        Renderer[]? renderers = null,
        Transform? healthBarPivot = null,
        Transform? shootPivot = null,
        SceneObject[]? hideOnShoot = null,
        Animator? animator = null,
        AimingRotation? aimingRotation = null,
        RotationConstraint? rotationConstraint = null,
        ParticleSystem? cooldownEffect = null,
        ICharacterPhysicsController? physicsController = null)
    {
        // Each field is overwritten, including those whose argument was left out, so a second call
        // with one argument would clear the other parts. Only the aiming rotation and the physics
        // controller get a substitute for null.
        _renderers = renderers;
        _healthBarPivot = healthBarPivot;
        _shootPivot = shootPivot;
        _hideOnShoot = hideOnShoot;
        _animator = animator;
        _aimingRotation = aimingRotation ?? new AimingRotation();
        _rotationConstraint = rotationConstraint;
        _cooldownEffect = cooldownEffect;
        _physicsController = physicsController ?? new NullCharacterPhysicsController();
    }

    public void StartAiming()
    {
        // The constraint is enabled here and disabled by CompleteAiming, so the two calls belong
        // together.
        if (_rotationConstraint.IsAlive())
        {
            _rotationConstraint.Enabled = true;
        }

        ShowHideOnShootObjects();
    }

    /// <summary>
    /// Leaves the hide-on-shoot objects alone, so an aim that ends without Shoot keeps them
    /// visible.
    /// </summary>
    public void CompleteAiming()
    {
        if (_rotationConstraint.IsAlive())
        {
            _rotationConstraint.Enabled = false;
        }
    }

    public void UpdateAiming(float horizontalAngle, float verticalAngle) => _aimingRotation.UpdateRotation(horizontalAngle, verticalAngle);

    public void Shoot() => HideHideOnShootObjects();

    public void ShowHideOnShootObjects() => SetHideOnShootActive(true);

    public void HideHideOnShootObjects() => SetHideOnShootActive(false);

    public void SetPosition(Vector3 position) => Transform.Position = position;

    /// <summary>Moves to the position in 0.5 s (OutQuad), replacing a move of ours still running.</summary>
    public void LerpPosition(Vector3 targetPosition)
    {
        // The earlier move has to be killed first, or two tweens would write the same position and
        // pull the character between two targets.
        if (_moveTween is { IsActive: true })
        {
            _moveTween.Kill();
        }

        _moveTween = Transform.TweenPosition(targetPosition, MoveDuration).SetEase(Ease.OutQuad);
    }

    public void ActivateCooldownEffect()
    {
        // The IsPlaying check lets callers repeat this call while the cooldown lasts without
        // restarting the particles.
        if (EngineObjectExtensions.IsAlive(_cooldownEffect) && !_cooldownEffect.IsPlaying)
        {
            _cooldownEffect.Play(withChildren: true);
        }
    }

    public void DeactivateCooldownEffect()
    {
        // Stops the child systems too and clears particles already emitted, so none linger after
        // the cooldown ends.
        if (EngineObjectExtensions.IsAlive(_cooldownEffect) && _cooldownEffect.IsPlaying)
        {
            _cooldownEffect.Stop(withChildren: true, ParticleStopBehavior.StopEmittingAndClear);
        }
    }

    public bool IsCooldownEffectActive() => EngineObjectExtensions.IsAlive(_cooldownEffect) && _cooldownEffect.IsPlaying;

    /// <summary>
    /// Replaces whatever renderer list Author set. Inactive children are included, so parts hidden
    /// at this moment are still found.
    /// </summary>
    public void CollectRenderers() => _renderers = GetComponentsInChildren<Renderer>(includeInactive: true);

    /// <summary>
    /// Entries are checked one at a time because a single object may have been destroyed while the
    /// others remain.
    /// </summary>
    private void SetHideOnShootActive(bool active)
    {
        if (_hideOnShoot is null)
        {
            return;
        }

        foreach (var o in _hideOnShoot)
        {
            if (o.IsAlive())
            {
                o.SetActive(active);
            }
        }
    }
}
