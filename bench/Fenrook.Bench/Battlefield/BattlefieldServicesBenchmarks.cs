/*
 * Builds one engine with the battlefield's services under load and one with an empty scene, and
 * compares their frames. Setup creates cameras, bars, counters, effects and the collider registry,
 * then runs BattlefieldFrame itself as warm-up, so measuring goes on from the same pools and the
 * same frame counter. In each battlefield frame the pivots move and new numbers or effects are
 * asked for first; the engine step then reaches ServiceTicks, which ticks the bars and counters.
 * ExplosionLookup uses only the registry and the collider list, with no engine step.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fenrook.Battle.Cameras;
using Fenrook.Battle.Damage;
using Fenrook.Battle.FloatingCounters;
using Fenrook.Battle.HealthBar;
using Fenrook.Content.Battlefield;
using Fenrook.Engine;
using Fenrook.Logging;
using Fenrook.RootScope;
using Prototypes.Tarnby;

namespace Fenrook.Bench.Battlefield;

/// <summary>
/// The battlefield's shared services in a steady battle frame: 16 characters with bars (shown,
/// following their moving pivots), 20 floating numbers on screen, and 20 pooled hit effects
/// spawned and returned a second; an empty engine's frame is the baseline. Beside it, an
/// explosion's lookup of the 200 colliders in its sphere.
/// </summary>
[MemoryDiagnoser]
public class BattlefieldServicesBenchmarks
{
    private const int Characters = 16;
    private const int Numbers = 20;
    private const int ExplosionColliders = 200;

    private readonly List<Transform> _pivots = [];
    private readonly List<Collider> _explosion = [];
    private GameEngine _engine = null!;
    private GameEngine _empty = null!;
    private FloatingCounterService _counters = null!;
    private VisualEffectsService _effects = null!;
    private DamageableMapperService _registry = null!;
    private ObjectTemplate _sparks = null!;
    /// <summary>
    /// Never reset, so the sway and the choice of pivot carry on from the warm-up into the measured
    /// frames.
    /// </summary>
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _empty = NewEngine();
        _engine = NewEngine();
        var camera = BattleCameraRig.BuildMainCamera();
        var cameras = new BattleCameraService(new MainCameraProvider(camera), BattleCameraRig.Build(), new CameraConfig(), new PrefixedLoggerFactory());
        var bars = new HealthBarService(HealthBarTemplate.Create().GetComponent<HealthBarView>()!, new HealthBarConfig(), cameras);
        _counters = new FloatingCounterService(FloatingCounterTemplate.Create().GetComponent<FloatingCounterView>()!, new FloatingCounterConfig(), cameras);
        _effects = new VisualEffectsService(new CommonVisualEffectsConfig());
        _sparks = EffectTemplates.HitSparks();
        // 20 effects a second that live one second each keep about 20 out at once; 24 leaves a few
        // spare, so that spawning need not build new ones.
        _effects.Prewarm(_sparks, 24);
        for (int i = 0; i < Characters; i++)
        {
            var pivot = new SceneObject($"Pivot {i}").Transform;
            // Two rows of eight, 1.5 apart in a row and 6 between rows: pivot 9 stands at (1.5, 2,
            // 6).
            pivot.Position = new Vector3((i % 8) * 1.5f, 2f, (i / 8) * 6f);
            _pivots.Add(pivot);
            // Even pivots show 60 of 100 health and odd ones 35, so the bars are only partly
            // filled.
            bars.Register(pivot, new FixedHealth(i % 2 == 0 ? 60f : 35f));
        }

        new SceneObject("Ticks").AddComponent<ServiceTicks>().Services = [bars, _counters];

        _registry = new DamageableMapperService();
        for (int i = 0; i < ExplosionColliders; i++)
        {
            var obj = new SceneObject($"Bone {i}");
            obj.Transform.Position = new Vector3(i * 0.1f, 0f, 0f);
            _explosion.Add(obj.AddComponent<SphereCollider>());
        }

        // 20 targets own ten neighbouring colliders each: target 3 gets colliders 30 to 39. Every
        // collider in the list is therefore registered, and a lookup should find all 200.
        for (int d = 0; d < ExplosionColliders / 10; d++)
        {
            _registry.Register(new Target(), _explosion.GetRange(d * 10, 10));
        }

        // Fill the pools and reach the steady state before measuring.
        for (int i = 0; i < 240; i++)
        {
            // 240 frames are 4 s, several lifetimes of the numbers (0.8 s) and effects (1 s), so
            // both are being recycled by the end.
            BattlefieldFrame();
            _empty.Step(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        _empty.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _empty.Step(1f / 60f);

    [Benchmark]
    public void BattlefieldFrame()
    {
        _frame++;
        for (int i = 0; i < _pivots.Count; i++)
        {
            var p = _pivots[i].Position;
            // The height is computed afresh around 2, within 0.1 either way, instead of being
            // added to, so it cannot drift; adding i puts the pivots out of step with each other.
            _pivots[i].Position = p with { Y = 2f + (MathF.Sin((_frame * 0.05f) + i) * 0.1f) };
        }

        // Numbers live 0.8 s, so keeping 20 on screen shows about 25 a second.
        if (_counters.ActiveCounters.Count < Numbers)
        {
            var at = _pivots[_frame % Characters].Position;
            // Amounts run from 10 to 49. At most one number is added a frame, so the screen fills
            // over 20 frames or more.
            _counters.ShowDamage(10 + (_frame % 40), at);
        }

        // 20 effects a second, each returned to its pool after a second.
        if (_frame % 3 == 0)
        {
            // Steps of three through 16 pivots visit each of them once in 48 frames, which spreads
            // the effects over the field.
            _effects.Spawn(_sparks, _pivots[_frame % Characters].Position, Quaternion.Identity, 1f);
        }

        _engine.Step(1f / 60f);
    }

    [Benchmark]
    public int ExplosionLookup()
    {
        // The count is returned so that the lookups have a result in use and cannot be optimised
        // away.
        int found = 0;
        for (int i = 0; i < _explosion.Count; i++)
        {
            if (_registry.TryGetDamageable(_explosion[i], out _))
            {
                found++;
            }
        }

        return found;
    }

    private static GameEngine NewEngine()
    {
        var engine = new GameEngine();
        engine.Scenes.Register("Bench", _ => { });
        engine.Scenes.SetActiveScene(engine.Scenes.LoadScene("Bench").Scene);
        RenderWorld.For(engine).SetScreenSize(1280, 720);
        return engine;
    }

    /// <summary>
    /// Health that never changes, so the bars' cost is that of following their pivots, not of
    /// reacting to damage.
    /// </summary>
    private sealed class FixedHealth(float health) : IHealthData
    {
        public float Health { get; } = health;

        public float MaxHealth => 100f;
    }

    private sealed class Target : IDamageable
    {
        public void TakeDamage(DamageInfo damageInfo)
        {
        }
    }

    /// <summary>
    /// Ticks the services in array order from within the engine's frame. The empty default matters
    /// because the component is added before Services is assigned.
    /// </summary>
    private sealed class ServiceTicks : Component
    {
        public ITickable[] Services { get; set; } = [];

        protected internal override void Update()
        {
            foreach (var service in Services)
            {
                service.Tick();
            }
        }
    }
}
