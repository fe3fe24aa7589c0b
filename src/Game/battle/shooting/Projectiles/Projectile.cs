/*
 * Carries one launched projectile from construction until ShouldBeDestroyed turns true. FixedTick
 * runs in a fixed order: lifetime, the impact's own tick, gravity, swept ray, rotation, and last
 * the stored step velocity. Hits arrive by two paths, SweptRay inside the tick and the collision
 * relay's events, and both pass point, direction and collider to the same impact object. The end
 * state they share stops one path from acting once the other has ended the flight. The owner must
 * call OnDestroy before it destroys the scene object.
 */
using System.Numerics;
using Fenrook.Audio;
using Fenrook.Battle.Cameras;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Damage;
using Prototypes.Tarnby;
using Fenrook.Battle.Projectiles.Impact;
using Fenrook.Engine;
using Fenrook.Haptic;
using Fenrook.Logging;

namespace Fenrook.Battle.Projectiles;

/// <summary>
/// One projectile in flight, ticked by the projectile service every physics step: lifetime, the
/// game's own gravity, hits found by a swept ray and by the collision relay, rotation, and the
/// impact's effects. Its impact decides damage and whether the flight ends.
/// </summary>
public sealed class Projectile
{
    public const float EffectLifetime = 2f;

    // Main thread only: one tick at a time.
    private static readonly List<RaycastHit> RayHits = new(16);

    private readonly ProjectileConfig _config;
    private readonly IProjectileImpact _impact;
    private readonly ImpactConfig _impactConfig;
    private readonly ProjectileView _view;
    private readonly DamageableMapperService _damageableMapper;
    private readonly VisualEffectsService _visualEffectsService;
    private readonly BattleCameraService _battleCameraService;
    private readonly HapticService _hapticService;
    private readonly AudioService _audioService;
    private readonly IReadOnlyList<CharacterConfig.ProjectileImpactSoundOverride>? _impactSoundOverrides;
    private readonly AudioData? _impactSound;
    private readonly IFenrookLogger _logger;
    /// <summary>
    /// Colliders the swept ray skips, never null. ProjectileService gives one list to all
    /// projectiles of a launch call, so it must not be changed from here.
    /// </summary>
    private readonly IReadOnlyList<Collider> _rayIgnoredColliders;
    private float _remainingLifetime;
    private Vector3 _previousPosition;
    private Vector3 _currentLocalRotation;
    private bool _shouldBeDestroyed;
    private Vector3 _stepVelocity;

    public Projectile(
        ProjectileConfig config,
        ProjectileView view,
        DamageableMapperService damageableMapper,
        VisualEffectsService visualEffectsService,
        BattleCameraService battleCameraService,
        HapticService hapticService,
        AudioService audioService,
        AudioData? impactSound,
        IReadOnlyList<CharacterConfig.ProjectileImpactSoundOverride>? impactSoundOverrides,
        ILoggerFactory loggerFactory,
        Team shooterTeam,
        IReadOnlyList<Collider>? rayIgnoredColliders = null)
    {
        _config = config;
        _impactConfig = config.ImpactConfig;
        _impact = _impactConfig.Create(damageableMapper, shooterTeam);
        _view = view;
        _remainingLifetime = config.Lifetime;
        // Position and velocity are read here for the first sweep and the first hit direction, so
        // the launch must set both before it constructs the projectile.
        _previousPosition = view.Transform.Position;
        _currentLocalRotation = view.InitialRotation;
        _damageableMapper = damageableMapper;
        _visualEffectsService = visualEffectsService;
        _battleCameraService = battleCameraService;
        _hapticService = hapticService;
        _audioService = audioService;
        _impactSound = impactSound;
        _impactSoundOverrides = impactSoundOverrides;
        _logger = loggerFactory.Create<Projectile>();
        _rayIgnoredColliders = rayIgnoredColliders ?? [];
        _stepVelocity = view.Rigidbody.IsAlive() ? view.Rigidbody.LinearVelocity : Vector3.Zero;
        // The impact is set up before the subscriptions, so no contact can reach it uninitialised.
        // Without a live relay, hits are found by the swept ray alone.
        _impact.OnInitialize(view);
        if (view.CollisionHandler.IsAlive())
        {
            view.CollisionHandler.CollisionEntered += OnCollisionEntered;
            view.CollisionHandler.CollisionStayed += OnCollisionStayed;
        }
    }

    public ProjectileView View => _view;

