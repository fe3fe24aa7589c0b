/*
 * Builds what a squad test needs in one constructor: content, character factory, audio, camera,
 * level and, last, the SquadService that receives them. Constructing it does not make the slot
 * views; SetUp does, and it has to run before SlotView is used. After that a test starts
 * deployments with Deploy, advances the engine through Host, where the ticker drives the service,
 * and reads the results from Squad, Eliminated, Warnings or SpawnSoundsPlaying. The static helpers
 * make figures and spawn points and can be used without a field. Disposing the field ends the
 * host.
 */
using System.Numerics;
using Fenrook.Audio;
using Fenrook.Battle;
using Fenrook.Battle.Cameras;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Damage;
using Fenrook.Battle.FloatingCounters;
using Fenrook.Battle.HealthBar;
using Fenrook.Battle.Squads;
using Fenrook.Content.Battlefield;
using Fenrook.Content.Squads;
using Fenrook.Engine;
using Fenrook.Levels;
using Fenrook.Logging;
using Fenrook.RootScope;
using Fenrook.Testing;
using Prototypes.Tarnby;

namespace Fenrook.Game.Tests.Battle.Squads;

/// <summary>
/// A headless battlefield for the squad service: a level with spawn points of both sides, the
/// battle services a squad hands on, figures loaded through scripted resources, the service ticked
/// every frame as the battle scope would.
/// </summary>
internal sealed class SquadField : IDisposable
{
    /// <summary>
    /// The factory finds figures by these ids, so they must agree with the prefab references in the
    /// fixture configs.
    /// </summary>
    public const string GunnerGuid = "0000000000000000000000000000f101";
    public const string MortarGuid = "0000000000000000000000000000f102";
    /// <summary>
    /// Distance between neighbouring slots along x: indices 0, 1 and 2 stand at -12, 0 and 12.
    /// </summary>
    public const float SlotSpacing = 12f;
    /// <summary>
    /// Distance of each side from the middle line, so the two sides stand 20 apart.
    /// </summary>
    public const float FrontDistance = 10f;

    /// <summary>
    /// A host passed in must already have its scene, as one is created just for a host made here.
    /// Without a spawnPoint function, or where it returns null, a slot gets a plain spawn point
    /// from SpawnTransform.
    /// </summary>
    public SquadField(int playerSlots = 3, int enemySlots = 3, Func<Team, int, SpawnPointConfig>? spawnPoint = null, Func<SceneObject>? figure = null, TestHost? host = null, float spawnSoundSeconds = 20f)
    {
        Host = host ?? new TestHost();
        if (host is null)
        {
            Host.CreateScene("Battle");
        }

        Catalog = AssetCatalog.For(Host.Engine);
        // Registered before the squads collection is read further down, since squad configs refer
        // to templates in this catalog.
        SquadFixtureTemplates.Register(Catalog);
        // One builder serves both characters, so a custom figure replaces the gunner and the
        // mortar alike.
        var build = figure ?? (() => BoxFigure());
        Resources.Add(new ObjectTemplate("Gunner", GunnerGuid, build));
        Resources.Add(new ObjectTemplate("Mortar", MortarGuid, build));
        Factory = new CharacterFactory(Resources);
        // At 1000 samples a second the default 20 s makes 20,000 samples. The length keeps a
        // started sound playing through a test, which SpawnSoundsPlaying relies on.
        SpawnClip = new AudioClip("spawn", new float[(int)(spawnSoundSeconds * 1000)], 1000);
        // A tenth of a second long, for the sounds that tests do not count.
        var quiet = new AudioData(new AudioClip("quiet", new float[100], 1000));
        Audio = new AudioService(new AudioConfig(AudioSourceTemplate.Create(), new GenericAudioLibrary(quiet, quiet, new AudioData(SpawnClip), quiet, quiet, quiet)), new PrefixedLoggerFactory());

        Camera = BattleCameraRig.BuildMainCamera();
        // Behind and above the player's side, which stands at z = -10, and pitched down so that
        // the slots come into view.
        Camera.Transform.SetPositionAndRotation(new Vector3(0f, 18f, -26f), Rotations.Euler(32f, 0f, 0f));

        // A still camera: the touch rays and badge turns are read against a known pose.
        Camera.GetComponent<CameraBrain>()!.Enabled = false;
        BattleCamera = new BattleCameraService(new MainCameraProvider(Camera), BattleCameraRig.Build(), new CameraConfig(), new PrefixedLoggerFactory());
        HealthBars = new HealthBarService(HealthBarTemplate.Create().GetComponent<HealthBarView>()!, new HealthBarConfig(), BattleCamera);
        Counters = new FloatingCounterService(FloatingCounterTemplate.Create().GetComponent<FloatingCounterView>()!, new FloatingCounterConfig(), BattleCamera);

        // Parent of the default spawn points and holder of the LevelView that lists them.
        var levelObject = new SceneObject("Level");
        var player = new List<SpawnPointConfig>();
        var enemy = new List<SpawnPointConfig>();
        for (int i = 0; i < playerSlots; i++)
        {
            player.Add(spawnPoint?.Invoke(Team.Player, i) ?? new SpawnPointConfig(SpawnTransform(levelObject, Team.Player, i)));
        }

        for (int i = 0; i < enemySlots; i++)
        {
            enemy.Add(spawnPoint?.Invoke(Team.Enemy, i) ?? new SpawnPointConfig(SpawnTransform(levelObject, Team.Enemy, i)));
        }

        Level = levelObject.AddComponent<LevelView>();
        Level.Author(null, null, player, enemy);
        // Set before the service is built, so the source it receives already has a level.
        LevelSource.CurrentLevel = Level;

        SlotTemplate = SquadSlotViewTemplate.Create();
        Collection = Catalog.GetConfig<SquadsCollectionConfig>("fixtures/squads/SquadsCollection");
        Service = new SquadService(Factory, Mapper, HealthBars, Counters, LevelSource, Effects, BattleCamera, SlotTemplate.GetComponent<SquadSlotView>()!, Collection, Audio);
        Ticker = new SceneObject("Battle Scope").AddComponent<ServiceTicker>();
        // Until this is set the ticker does nothing. From here on each engine step also ticks the
        // service, so tests must not tick it by hand as well.
        Ticker.Target = Service;
        // Keeps each event in the order raised, so a team reported twice would appear twice.
        Service.TeamEliminated += t => Eliminated.Add(t);
    }

