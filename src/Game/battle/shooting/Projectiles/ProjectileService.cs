/*
 * Takes a shot from request to removal. LaunchProjectilesAsync loads and checks the template, then
 * lets the character's pattern call back once per released projectile; each callback starts a
 * delayed launch that ends in LaunchProjectile. That method enters the new projectile in the
 * active list and its camera target in the follow target map, which FixedTick, DestroyProjectile
 * and Dispose then work from. Projectiles only mark themselves as finished; their scene objects
 * are destroyed here, after the tick pass or on Dispose.
 */
using System.Numerics;
using Fenrook.Audio;
using Fenrook.Battle.Cameras;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Damage;
using Prototypes.Tarnby;
using Fenrook.Battle.Squads;
using Fenrook.Engine;
using Fenrook.Haptic;
using Fenrook.Logging;
using Fenrook.Resources;

namespace Fenrook.Battle.Projectiles;

/// <summary>
/// Launches a character's shot and owns every projectile in flight: loads the template, runs the
/// pattern, launches each released projectile after the character's delay, ticks them every
/// physics step, removes the finished ones and keeps each one's camera follow target a second longer.
/// </summary>
public sealed class ProjectileService : IFixedTickable, IDisposable
{
    public const string FollowTargetName = "ProjectileFollowTarget";
    public const float FollowTargetLifetime = 1f;
    /// <summary>
    /// The constructor switches off contacts within this layer. Launching does not assign the layer
    /// to the new instance, so the template has to carry it already.
    /// </summary>
    public const int ProjectileLayer = 9;

    private readonly IDynamicResourcesService _dynamicResourcesService;
    private readonly DamageableMapperService _damageableMapper;
    private readonly VisualEffectsService _visualEffectsService;
    private readonly BattleCameraService _battleCameraService;
    private readonly HapticService _hapticService;
    private readonly AudioService _audioService;
    private readonly ILoggerFactory _loggerFactory;
    private readonly IFenrookLogger _logger;
    private readonly ISquadService _squadService;
    private readonly List<Projectile> _activeProjectiles = [];
    /// <summary>
    /// Keyed by object identity. An entry lives as long as its projectile is active;
    /// DestroyProjectile takes it out and hands the target to a delayed removal.
    /// </summary>
    private readonly Dictionary<Projectile, Transform> _projectileFollowTargets = new(ReferenceEqualityComparer.Instance);

    public ProjectileService(
        IDynamicResourcesService dynamicResourcesService,
        DamageableMapperService damageableMapper,
        VisualEffectsService visualEffectsService,
        BattleCameraService battleCameraService,
        HapticService hapticService,
        AudioService audioService,
        ILoggerFactory loggerFactory,
        ISquadService squadService)
    {
        _dynamicResourcesService = dynamicResourcesService;
        _damageableMapper = damageableMapper;
        _visualEffectsService = visualEffectsService;
        _battleCameraService = battleCameraService;
        _hapticService = hapticService;
        _audioService = audioService;
        _loggerFactory = loggerFactory;
        _logger = loggerFactory.Create<ProjectileService>();
        _squadService = squadService;

        // Shots of one burst leave from one point: touching each other there would end them at the muzzle.
        Fenrook.Engine.Physics.IgnoreLayerCollision(ProjectileLayer, ProjectileLayer);
    }

    public bool HasActiveProjectiles => _activeProjectiles.Count > 0;

    /// <summary>The live projectiles in launch order.</summary>
    public IReadOnlyList<Projectile> ActiveProjectiles => _activeProjectiles;

