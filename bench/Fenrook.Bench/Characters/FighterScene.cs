/*
 * Builds a hilly field, its navigation surface and sixteen fighters in an engine of its own, then
 * keeps them busy. Step advances the engine; the BenchHeights component on the terrain calls back
 * into Drive from its Update, and Drive ticks bars, counters and fighters before handing out new
 * hits, moves and aims. A fighter's index decides its part: 0 to 3 are thrown on a timer, 4 and 5
 * whenever idle, 6 to 9 run, and 10 to 15 stand and aim, as do runners 6 and 7. Changing an index
 * range in Drive means changing the StartAiming calls in the constructor too.
 */
using System.Numerics;
using Fenrook.Audio;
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
using Prototypes.Tarnby;

namespace Fenrook.Bench.Characters;

/// <summary>
/// Sixteen fighters on a hilly field with a navigation surface, kept in a rolling mix: four
/// thrown about as ragdolls (hit again every 0.4 s), two thrown whenever they stand, so
/// they keep settling and getting up, four sent to and fro between two places, and eight aiming
/// (six standing, two of the runners) with angles that change every frame.
/// </summary>
internal sealed class FighterScene : IDisposable
{
    public const float FrameDelta = 1f / 60f;
    private const float Extent = 40f;
    /// <summary>
    /// 33 points a side make 32 cells, each 40 / 32 = 1.25 wide.
    /// </summary>
    private const int Points = 33;

    private readonly List<Character> _fighters = [];
    private readonly HealthBarService _bars;
    private readonly FloatingCounterService _counters;
    /// <summary>
    /// Each fighter's starting place, indexed like _fighters; the runners come back to theirs.
    /// </summary>
    private readonly Vector3[] _places = new Vector3[16];
    private int _frame;

    public FighterScene()
    {
        Engine = new GameEngine();
        Engine.Scenes.Register("Bench", _ => { });
        var scene = Engine.Scenes.LoadScene("Bench").Scene;
        Engine.Scenes.SetActiveScene(scene);

        // Centres the field on the world's zero, so x and z run from -20 to 20.
        var origin = new Vector3(-Extent / 2f, 0f, -Extent / 2f);
        float cell = Extent / (Points - 1);
        var terrain = new SceneObject("Terrain") { Layer = 3 };
        terrain.Transform.Position = origin;
        // The grid starts at the terrain's corner, so the origin is added before asking for a
        // height: Height works in world coordinates, as it does for the navigation surface and the
        // fighters' places.
        var grid = TriangleMesh.Grid(Points, Points, cell, (k, j) => Height(origin.X + (k * cell), origin.Z + (j * cell)));
        var mesh = new Mesh("TerrainCollider");
        mesh.Set(grid.Vertices, grid.Triangles);
        terrain.AddComponent<MeshCollider>().SharedMesh = mesh;
        var heights = terrain.AddComponent<BenchHeights>();
        // Origin and Extent must be set before the navigation is built, as CopyNavigationHeights
        // reads them when it is called.
        heights.Origin = origin;
        heights.Extent = Extent;
        var surface = terrain.AddComponent<NavigationSurface>();
        surface.HeightSource = heights;
        surface.BuildNavigation();

        var ragdoll = new CharacterRagdollPhysicsConfig([new RagdollTriggerConfig(DamageType.Explosion, 20f)]);
        var template = new ObjectTemplate("BenchFighter", "0b1e7c5a3d2f4e6a8c9b0d1e2f3a4b5c", () => FighterTemplate.Build(1, ragdoll));
        var mapper = new DamageableMapperService();
        var cameras = new BattleCameraService(new MainCameraProvider(BattleCameraRig.BuildMainCamera()), BattleCameraRig.Build(), new CameraConfig(), new PrefixedLoggerFactory());
        var bars = _bars = new HealthBarService(HealthBarTemplate.Create().GetComponent<HealthBarView>()!, new HealthBarConfig(), cameras);
        var effects = new VisualEffectsService(new CommonVisualEffectsConfig());
        var counters = _counters = new FloatingCounterService(FloatingCounterTemplate.Create().GetComponent<FloatingCounterView>()!, new FloatingCounterConfig(), cameras);
        var audio = new AudioService(new AudioConfig(AudioSourceTemplate.Create(), GameSounds.Library()), new PrefixedLoggerFactory());
        for (int i = 0; i < 16; i++)
        {
            // Two rows of eight, 4 apart, with z at -4 or 4: fighter 10 starts at x = -6, z = 4.
            float x = -14f + ((i % 8) * 4f), z = -4f + ((i / 8) * 8f);
            _places[i] = new Vector3(x, Height(x, z), z);
            var root = EngineObject.Instantiate(template, _places[i], Quaternion.Identity);
            _fighters.Add(new Character(new CharacterConfig(), root.GetComponent<CharacterView>()!, mapper, bars, effects, counters, audio, global::Fenrook.Battle.Team.Enemy));
        }

        // Until this is set, the component's Update skips Drive; it comes after the loop so that
        // Drive, which indexes all sixteen, never meets a partly filled list.
        heights.Scene = this;
        for (int i = 10; i < 16; i++)
        {
            _fighters[i].StartAiming(Quaternion.Identity);
        }

        _fighters[6].StartAiming(Quaternion.Identity);
        _fighters[7].StartAiming(Quaternion.Identity);
    }