    /// <summary>
    /// Either side can end the flight: the flag set here by lifetime or collision, which is never
    /// reset, or the impact's own condition.
    /// </summary>
    public bool ShouldBeDestroyed => _shouldBeDestroyed || _impact.ShouldBeDestroyed;

    public void FixedTick(float deltaTime)
    {
        if (ShouldBeDestroyed)
        {
            return;
        }

        // Lifetime is charged first, so on the tick it runs out the projectile ends without an
        // impact tick, a sweep or effects.
        _remainingLifetime -= deltaTime;
        if (_remainingLifetime <= 0f)
        {
            _shouldBeDestroyed = true;
            return;
        }

        _impact.OnFixedTick(deltaTime);
        var body = _view.Rigidbody;
        if (body.IsAlive())
        {
            var v = body.LinearVelocity;
            v.Y -= _config.Gravity * deltaTime;
            body.LinearVelocity = v;
        }

        if (_config.UseRaycast && SweptRay())
        {
            return;
        }

        if (_config.RotateAlongVelocity)
        {
            RotateAlongVelocity(deltaTime);
        }

        if (_view.RotateCapsuleAlongVelocity)
        {
            RollCapsule(deltaTime);
        }

        // Contact callbacks come after the solver; the direction into a hit is the velocity the step began with.
        _stepVelocity = body.IsAlive() ? body.LinearVelocity : Vector3.Zero;
    }

    /// <summary>Unsubscribes from the collision relay; called before the scene object is destroyed.</summary>
    public void OnDestroy()
    {
        if (_view.IsAlive() && _view.CollisionHandler.IsAlive())
        {
            _view.CollisionHandler.CollisionEntered -= OnCollisionEntered;
            _view.CollisionHandler.CollisionStayed -= OnCollisionStayed;
        }
    }

    public void OnCollisionEntered(CollisionHandler handler, Collision collision)
    {
        // A sweep in the same step may already have ended the flight when the contact is reported;
        // without this check the impact and its effects would run a second time.
        if (ShouldBeDestroyed)
        {
            return;
        }

        var (point, direction, other) = Read(collision);
        PlayImpactEffects(point, other);
        _impact.OnImpact(point, direction, other);
        _battleCameraService.TriggerCameraShake(_impactConfig.CameraShakePresetType);
        _hapticService.Vibrate(_impactConfig.HapticType);
        if (_impactConfig.ShouldDestroyOnCollision)
        {
            _shouldBeDestroyed = true;
        }
    }

    public void OnCollisionStayed(CollisionHandler handler, Collision collision)
    {
        if (ShouldBeDestroyed)
        {
            return;
        }

        var (point, direction, other) = Read(collision);
        _impact.OnCollisionStay(point, direction, other);
    }

    /// <summary>
    /// Turns a collision into the values an impact expects. Without contact points the collision's
    /// transform position serves as the point, and without a live body the impulse gives the
    /// direction. A length of 1e-5 or less yields a zero direction instead of a division by almost
    /// nothing, so impacts must accept a zero vector.
    /// </summary>
    private (Vector3 Point, Vector3 Direction, Collider Other) Read(Collision collision)
    {
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : collision.Transform.Position;
        var travel = _view.Rigidbody.IsAlive() ? _stepVelocity : collision.Impulse;
        float length = travel.Length();
        var direction = length <= 1e-5f ? Vector3.Zero : travel / length;
        return (point, direction, collision.Collider);
    }

    // True when the hit ended the flight.
    private bool SweptRay()
    {
        // Casts along the stretch covered since the last sweep, so a thin target between two ticks
        // is still found: at speed 30 and a step of 0.02 that stretch is 0.6 long.
        var p = _view.Transform.Position;
        var q = _previousPosition;
        float distance = Vector3.Distance(p, q);
        if (distance > 0.01f)
        {
            var direction = (p - q) / distance;
            if (TryNearestHit(q, direction, distance, out var hit))
            {
                PlayImpactEffects(hit.Point, hit.Collider);
                _impact.OnImpact(hit.Point, direction, hit.Collider);
                if (_impactConfig.ShouldDestroyOnCollision)
                {
                    _shouldBeDestroyed = true;
                    return true;
                }
            }
        }

        // Reached after a miss and after a hit that lets the flight go on, so the same stretch is
        // not cast again.
        _previousPosition = p;
        return false;
    }