    public TestHost Host { get; }

    public AssetCatalog Catalog { get; }

    /// <summary>
    /// Filled by an initializer, which runs before the constructor body, so templates can be added
    /// there at once. The other properties with initializers are ready for the same reason.
    /// </summary>
    public FakeResources Resources { get; } = new();

    public CharacterFactory Factory { get; }

    public DamageableMapperService Mapper { get; } = new();

    public HealthBarService HealthBars { get; }

    public FloatingCounterService Counters { get; }

    public VisualEffectsService Effects { get; } = new(new CommonVisualEffectsConfig());

    public AudioClip SpawnClip { get; }

    public AudioService Audio { get; }

    public Camera Camera { get; }

    public BattleCameraService BattleCamera { get; }

    public FakeLevelSource LevelSource { get; } = new();

    public LevelView Level { get; }

    public ObjectTemplate SlotTemplate { get; }

    public SquadsCollectionConfig Collection { get; }

    public SquadService Service { get; }

    public ServiceTicker Ticker { get; }

    public List<Team> Eliminated { get; } = [];

    /// <summary>
    /// Looked up in the catalog at each access instead of being held by the field.
    /// </summary>
    public CharacterConfig Gunner => Catalog.GetConfig<CharacterConfig>("fixtures/characters/Gunner");

    public CharacterConfig Mortar => Catalog.GetConfig<CharacterConfig>("fixtures/characters/Mortar");

    /// <summary>Spawn sounds begun so far: the only non-spatial sound here, a long one, each on a pooled source.</summary>
    public int SpawnSoundsPlaying => Audio.Wrappers.Count(w => w.IsBusy && w.AudioSource.IsAlive() && w.AudioSource.SpatialBlend == 0f && w.AudioSource.IsPlaying);

    /// <summary>
    /// The address joins the team's name and the character's: Team.Enemy with "Gunner" reads
    /// fixtures/squads/EnemyGunner.
    /// </summary>
    public static SquadConfig SquadConfigOf(AssetCatalog catalog, Team team, string character) =>
        catalog.GetConfig<SquadConfig>($"fixtures/squads/{team}{character}");

    public SquadConfig SquadConfigOf(Team team, string character) => SquadConfigOf(Catalog, team, character);

    /// <summary>A figure without a rig: a box on a root with a health bar pivot.</summary>
    public static SceneObject BoxFigure()
    {
        var root = new SceneObject("Figure");
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        var pivot = new SceneObject("HealthBarPivot");
        pivot.Transform.SetParent(root.Transform, false);
        pivot.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        var cooldown = new SceneObject("Cooldown");
        cooldown.Transform.SetParent(root.Transform, false);
        var particles = cooldown.AddComponent<ParticleSystem>();
        // Otherwise the effect would start with the figure, and CooldownShown could be true with
        // no cooldown begun.
        particles.PlayOnAwake = false;
        root.AddComponent<CharacterView>().Author(healthBarPivot: pivot.Transform, cooldownEffect: particles);
        return root;
    }

