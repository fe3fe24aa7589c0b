using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Driftwell;
using Fenrook.Audio;
using Fenrook.Battle;
using Fenrook.Battle.Cameras;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Damage;
using Fenrook.Battle.Effects;
using Fenrook.Battle.Projectiles;
using Fenrook.Battle.Projectiles.Shooting;
using Fenrook.Battle.Squads;
using Fenrook.Content.Shooting;
using Fenrook.Engine;
using Fenrook.Haptic;
using Fenrook.Logging;
using Fenrook.Resources;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle.Shooting;

internal sealed class FakeEffects : IVisualEffectsService
{
    public List<(ObjectTemplate? Template, Vector3 Position, float Delay)> Spawned { get; } = [];

    public SceneObject? Spawn(ObjectTemplate? template, Vector3 position, Quaternion rotation, float autoReturnDelay)
    {
        Spawned.Add((template, position, autoReturnDelay));
        return null;
    }

    public void Prewarm(ObjectTemplate? template, int count)
    {
    }
}

internal sealed class FakeCameras : IBattleCameraService
{
    public List<Transform> Targets { get; } = [];

    public List<CameraShakePresetType> Shakes { get; } = [];

    public void AddProjectileFollowTarget(Transform followTarget) => Targets.Add(followTarget);

    public void RemoveProjectileFollowTarget(Transform followTarget) => Targets.Remove(followTarget);

    public void TriggerCameraShake(CameraShakePresetType presetType) => Shakes.Add(presetType);
}

internal sealed class FakeResources(params ObjectTemplate[] templates) : IDynamicResourcesService
{
    public T? LoadPrefab<T>(ComponentReference<T> prefabReference)
        where T : Component =>
        templates.FirstOrDefault(t => t.Guid == prefabReference.AssetGuid)?.GetComponent<T>();

    public async ValueTask<T?> LoadPrefabAsync<T>(ComponentReference<T> prefabReference, CancellationToken cancellationToken = default)
        where T : Component
    {
        await FrameTask.NextFrame(cancellationToken);
        return LoadPrefab(prefabReference);
    }

    public ValueTask<SceneLoadOperation> LoadSceneAsync(string sceneName, CancellationToken cancellationToken = default) => throw new NotSupportedException();

    public ValueTask UnloadSceneAsync(SceneLoadOperation sceneHandle, CancellationToken cancellationToken = default) => throw new NotSupportedException();
}

/// <summary>A character stand-in: a capsule on the Character layer that counts its hits.</summary>
internal sealed class FakeCharacter : ICharacter
{
    public FakeCharacter(Team team, Vector3 position, string? id = null)
    {
        Team = team;
        CharacterId = id;
        Object = new SceneObject("Character " + team) { Layer = 7 };
        Object.Transform.Position = position;
        var capsule = Object.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.6f;
    }

    public SceneObject Object { get; }

    public Team Team { get; }

    public string? CharacterId { get; }

    public List<DamageInfo> Hits { get; } = [];

    public void TakeDamage(DamageInfo damageInfo) => Hits.Add(damageInfo);
}

internal sealed class FakeSquad(Team team, params ICharacter[] characters) : ISquadController
{
    public Team Team { get; } = team;

    public IReadOnlyList<ICharacter> GetCharacters() => characters;
}

internal sealed class FakeSquads : ISquadService
{
    public Dictionary<Team, List<ISquadController>> Squads { get; } = [];

    public bool TryGetSquads(Team team, [NotNullWhen(true)] out IReadOnlyList<ISquadController>? squads)
    {
        squads = Squads.TryGetValue(team, out var list) ? list : null;
        return squads is not null;
    }
}

internal sealed class FakeShotConfig(ProjectileConfig projectile, ShootingConfig? shooting = null, float delay = 0.3f) : ICharacterShotConfig
{
    public string Name => "TestCharacter";

    public ProjectileConfig ProjectileConfig { get; } = projectile;

    public ShootingConfig ShootingConfig { get; } = shooting ?? new SingleShotConfig();

    public float ProjectileLaunchDelay { get; } = delay;

    public AudioData? ProjectileImpactSound { get; init; }

    public ProjectileImpactSoundOverride[]? ProjectileImpactSoundOverrides { get; init; }
}

/// <summary>A battle's worth of shot services over fakes of what is not built yet.</summary>
internal sealed class ShotRig
{
    public ShotRig(TestHost host, params ObjectTemplate[] extraTemplates)
    {
        Host = host;
        Mapper = new DamageableMapperService();
        Squads = new FakeSquads();
        var sound = new AudioData(new AudioClip("hit", new float[100], 1000));
        Audio = new AudioService(new AudioConfig(AudioSourceTemplate.Create(), new GenericAudioLibrary(sound, sound, sound, sound, sound, sound)), new PrefixedLoggerFactory());
        Service = new ProjectileService(
            new FakeResources([.. ShotTemplates.All(), .. extraTemplates]),
            Mapper,
            Effects,
            Cameras,
            new HapticService(),
            Audio,
            new PrefixedLoggerFactory(),
            Squads);
        host.Engine.Loop.Add(FramePhase.FixedUpdate, 100, new TickHook(Service));
    }

    public TestHost Host { get; }

    public DamageableMapperService Mapper { get; }

    public FakeSquads Squads { get; }

    public FakeEffects Effects { get; } = new();

    public FakeCameras Cameras { get; } = new();

    public AudioService Audio { get; }

    public ProjectileService Service { get; }

    public FakeCharacter Character(Team team, Vector3 position)
    {
        var c = new FakeCharacter(team, position);
        Mapper.Register(c, c.Object.Transform);
        return c;
    }

    public FakeSquad Squad(Team team, params FakeCharacter[] characters)
    {
        var squad = new FakeSquad(team, characters);
        if (!Squads.Squads.TryGetValue(team, out var list))
        {
            Squads.Squads[team] = list = [];
        }

        list.Add(squad);
        return squad;
    }

    private sealed class TickHook(ProjectileService service) : IFrameHook
    {
        public void Run(FramePhase phase) => service.FixedTick();
    }

    public Task Launch(ICharacterShotConfig config, Vector3 origin, Vector3 direction, ISquadController squad, Action? onShoot = null, Action? onComplete = null, CancellationToken token = default, bool forceNoDeviation = true) =>
        Service.LaunchProjectilesAsync(origin, direction, config, 1f, squad, forceNoDeviation, onShoot, onComplete, token);
}
