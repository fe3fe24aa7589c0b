/*
 * Turns a hit on a whole prop into flying pieces that shrink and vanish. The constructor shows the
 * healthy model and registers the prop for hits; TakeDamage only records the hit, and
 * PropService.Tick later calls Break and drops the prop from its list. Break unregisters the prop,
 * swaps the models, pushes the pieces and leaves an asynchronous shrink running, which destroys
 * the scene object. The impact point stored by TakeDamage is what DamageImpulseAt uses at the
 * break.
 */
using System.Numerics;
using Fenrook.Audio;
using Fenrook.Battle.Damage;
using Fenrook.Engine;
using Prototypes.Tarnby;

namespace Fenrook.Battle.Props;

/// <summary>One breakable prop: any hit marks it, and its service breaks it at the next tick.</summary>
public sealed class Prop : IDamageable
{
    public const float CollisionEffectReturnDelay = 2f;
    public const float DamageImpulse = 5f;
    /// <summary>
    /// Floor for the distance in DamageImpulseAt, which caps the push at 5 / 0.5 = 10 however close
    /// the piece is.
    /// </summary>
    public const float DamageImpulseNearDistance = 0.5f;

    private readonly PropView _view;
    private readonly AudioService _audioService;
    private readonly DamageableMapperService _damageableMapper;
    private readonly CollisionDamageService _collisionDamageService;
    private readonly VisualEffectsService _visualEffectsService;
    private Vector3 _damageImpactPoint;

    // A hit at the world origin is a hit too: the point alone cannot say whether there was one.
    private bool _hasDamageImpactPoint;

    public Prop(PropView view, AudioService audioService, DamageableMapperService damageableMapper, CollisionDamageService collisionDamageService, VisualEffectsService visualEffectsService)
    {
        _view = view ?? throw new ArgumentNullException(nameof(view));
        _audioService = audioService ?? throw new ArgumentNullException(nameof(audioService));
        _damageableMapper = damageableMapper ?? throw new ArgumentNullException(nameof(damageableMapper));
        _collisionDamageService = collisionDamageService ?? throw new ArgumentNullException(nameof(collisionDamageService));
        _visualEffectsService = visualEffectsService ?? throw new ArgumentNullException(nameof(visualEffectsService));

        if (view.HealthyRoot.IsAlive())
        {
            view.HealthyRoot.SetActive(true);
        }

        if (view.BrokenRoot.IsAlive())
        {
            view.BrokenRoot.SetActive(false);
        }

        _damageableMapper.Register(this, view.HealthyColliders);
        // Collision damage needs both the switch and a live handler; without them the prop can
        // still be hit through the mapper.
        if (view.EnableCollisionDamage && view.CollisionHandler.IsAlive())
        {
            _collisionDamageService.Register(view.CollisionHandler, new CollisionDamageContext
            {
                Self = this,
                Rigidbody = HealthyRigidbody(view),
                Colliders = view.HealthyColliders,
                Settings = view.CollisionDamageSettings,
            });
        }
    }

    public PropView View => _view;

    /// <summary>Set by the first hit; the service breaks the prop at its next tick.</summary>
    public bool ShouldBeDestroyed { get; private set; }

    /// <summary>Any hit breaks the prop, whatever its damage; a later hit before the break moves the impact point.</summary>
    public void TakeDamage(DamageInfo damageInfo)
    {
        // Nothing is hidden or unregistered here, so the prop can be hit again until the tick, and
        // each such hit spawns its own effect.
        ShouldBeDestroyed = true;
        _damageImpactPoint = damageInfo.WorldPosition;
        _hasDamageImpactPoint = true;
        if (_view.IsAlive() && _view.CollisionEffectPrefab.IsAlive())
        {
            _visualEffectsService.Spawn(_view.CollisionEffectPrefab, damageInfo.WorldPosition, Quaternion.Identity, CollisionEffectReturnDelay);
        }
    }

    public void UnregisterHandlers()
    {
        // Tests only the handler, not EnableCollisionDamage, so Unregister is also called for a
        // handler that this prop did not register.
        if (_view.IsAlive() && _view.CollisionHandler.IsAlive())
        {
            _collisionDamageService.Unregister(_view.CollisionHandler);
        }

        _damageableMapper.Unregister(this);
    }

    /// <summary>Hides the model, flings the pieces, plays the sound and starts the shrinking.</summary>
    internal void Break()
    {
        UnregisterHandlers();
        ApplyDestructionPhysics();
        if (_view.IsAlive() && _view.DestructionSound is not null)
        {
            _audioService.PlaySound(_view.DestructionSound, _view.Transform.Position);
        }

        // Not awaited: Break returns at once and the service goes on to its other props while the
        // pieces shrink.
        ShrinkAndDestroyAsync().Forget();
    }