    /// <summary>A figure with an animator whose bone map holds the hips.</summary>
    public static SceneObject RiggedFigure()
    {
        var root = BoxFigure();
        // Added under the root before the bone map is built, because the map finds the bone by its
        // name in the hierarchy.
        var hips = new SceneObject("Hips");
        hips.Transform.SetParent(root.Transform, false);
        hips.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var animator = root.AddComponent<Animator>();
        animator.BoneMap = BoneMap.FromHierarchy(root.Transform, (HumanBone.Hips, "Hips"));
        var pivot = root.Transform.Find("HealthBarPivot")!;
        var particles = root.Transform.Find("Cooldown")!.SceneObject.GetComponent<ParticleSystem>();
        // The view was authored once by BoxFigure; the pivot and effect are passed again along
        // with the animator.
        root.GetComponent<CharacterView>()!.Author(healthBarPivot: pivot, animator: animator, cooldownEffect: particles);
        return root;
    }

    /// <summary>
    /// Index 1 is the centre, so a field with a single slot per side has it at x = -12. The
    /// player's side stands at z = -10 with no turn and the enemy's at z = 10 turned by 180
    /// degrees, so they face each other.
    /// </summary>
    public static Transform SpawnTransform(SceneObject level, Team team, int index)
    {
        var point = new SceneObject($"{team}Spawn{index}");
        point.Transform.SetParent(level.Transform, false);
        float side = team == Team.Player ? -1f : 1f;
        point.Transform.SetPositionAndRotation(
            new Vector3((index - 1) * SlotSpacing, 0f, side * FrontDistance),
            Rotations.Euler(0f, team == Team.Player ? 0f : 180f, 0f));
        return point.Transform;
    }

    /// <summary>
    /// Kept out of the constructor, so a test can arrange or check things before the slot views
    /// exist.
    /// </summary>
    public void SetUp()
    {
        Service.InitializeSlotViews();
    }

    /// <summary>A deployment as a card starts it: not awaited, with a token never cancelled.</summary>
    public Task Deploy(int slot, Team team, CharacterConfig character, int amount) =>
        Service.SpawnCharactersToSquadSlot(slot, team, character, amount, CancellationToken.None);

    /// <summary>
    /// Throws with the team and slot in the message, so a missing squad fails here and not later on
    /// a null.
    /// </summary>
    public SquadController Squad(Team team, int slot) =>
        Service.TryGetSquadAtSlot(slot, team, out var squad) ? squad : throw new InvalidOperationException($"No squad of {team} at slot {slot}.");

    /// <summary>
    /// Inactive objects are searched too, so a hidden view is found. Single throws when the spawn
    /// point has no slot view, as before SetUp, or more than one.
    /// </summary>
    public SquadSlotView SlotView(Team team, int slot) =>
        (team == Team.Player ? Level.PlayerSquadSpawnPoints : Level.EnemySquadSpawnPoints)[slot].Transform!.SceneObject
            .GetComponentsInChildren<SquadSlotView>(includeInactive: true).Single();

    public IReadOnlyList<string> Errors => Host.Log.Lines(LogSink.Error);

    public IReadOnlyList<string> Warnings => Host.Log.Lines(LogSink.Warning);

    /// <summary>A hit that kills at once; the squad removes the character at its next tick.</summary>
    public static void Kill(Character character) => character.TakeDamage(new DamageInfo { Damage = 10_000f, WorldPosition = character.View.Transform.Position });

    /// <summary>
    /// The count is tested first because All is true for an empty list, and a squad without
    /// characters would pass as cooling down.
    /// </summary>
    public static bool CooldownShown(SquadController squad) => squad.GetCharacters().Count > 0 && squad.GetCharacters().All(c => c.View.IsCooldownEffectActive());

    /// <summary>
    /// Ends the host even when the caller passed it in, so the caller must not go on using it.
    /// </summary>
    public void Dispose() => Host.Dispose();

    /// <summary>The fixture squads of a host's catalog, for spawn points made before the field.</summary>
    public sealed class Catalogued(TestHost host)
    {
        /// <summary>
        /// The templates are registered as soon as the object is made, before Squad can read a
        /// config. Registered is static because a field initializer cannot call an instance method.
        /// </summary>
        private readonly AssetCatalog _catalog = Registered(host);

        public SquadConfig Squad(Team team, string character) => SquadConfigOf(_catalog, team, character);

        private static AssetCatalog Registered(TestHost host)
        {
            var catalog = AssetCatalog.For(host.Engine);
            SquadFixtureTemplates.Register(catalog);
            return catalog;
        }
    }
}
