/*
 * Builds a battlefield in a test host for the character tests. The constructor lays out the
 * terrain and creates the battle services; a test may then replace Config or add walls, calls
 * BuildNavigation if fighters have to find their way, and uses Spawn and Step. The physics mesh
 * and the navigation heights both come from the one Height function, so they describe the same
 * ground. Spawned fighters go into Characters, which the FieldHeights component on the terrain
 * ticks during the engine's update.
 */
using System.Numerics;
using Fenrook.Audio;
using Fenrook.Battle;
using Fenrook.Battle.Cameras;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Characters.Physics;
using Fenrook.Battle.Damage;
using Fenrook.Battle.FloatingCounters;
using Fenrook.Battle.HealthBar;
using Fenrook.Content.Battlefield;
using Fenrook.Content.Fighters;
using Fenrook.Engine;
using Fenrook.Logging;
using Fenrook.RootScope;
using Fenrook.Testing;
using Prototypes.Tarnby;

namespace Fenrook.Game.Tests.Battle.Characters;

/// <summary>
/// A headless battlefield for one or more fighters: a hilly terrain collider with a navigation
/// surface over the same heights, the battle services a character needs, real physics.
/// </summary>
internal sealed class FighterField : IDisposable
{
    /// <summary>
    /// Side of the square field, which is centred on the world origin and so runs from -12 to 12 in
    /// x and z.
    /// </summary>
    public const float Extent = 24f;
    /// <summary>
    /// Grid points along one side: 49 points make 48 cells of 0.5 units.
    /// </summary>
    private const int Points = 49;
    /// <summary>
    /// Static, so the numbering carries on from one field to the next and does not start over.
    /// </summary>
    private static int _templates;

    public FighterField(Func<float, float, float>? height = null, float frameDelta = 1f / 60f)
    {
        // Set first, because the terrain grid below calls it.
        Height = height ?? Hills;
        Host = new TestHost(frameDelta);
        Scene = Host.CreateScene("Field");
        Origin = new Vector3(-Extent / 2f, 0f, -Extent / 2f);
        var terrain = new SceneObject("Terrain") { Layer = 3 };
        terrain.Transform.Position = Origin;
        float cell = Extent / (Points - 1);
        // Grid points are local to the terrain, which sits at Origin, so the indices are turned
        // into world coordinates before the height is asked: k = 0 is x = -12 and k = 48 is x =
        // 12.
        var grid = TriangleMesh.Grid(Points, Points, cell, (k, j) => Height(Origin.X + (k * cell), Origin.Z + (j * cell)));
        var mesh = new Mesh("TerrainCollider");
        mesh.Set(grid.Vertices, grid.Triangles);
        terrain.AddComponent<MeshCollider>().SharedMesh = mesh;
        Heights = terrain.AddComponent<FieldHeights>();
        // CopyNavigationHeights reads the origin and the heights through this link, so it has to
        // be in place before navigation is built.
        Heights.Field = this;
        Surface = terrain.AddComponent<NavigationSurface>();
        Surface.ObstacleLayers = LayerMasks.Walls;
        Surface.HeightSource = Heights;

        // The damage limits the tests work around: a ragdoll from 20 for explosions and from 60
        // for piercing hits.
        Config = new CharacterRagdollPhysicsConfig([new RagdollTriggerConfig(DamageType.Explosion, 20f), new RagdollTriggerConfig(DamageType.Piercing, 60f)]);
        Mapper = new DamageableMapperService();
        var cameras = new BattleCameraService(new MainCameraProvider(BattleCameraRig.BuildMainCamera()), BattleCameraRig.Build(), new CameraConfig(), new PrefixedLoggerFactory());
        HealthBars = new HealthBarService(HealthBarTemplate.Create().GetComponent<HealthBarView>()!, new HealthBarConfig(), cameras);
        Effects = new VisualEffectsService(new CommonVisualEffectsConfig());
        Counters = new FloatingCounterService(FloatingCounterTemplate.Create().GetComponent<FloatingCounterView>()!, new FloatingCounterConfig(), cameras);
        Audio = new AudioService(new AudioConfig(AudioSourceTemplate.Create(), GameSounds.Library()), new PrefixedLoggerFactory());
    }

    public TestHost Host { get; }

    public Scene Scene { get; }

    public Func<float, float, float> Height { get; }

    public Vector3 Origin { get; }

    public FieldHeights Heights { get; }

    public NavigationSurface Surface { get; }

    /// <summary>
    /// Read by Spawn, so a new config affects only fighters spawned after it is set.
    /// </summary>
    public CharacterRagdollPhysicsConfig Config { get; set; }

    public DamageableMapperService Mapper { get; }

    public HealthBarService HealthBars { get; }

    public VisualEffectsService Effects { get; }

    public FloatingCounterService Counters { get; }

    public AudioService Audio { get; }

    /// <summary>
    /// Filled by Spawn alone. A Character constructed directly in a test is not in it and gets no
    /// tick from the field.
    /// </summary>
    public List<Character> Characters { get; } = [];

    /// <summary>Gentle hills: a metre up and down over about ten metres.</summary>
    public static float Hills(float x, float z) => (0.5f * MathF.Sin(x * 0.35f)) + (0.4f * MathF.Cos(z * 0.3f));

    public static float Flat(float x, float z) => 0f;

    /// <summary>
    /// The point on the terrain at x and z, for spawning on uneven ground.
    /// </summary>
    public Vector3 Ground(float x, float z) => new(x, Height(x, z), z);

    /// <summary>A wall of boxes on the Walls layer, a static obstacle for both the physics and the navigation.</summary>
    public SceneObject AddWall(Vector3 center, Vector3 size)
    {
        var wall = new SceneObject("Wall") { Layer = 6 };
        wall.Transform.Position = center;
        wall.AddComponent<BoxCollider>().Size = size;
        return wall;
    }

    public void BuildNavigation() => Surface.BuildNavigation();

    public Character Spawn(Vector3 position, float yaw = 0f, CharacterConfig? config = null, Team team = Team.Player)
    {
        // A local copy, so the template's factory keeps the config of this spawn even if Config is
        // replaced later.
        var ragdoll = Config;
        // A fresh template for each spawn, since its factory holds that spawn's config. The id is
        // the number as 32 hex digits: 1 becomes 31 zeros and a 1.
        var template = new ObjectTemplate($"Fighter{++_templates}", $"{_templates:x32}", () => FighterTemplate.Build(0, ragdoll));
        var root = EngineObject.Instantiate(template, position, Rotations.Euler(0f, yaw, 0f));
        var view = root.GetComponent<CharacterView>()!;
        var character = new Character(config ?? new CharacterConfig(), view, Mapper, HealthBars, Effects, Counters, Audio, team);
        Characters.Add(character);
        return character;
    }

    /// <summary>
    /// The cast throws for a character with another kind of controller, such as the phased one.
    /// </summary>
    public static CharacterRagdollPhysicsController Ragdoll(Character character) =>
        (CharacterRagdollPhysicsController)character.View.PhysicsController;

    /// <summary>One frame: every character ticks in Update, as its squad would, then the engine steps.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
        }
    }

    /// <summary>
    /// The direction is passed on as given, without normalizing, so callers use unit vectors.
    /// Without a position the hit lies at the world origin.
    /// </summary>
    public static DamageInfo Hit(DamageType type, float damage, Vector3 direction, float force, Vector3 at = default) =>
        new() { DamageType = type, Damage = damage, ImpulseDirection = direction, ImpulseForce = force, WorldPosition = at };

    public void Dispose() => Host.Dispose();
}