    /// <summary>
    /// Calls onShoot once for each projectile the pattern releases, before that projectile's launch
    /// delay, and onShootingComplete once after the last launch. When the load is cancelled or the
    /// template is unusable it returns early and calls neither.
    /// </summary>
    public async Task LaunchProjectilesAsync(
        Vector3 origin,
        Vector3 direction,
        CharacterConfig characterConfig,
        float powerMultiplier,
        ISquadController shootingSquad,
        bool forceNoDeviation,
        Action? onShoot,
        Action? onShootingComplete,
        CancellationToken cancellationToken)
    {
        var pattern = characterConfig.ShootingConfig.Create();
        var projectileConfig = characterConfig.ProjectileConfig;
        var impactSound = characterConfig.ProjectileImpactSound;
        var overrides = characterConfig.ProjectileImpactSoundOverrides;
        ProjectileView? template = null;
        try
        {
            if (projectileConfig.PrefabReference is { } reference)
            {
                template = await _dynamicResourcesService.LoadPrefabAsync(reference, cancellationToken);
            }
        }
        catch (OperationCanceledException)
        {
            // A cancelled load is not passed on as an exception. If the caller's token was
            // cancelled, the next check returns; if the load was cancelled for another reason, the
            // null template is caught by the check after it.
            template = null;
        }

        if (cancellationToken.IsCancellationRequested)
        {
            _logger.LogError("LaunchProjectilesAsync cancelled during prefab load");
            return;
        }

        if (!template.IsAlive() || !template.Rigidbody.IsAlive() || !template.Collider.IsAlive())
        {
            string problem = !template.IsAlive() ? "no projectile template" : "a projectile template without a rigidbody or a collider";
            string name = string.IsNullOrEmpty(characterConfig.Name) ? characterConfig.CharacterName ?? "a character" : characterConfig.Name;
            _logger.LogError($"LaunchProjectilesAsync: {name} has {problem}; nothing is launched");
            return;
        }

        // Gathered once per call and shared by all its projectiles, both for contacts and for the
        // swept ray; a character that joins the team afterwards is not in it.
        var teamColliders = GetTeamColliders(shootingSquad.Team);
        float delay = characterConfig.ProjectileLaunchDelay;
        var launches = new List<Task>();
        // The callback starts each launch without awaiting it, so the launch delay does not
        // stretch the pattern's own pauses. With a delay of 0.2 and pauses of 0.1, three shots are
        // released at about 0, 0.1 and 0.2 seconds and launched at 0.2, 0.3 and 0.4. WhenAll is
        // needed because the pattern can finish before its last launches.
        await pattern.ShootAsync(
            origin,
            direction,
            (launchOrigin, launchDirection) =>
            {
                onShoot?.Invoke();
                launches.Add(LaunchProjectileDelayedAsync(launchOrigin, launchDirection, template, projectileConfig, impactSound, overrides, powerMultiplier, teamColliders, shootingSquad.Team, delay, cancellationToken));
            },
            forceNoDeviation,
            cancellationToken);
        await Task.WhenAll(launches);
        onShootingComplete?.Invoke();
    }

    public void FixedTick()
    {
        float duration = Time.FixedDeltaTime;
        // Walks by index and reads Count each time, so a projectile added while another is ticking
        // does not break the loop and is ticked in the same pass.
        for (int i = 0; i < _activeProjectiles.Count; i++)
        {
            var projectile = _activeProjectiles[i];
            if (!projectile.ShouldBeDestroyed)
            {
                projectile.FixedTick(duration);
            }
        }

        // A second pass, because contacts can also end a flight outside the tick. It runs
        // backwards since RemoveAt shifts later entries down: with 1 and 2 finished, going
        // forwards would remove 1 and then step over the old 2.
        for (int i = _activeProjectiles.Count - 1; i >= 0; i--)
        {
            if (_activeProjectiles[i].ShouldBeDestroyed)
            {
                DestroyProjectile(_activeProjectiles[i], i);
            }
        }
    }

    public void Dispose()
    {
        foreach (var projectile in _activeProjectiles)
        {
            projectile.OnDestroy();
            if (projectile.View.IsAlive())
            {
                EngineObject.Destroy(projectile.View.SceneObject);
            }
        }

        _activeProjectiles.Clear();
        // Covers the targets of projectiles still in flight, with no extra second. Targets of
        // projectiles already removed are not in the map; their delayed task ends them.
        foreach (var target in _projectileFollowTargets.Values)
        {
            if (target.IsAlive())
            {
                _battleCameraService.RemoveProjectileFollowTarget(target);
                EngineObject.Destroy(target.SceneObject);
            }
        }

        _projectileFollowTargets.Clear();
    }

    private async Task LaunchProjectileDelayedAsync(
        Vector3 origin,
        Vector3 direction,
        ProjectileView template,
        ProjectileConfig config,
        AudioData? impactSound,
        IReadOnlyList<CharacterConfig.ProjectileImpactSoundOverride>? overrides,
        float powerMultiplier,
        List<Collider> teamColliders,
        Team team,
        float delay,
        CancellationToken cancellationToken)
    {
        // The engine's delays reject negative values: no delay means a launch right away.
        if (delay > 0f)
        {
            await FrameTask.Delay(delay, cancellationToken);
            // Checked after the wait, so a shot cancelled while it was waiting creates no scene
            // object.
            if (cancellationToken.IsCancellationRequested)
            {
                return;
            }
        }

        LaunchProjectile(origin, direction, template, config, impactSound, overrides, powerMultiplier, teamColliders, team);
    }