    public GameEngine Engine { get; }

    public PhysicsSystem Physics => PhysicsSystem.For(Engine);

    public IReadOnlyList<Character> Fighters => _fighters;

    /// <summary>
    /// The ground's single definition, between -0.5 and 0.5; collider, navigation and starting
    /// places all take their heights from it and so agree.
    /// </summary>
    public static float Height(float x, float z) => 0.5f * MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.25f);

    public void Step() => Engine.Step(FrameDelta);

    /// <summary>The battle's part of a frame: every fighter ticks, the scene keeps its mix, the aims move, bars and numbers follow.</summary>
    internal void Drive(float deltaTime)
    {
        int f = _frame++;
        _bars.Tick();
        _counters.Tick();
        for (int i = 0; i < _fighters.Count; i++)
        {
            _fighters[i].Tick(deltaTime);
        }

        for (int i = 0; i < 4; i++)
        {
            // Each of the four is hit every 24 frames, staggered by six: fighter 0 at frame 0,
            // fighter 3 at 6, fighter 2 at 12, fighter 1 at 18. One hit thus falls every sixth
            // frame instead of four at once.
            if ((f + (i * 6)) % 24 == 0)
            {
                Throw(_fighters[i], 6f);
            }
        }

        for (int i = 4; i < 6; i++)
        {
            // Waiting for Idle lets the fall, the getting up and the return run to their end
            // before the next throw.
            if (_fighters[i].IsInPhysicsState(CharacterPhysicsState.Idle))
            {
                Throw(_fighters[i], 3f);
            }
        }

        for (int i = 6; i < 10; i++)
        {
            if (_fighters[i].IsInPhysicsState(CharacterPhysicsState.Idle))
            {
                // The target flips each second: at frame 130, 130 / 60 is 2, so it is the place
                // 2.5 further along z; at frame 70 it is the starting place. A fighter still
                // moving is left alone until it is idle.
                var place = (f / 60) % 2 == 0 ? _places[i] + new Vector3(0f, 0f, 2.5f) : _places[i];
                _fighters[i].RepositionInFormation(place);
            }
        }

        // The two angles swing within 30 and 20 at different rates, so the pair keeps changing
        // from frame to frame.
        float h = 30f * MathF.Sin(f * 0.05f), v = 20f * MathF.Cos(f * 0.04f);
        _fighters[6].UpdateAiming(h, v);
        _fighters[7].UpdateAiming(h, v);
        for (int i = 10; i < 16; i++)
        {
            _fighters[i].UpdateAiming(h, v);
        }
    }

    public void Dispose() => Engine.Dispose();

    private static void Throw(Character fighter, float force)
    {
        // Up is the largest part of the push, so the fighter is lifted and not just shoved.
        fighter.TakeDamage(new DamageInfo { DamageType = DamageType.Explosion, Damage = 25f, ImpulseDirection = new Vector3(0.3f, 1f, -0.5f), ImpulseForce = force });
        // Healing straight after each hit keeps the repeated 25 damage from adding up to a death,
        // which would take the fighter out of the mix.
        fighter.Heal(100f);
    }
}