    /// <summary>The push a piece at the position takes from the hit: away from it, 10 within half a unit, 1 at five.</summary>
    internal Vector3 DamageImpulseAt(Vector3 piecePosition)
    {
        if (!_hasDamageImpactPoint)
        {
            return Vector3.Zero;
        }

        var offset = piecePosition - _damageImpactPoint;
        float distance = offset.Length();
        // A piece right at the impact point has no direction to fly in, and dividing by a zero
        // distance would give NaN.
        if (distance <= 1e-5f)
        {
            return Vector3.Zero;
        }

        // Unit direction times a strength that falls with distance: a piece 2 to the right of the
        // hit gets (1, 0, 0) × 5 / 2 = (2.5, 0, 0).
        return offset / distance * (DamageImpulse / MathF.Max(distance, DamageImpulseNearDistance));
    }

    // The speed gate must read a body that moves while the prop is whole, not a loose piece that
    // stays kinematic and inactive until the break.
    private static Rigidbody? HealthyRigidbody(PropView view)
    {
        // The first live collider with a body wins, so the order of HealthyColliders matters; with
        // none, the collision context gets a null body.
        foreach (var collider in view.HealthyColliders)
        {
            if (collider.IsAlive() && collider.AttachedRigidbody is { } body)
            {
                return body;
            }
        }

        return null;
    }

    private void ApplyDestructionPhysics()
    {
        if (!_view.IsAlive())
        {
            return;
        }

        if (_view.HealthyRoot.IsAlive())
        {
            _view.HealthyRoot.SetActive(false);
        }

        // Done before the loop below, so that the pieces are active when they take their impulses.
        if (_view.BrokenRoot.IsAlive())
        {
            _view.BrokenRoot.SetActive(true);
        }

        var center = _view.Transform.Position;
        var random = _view.DestructionRandomForce;
        foreach (var piece in _view.BrokenRigidbodies)
        {
            if (!piece.IsAlive())
            {
                continue;
            }

            var position = piece.Transform.Position;
            // A kinematic body ignores forces, so this must come before AddForce and AddTorque.
            piece.IsKinematic = false;
            // The random part is drawn anew for each piece, so equal pieces still part ways; the
            // torque is the same for all.
            var impulse = _view.DestructionForce + DamageImpulseAt(position) + ExplosionPush(center, position) + new Vector3(
                GameRandom.Range(-random.X, random.X),
                GameRandom.Range(-random.Y, random.Y),
                GameRandom.Range(-random.Z, random.Z));
            piece.AddForce(impulse, ForceMode.Impulse);
            piece.AddTorque(_view.DestructionTorque, ForceMode.Impulse);
        }
    }

    private Vector3 ExplosionPush(Vector3 center, Vector3 piecePosition)
    {
        // Unlike the push from the hit, this one does not fade with distance: with a force of 3, a
        // piece straight above the centre gets (0, 3, 0) whether it is 1 or 4 away.
        if (_view.ExplosionForce <= 0f)
        {
            return Vector3.Zero;
        }

        var offset = piecePosition - center;
        float distance = offset.Length();
        return distance <= 1e-5f ? Vector3.Zero : offset / distance * _view.ExplosionForce;
    }

    private async Task ShrinkAndDestroyAsync()
    {
        if (!_view.IsAlive() || _view.BrokenRigidbodies.Length == 0)
        {
            return;
        }

        // The token and duration are read before the first wait, while the view is known to be
        // alive.
        var token = _view.DestroyCancellationToken;
        float duration = _view.DestructionScaleDuration;
        await FrameTask.Delay(MathF.Max(0f, _view.DestructionScaleDelay), token);
        foreach (var piece in _view.BrokenRigidbodies)
        {
            if (piece.IsAlive())
            {
                piece.Transform.TweenScale(0f, duration).SetEase(Ease.InBounce);
            }
        }

        // Waits as long as the tween runs, so the object goes only after the pieces have shrunk.
        // With the view's defaults that is about 2 + 0.3 = 2.3 seconds after the break.
        await FrameTask.Delay(MathF.Max(0f, duration), token);
        // The view may have been destroyed during the waits, so it is tested again before its
        // scene object is used.
        if (!token.IsCancellationRequested && _view.IsAlive())
        {
            EngineObject.Destroy(_view.SceneObject);
        }
    }
}