    /// <summary>
    /// The order matters. Position and velocity come before the Projectile constructor, which reads
    /// both; the transforms are synced after the position is written; and the team's colliders are
    /// excluded before the projectile joins the active list and can be ticked.
    /// </summary>
    private void LaunchProjectile(
        Vector3 origin,
        Vector3 direction,
        ProjectileView template,
        ProjectileConfig config,
        AudioData? impactSound,
        IReadOnlyList<CharacterConfig.ProjectileImpactSoundOverride>? overrides,
        float powerMultiplier,
        List<Collider> teamColliders,
        Team team)
    {
        var view = EngineObject.Instantiate(template);
        view.Transform.Position = origin;
        if (view.Rigidbody.IsAlive())
        {
            // The direction is not normalised here, so its length scales the speed. A unit
            // direction with power 15 and multiplier 1.25 gives 18.75.
            view.Rigidbody.LinearVelocity = direction * (config.Power * powerMultiplier);
        }

        Fenrook.Engine.Physics.SyncTransforms();
        IgnoreCollisionsWithSquad(view.Collider, teamColliders);
        var projectile = new Projectile(config, view, _damageableMapper, _visualEffectsService, _battleCameraService, _hapticService, _audioService, impactSound, overrides, _loggerFactory, team, teamColliders);
        CreateFollowTarget(projectile, view.Transform);
        _activeProjectiles.Add(projectile);
    }

    /// <summary>
    /// The index must be the projectile's current place in the active list. Event handlers are
    /// removed first, while the view can still be reached.
    /// </summary>
    private void DestroyProjectile(Projectile projectile, int index)
    {
        projectile.OnDestroy();
        _activeProjectiles.RemoveAt(index);
        if (_projectileFollowTargets.Remove(projectile, out var target))
        {
            if (target.IsAlive())
            {
                // The target is a child of the view and would be destroyed along with it. Detached
                // with its world position kept, it holds the camera where the flight ended.
                target.SetParent(null, worldPositionStays: true);
            }

            DestroyFollowTargetDelayedAsync(target).Forget();
        }

        if (projectile.View.IsAlive())
        {
            EngineObject.Destroy(projectile.View.SceneObject);
        }
    }

    /// <summary>
    /// Runs unawaited, so the target is checked again after the wait: the scene may have gone in
    /// the meantime. The camera lets go of the target before it is destroyed.
    /// </summary>
    private async Task DestroyFollowTargetDelayedAsync(Transform target)
    {
        if (!target.IsAlive())
        {
            return;
        }

        await FrameTask.Delay(FollowTargetLifetime);
        if (target.IsAlive())
        {
            _battleCameraService.RemoveProjectileFollowTarget(target);
            EngineObject.Destroy(target.SceneObject);
        }
    }

    /// <summary>
    /// Collects from all squads of the team, not just the shooter's. Characters without registered
    /// colliders add nothing, and a team without squads gives an empty list.
    /// </summary>
    private List<Collider> GetTeamColliders(Team team)
    {
        var colliders = new List<Collider>();
        if (_squadService.TryGetSquads(team, out var squads))
        {
            foreach (var squad in squads)
            {
                foreach (var character in squad.GetCharacters())
                {
                    if (_damageableMapper.TryGetColliders(character, out var own))
                    {
                        colliders.AddRange(own);
                    }
                }
            }
        }

        return colliders;
    }

    /// <summary>
    /// Handles physical contacts only; the swept ray does its own skipping with the same list. Each
    /// collider is checked because a character may have been removed during the launch delay.
    /// </summary>
    private void IgnoreCollisionsWithSquad(Collider? projectileCollider, List<Collider> colliders)
    {
        if (!projectileCollider.IsAlive())
        {
            _logger.LogError("IgnoreCollisionsWithSquad: projectileCollider is NULL");
            return;
        }

        foreach (var collider in colliders)
        {
            if (collider.IsAlive())
            {
                Fenrook.Engine.Physics.IgnoreCollision(projectileCollider, collider);
            }
        }
    }

    /// <summary>
    /// As a child at local zero the target moves with the projectile, so no tick has to copy
    /// positions.
    /// </summary>
    private void CreateFollowTarget(Projectile projectile, Transform viewTransform)
    {
        var target = new SceneObject(FollowTargetName);
        target.Transform.SetParent(viewTransform, worldPositionStays: false);
        target.Transform.LocalPosition = Vector3.Zero;
        _projectileFollowTargets[projectile] = target.Transform;
        _battleCameraService.AddProjectileFollowTarget(target.Transform);
    }
}
