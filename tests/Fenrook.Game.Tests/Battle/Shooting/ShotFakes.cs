/*
 * Builds a working projectile service for tests out of real camera, audio, effect and haptic
 * services and small fakes for resources, characters and squads. A test creates a ShotRig on its
 * host, adds characters and squads, calls Launch and steps the host, then reads the recorded hits,
 * live effects or follow targets. The rig and the service share the same mapper and squad objects,
 * so what a test adds after construction goes into the objects the service was given. Character
 * configs come from ShotCharacters, which fills private fields by reflection.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Driftwell;
using Fenrook.Audio;
using Fenrook.Battle;
using Fenrook.Battle.Cameras;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Damage;
using Fenrook.Battle.Projectiles;
using Fenrook.Battle.Projectiles.Shooting;
using Fenrook.Battle.Squads;
using Fenrook.Content.Battlefield;
using Fenrook.Content.Shooting;
using Fenrook.RootScope;
using Prototypes.Tarnby;
using Fenrook.Engine;
using Fenrook.Haptic;
using Fenrook.Logging;
using Fenrook.Resources;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle.Shooting;

internal sealed class FakeResources(params ObjectTemplate[] templates) : IDynamicResourcesService
{
    /// <summary>
    /// The first template with the GUID wins, and the rig lists ShotTemplates before the extra
    /// ones, so an extra template cannot replace one of those by reusing its GUID. The result is
    /// null if no GUID matches or the template lacks a T.
    /// </summary>
    public T? LoadPrefab<T>(ComponentReference<T> prefabReference)
        where T : Component =>
        templates.FirstOrDefault(t => t.Guid == prefabReference.AssetGuid)?.GetComponent<T>();

    public async ValueTask<T?> LoadPrefabAsync<T>(ComponentReference<T> prefabReference, CancellationToken cancellationToken = default)
        where T : Component
    {
        // Waits a frame even though the template is at hand, so callers go through their real
        // waiting path and a cancelled token can take effect before the lookup.
        await FrameTask.NextFrame(cancellationToken);
        return LoadPrefab(prefabReference);
    }

    /// <summary>
    /// Throws at the call itself instead of returning a failed task, so a test that strays into
    /// scene loading stops right there.
    /// </summary>
    public ValueTask<SceneLoadOperation> LoadSceneAsync(string sceneName, CancellationToken cancellationToken = default) => throw new NotSupportedException();

    public ValueTask UnloadSceneAsync(SceneLoadOperation sceneHandle, CancellationToken cancellationToken = default) => throw new NotSupportedException();
}

/// <summary>A character stand-in: a capsule on the Character layer that counts its hits.</summary>
internal sealed class FakeCharacter : ICharacter
{
    public FakeCharacter(Team team, Vector3 position)
    {
        Team = team;
        // Layer 7 is bit 0x80, which the default projectile raycast mask 0xC1 includes; on a layer
        // outside the mask, default shots would pass through.
        Object = new SceneObject("Character " + team) { Layer = 7 };
        Object.Transform.Position = position;
        var capsule = Object.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.6f;
    }

    public SceneObject Object { get; }

    public Team Team { get; }

    public CharacterId? CharacterId => null;

    public Component View => Object.Transform;

    public List<DamageInfo> Hits { get; } = [];

    /// <summary>
    /// Only records the hit, in order of arrival. There is no health, so a character never dies and
    /// can be hit any number of times.
    /// </summary>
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
        // Hands out the live list, not a copy, so squads added later show up in it. A team with an
        // empty list still counts as found; only a missing key gives false.
        squads = Squads.TryGetValue(team, out var list) ? list : null;
        return squads is not null;
    }
}

/// <summary>Character configs for the shots: the records set as an authored asset would hold them.</summary>
internal static class ShotCharacters
{
    public static CharacterConfig Config(ProjectileConfig projectile, ShootingConfig? shooting = null, float delay = 0.3f)
    {
        var config = new CharacterConfig(null, "TestCharacter");
        // The fields are named by string, so renaming one in CharacterConfig still compiles but
        // makes GetField return null and Set throw. They must also be declared in CharacterConfig
        // itself, since private fields of a base class are not found this way.
        Set(config, "_projectileConfig", projectile);
        Set(config, "_shootingConfig", shooting ?? new SingleShotConfig());
        Set(config, "_projectileLaunchDelay", delay);
        return config;
    }

    private static void Set(CharacterConfig config, string field, object value) =>
        typeof(CharacterConfig).GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(config, value);
}

/// <summary>A battle's worth of shot services over fakes of what is not built yet.</summary>
internal sealed class ShotRig
{
    public ShotRig(TestHost host, params ObjectTemplate[] extraTemplates)
    {
        Host = host;
        // LiveEffects reads the active scene, so a scene has to exist before a test asks for
        // effects.
        host.CreateScene("BattleScene");
        Mapper = new DamageableMapperService();
        Squads = new FakeSquads();
        Setup = BattleCameraRig.Build();
        Cameras = new BattleCameraService(new MainCameraProvider(BattleCameraRig.BuildMainCamera()), Setup, new CameraConfig(), new PrefixedLoggerFactory());
        // One silent clip fills all six library slots, so tests can tell that a sound plays but
        // not which one.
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
        // Calls FixedTick in each fixed update. The rig ticks the service nowhere else, so
        // stepping the host is what drives it.
        host.Engine.Loop.Add(FramePhase.FixedUpdate, 100, new TickHook(Service));
    }

    public TestHost Host { get; }

    public DamageableMapperService Mapper { get; }

    public FakeSquads Squads { get; }

    /// <summary>
    /// Set by an initialiser, so it exists before the constructor body runs, which passes it to the
    /// service.
    /// </summary>
    public VisualEffectsService Effects { get; } = new(new CommonVisualEffectsConfig());

    public BattleCameraSetup Setup { get; }

    public BattleCameraService Cameras { get; }

    /// <summary>The transforms in the camera's projectile follow group.</summary>
    public List<Transform> FollowTargets => [.. Setup.ProjectileFollowTargetGroup.Members.Select(m => m.Target)];

    /// <summary>Live instances of an effect template (by its objects' name) in the battle scene.</summary>
    public int LiveEffects(string name) => Host.Engine.Scenes.ActiveScene!.GetRootObjects().Count(o => o.Name.StartsWith(name, StringComparison.Ordinal) && o.ActiveSelf);

    public AudioService Audio { get; }

    public ProjectileService Service { get; }

    public FakeCharacter Character(Team team, Vector3 position)
    {
        var c = new FakeCharacter(team, position);
        // Registers the character under its transform, the key by which a hit object can be traced
        // back to something damageable. This does not put it in a squad; call Squad for that.
        Mapper.Register(c, c.Object.Transform);
        return c;
    }

    public FakeSquad Squad(Team team, params FakeCharacter[] characters)
    {
        var squad = new FakeSquad(team, characters);
        if (!Squads.Squads.TryGetValue(team, out var list))
        {
            // Creates the team's list on first use and keeps it in both the dictionary and the
            // local; later squads of the same team are appended to it.
            Squads.Squads[team] = list = [];
        }

        list.Add(squad);
        return squad;
    }

    private sealed class TickHook(ProjectileService service) : IFrameHook
    {
        public void Run(FramePhase phase) => service.FixedTick();
    }

    /// <summary>
    /// Deviation is off unless asked for, so projectiles follow the given direction exactly. The
    /// task is the service's own; step the host for it to progress.
    /// </summary>
    public Task Launch(CharacterConfig config, Vector3 origin, Vector3 direction, ISquadController squad, Action? onShoot = null, Action? onComplete = null, CancellationToken token = default, bool forceNoDeviation = true) =>
        Service.LaunchProjectilesAsync(origin, direction, config, 1f, squad, forceNoDeviation, onShoot, onComplete, token);
}