    // The nearest hit that is neither this projectile nor the shooting side (the ray would hit squad-mates in front).
    private bool TryNearestHit(Vector3 origin, Vector3 direction, float distance, out RaycastHit hit)
    {
        RayHits.Clear();
        Fenrook.Engine.Physics.RaycastAll(origin, direction, RayHits, distance, _config.RaycastMask);
        try
        {
            // The first entry left after the exclusions is returned, so "nearest" depends on
            // RaycastAll filling the list in order of distance. The scene object test also drops
            // other colliders on the projectile's own object.
            foreach (var h in RayHits)
            {
                if (h.Collider == _view.Collider || Contains(_rayIgnoredColliders, h.Collider) || h.Collider.SceneObject == _view.SceneObject)
                {
                    continue;
                }

                hit = h;
                return true;
            }

            hit = default;
            return false;
        }
        finally
        {
            // Runs on both returns, so the static list holds no scene colliders between sweeps.
            RayHits.Clear();
        }
    }

    private static bool Contains(IReadOnlyList<Collider> colliders, Collider collider)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i] == collider)
            {
                return true;
            }
        }

        return false;
    }

    private void PlayImpactEffects(Vector3 point, Collider? hitCollider)
    {
        if (_config.ImpactEffectPrefab.IsAlive())
        {
            _visualEffectsService.Spawn(_config.ImpactEffectPrefab, point, Quaternion.Identity, EffectLifetime);
        }

        if (_config.ProjectileDebrisPrefab.IsAlive())
        {
            float yaw = GameRandom.Range(-180f, 180f);
            _visualEffectsService.Spawn(_config.ProjectileDebrisPrefab, point, Rotations.Euler(0f, yaw, 0f), 0f);
        }

        if (ResolveImpactSound(hitCollider) is { } sound)
        {
            _audioService.PlaySound(sound, point);
        }
    }

    /// <summary>
    /// The default sound is used unless the collider maps to a damageable with a character id and
    /// an override names that id. The first matching entry wins, so list order matters when an id
    /// appears twice.
    /// </summary>
    private AudioData? ResolveImpactSound(Collider? hitCollider)
    {
        if (hitCollider is null || _impactSoundOverrides is not { Count: > 0 } || !_damageableMapper.TryGetDamageable(hitCollider, out var damageable))
        {
            return _impactSound;
        }

        if (ShotTargets.CharacterIdOf(damageable) is { } id)
        {
            foreach (var entry in _impactSoundOverrides)
            {
                if (ShotTargets.SameId(entry.TargetCharacterId, id))
                {
                    return entry.ImpactSound;
                }
            }
        }

        return _impactSound;
    }

    private void RotateAlongVelocity(float deltaTime)
    {
        var body = _view.Rigidbody;
        if (!body.IsAlive())
        {
            return;
        }

        var v = body.LinearVelocity;
        // The comparison is squared, so the limit is a speed of 0.1; at or below it neither the
        // facing nor the accumulated spin changes.
        if (v.LengthSquared() <= 0.01f)
        {
            return;
        }

        var face = Rotations.LookRotation(Vector3.Normalize(v), Vector3.UnitY);
        _currentLocalRotation += _config.LocalRotationPerSecond * deltaTime;
        // The right-hand factor applies first: the spin turns the projectile in its own frame,
        // then the facing points it along the flight. A spin of 360 degrees per second adds 7.2
        // degrees per 0.02 step.
        body.MoveRotation(face * Rotations.Euler(_currentLocalRotation));
    }

    private void RollCapsule(float deltaTime)
    {
        var body = _view.Rigidbody;
        if (!body.IsAlive() || _view.Collider is not CapsuleCollider capsule)
        {
            return;
        }

        var v = body.LinearVelocity;
        float s = v.Length();
        if (s < 0.01f)
        {
            return;
        }

        // The axis is level and at right angles to the travel: flight along +x gives -z. In
        // vertical flight the cross product is nearly zero and cannot be normalised, so the roll
        // is skipped.
        var axis = Vector3.Cross(Vector3.UnitY, v / s);
        if (axis.LengthSquared() < 1e-12f)
        {
            return;
        }

        // Speed over radius plus half the height is the turn in radians per second, and 57.29578
        // makes it degrees. Speed 10, radius 0.25 and height 1.5 give 10 radians per second, about
        // 11.46 degrees in a 0.02 step.
        float degrees = s / (capsule.Radius + (capsule.Height / 2f)) * 57.29578f * deltaTime;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        // Concatenate applies the present rotation first and the turn second, so the roll is about
        // a world axis, not the capsule's own.
        _view.Transform.Rotation = Quaternion.Normalize(Quaternion.Concatenate(_view.Transform.Rotation, turn));
    }
}
