/*
 * Measures three separate costs of shooting on one scene built in Setup: the projectile service's
 * fixed tick, an explosion's impact and a rope step. Setup launches the shots, places the targets,
 * creates the explosion and rope, then runs all three bodies 200 times before anything is
 * measured. The projectile service and the explosion share one damageable mapper. The benchmarks
 * call their subject directly and do not step the engine, so the rest of the frame stays out of
 * the figures. The tick counter links two of them: TenShotsTick advances it and RopeStep reads it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fenrook.Audio;
using Fenrook.Battle;
using Fenrook.Battle.Cameras;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Damage;
using Fenrook.Battle.Projectiles;
using Fenrook.Battle.Projectiles.Impact;
using Fenrook.Battle.Projectiles.Shooting;
using Fenrook.Battle.Rope;
using Fenrook.Content.Battlefield;
using Fenrook.Content.Shooting;
using Fenrook.Engine;
using Fenrook.Haptic;
using Fenrook.Logging;
using Fenrook.RootScope;
using Prototypes.Tarnby;

namespace Fenrook.Bench.Shooting;

/// <summary>
/// The shots' own per-step work: 10 projectiles in flight (their tick with gravity and the swept
/// ray; each is moved 0.3 units between ticks, as a step would), one explosion over 8 characters
/// (their damage handlers count only), and one step of a harpoon's 30-point rope.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ShotTickBenchmarks
{
    /// <summary>
    /// Not read by the benchmarks, which move each shot through its view's transform.
    /// </summary>
    private readonly Vector3[] _offsets = new Vector3[10];
    private GameEngine _engine = null!;
    private ProjectileService _service = null!;
    private IProjectileImpact _explosion = null!;
    private VerletRope _rope = null!;
    private Transform _ropeEnd = null!;
    /// <summary>
    /// Advanced by TenShotsTick alone. Its parity picks the direction the shots are moved and the
    /// place of the rope's end.
    /// </summary>
    private int _tick;

    /// <summary>
    /// The engine and its active scene come first, because the scene objects created afterwards are
    /// given neither.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        _engine.Scenes.Register("Bench", _ => { });
        _engine.Scenes.SetActiveScene(_engine.Scenes.LoadScene("Bench").Scene);
        var ground = new SceneObject("Ground");
        // A box 2 units high centred at y = -1 has its top at y = 0, the height at which the
        // explosion goes off.
        ground.Transform.Position = new Vector3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 2f, 60f);

        var cameras = new BattleCameraService(new MainCameraProvider(BattleCameraRig.BuildMainCamera()), BattleCameraRig.Build(), new CameraConfig(), new PrefixedLoggerFactory());
        var effects = new VisualEffectsService(new CommonVisualEffectsConfig());
        var mapper = new DamageableMapperService();
        var sound = new AudioData();
        var audio = new AudioService(new AudioConfig(AudioSourceTemplate.Create(), new GenericAudioLibrary(sound, sound, sound, sound, sound, sound)), new PrefixedLoggerFactory());
        _service = new ProjectileService(new BenchResources(ShotTemplates.Direct()), mapper, effects, cameras, new HapticService(), audio, new PrefixedLoggerFactory(), new BenchSquads());
        // The huge lifetime keeps the shots from expiring between iterations, and zero gravity
        // keeps them from falling away from y = 20. The burst size of 10 has to match the count
        // checked after the launch.
        var config = Shot(new ProjectileConfig(new ComponentReferenceProjectileView(ShotTemplates.DirectGuid), lifetime: 1e9f, gravity: 0f), new BurstShotConfig(10, fanAngleShift: 2f));
        // The task is dropped and the count is read on the next line, so all ten shots must be in
        // flight by the time this call returns. That relies on the zero launch delay and on prefab
        // loads that complete at once. The check also catches a failed launch, whose exception
        // would otherwise stay unseen in the dropped task.
        _ = _service.LaunchProjectilesAsync(new Vector3(0f, 20f, 0f), Vector3.UnitX, config, 1f, new BenchSquad(Team.Player), true, null, null, CancellationToken.None);
        if (_service.ActiveProjectiles.Count != 10)
        {
            throw new InvalidOperationException("The ten shots did not launch.");
        }

        for (int i = 0; i < 8; i++)
        {
            var c = new BenchCharacter(Team.Enemy);
            var obj = new SceneObject("Character") { Layer = 7 };
            // Places the characters on a circle of radius 2.5 around the explosion, 0.8 radians
            // apart: i = 0 stands at (2.5, 0.8, 0), and i = 7 at 5.6 radians, short of a full turn
            // of about 6.28. A capsule 1.6 high centred at 0.8 reaches down to the ground.
            obj.Transform.Position = new Vector3(MathF.Cos(i * 0.8f) * 2.5f, 0.8f, MathF.Sin(i * 0.8f) * 2.5f);
            var capsule = obj.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.35f;
            capsule.Height = 1.6f;
            mapper.Register(c, obj.Transform);
        }

        // Needs the mapper the characters were registered with; with another one it could not
        // resolve their transforms to damage targets.
        _explosion = new ExplosionImpactConfig().Create(mapper, Team.Player);

        var anchor = new SceneObject("Anchor");
        var harpoon = new SceneObject("Harpoon");
        harpoon.Transform.Position = new Vector3(0f, 2f, 5f);
        _ropeEnd = harpoon.Transform;
        _rope = harpoon.AddComponent<VerletRope>();
        _rope.Lock2D = false;
        _rope.Initialize(anchor.Transform, harpoon.Transform, 10f);
        _engine.Step(1f / 60f);
        // Warm-up, so that first-call work is done before measuring. The count is even, which
        // leaves equal numbers of forward and backward moves.
        for (int i = 0; i < 200; i++)
        {
            TenShotsTick();
            Explosion();
            RopeStep();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void TenShotsTick()
    {
        // Back and forth along x, so the rays sweep 0.3 units every tick and the shots stay put.
        float step = (_tick++ & 1) == 0 ? 0.3f : -0.3f;
        var shots = _service.ActiveProjectiles;
        for (int i = 0; i < shots.Count; i++)
        {
            var t = shots[i].View.Transform;
            t.Position += new Vector3(step, 0f, 0f);
        }

        _service.FixedTick();
    }

    [Benchmark]
    public void Explosion() => _explosion.OnImpact(Vector3.Zero, Vector3.UnitY, null);

    /// <summary>
    /// Sets the end's position before the step, at z = 5 for an even tick count and z = 5.3 for an
    /// odd one, then advances the rope by a fixed 0.02 seconds.
    /// </summary>
    [Benchmark]
    public void RopeStep()
    {
        _ropeEnd.Position = new Vector3(0f, 2f, (_tick & 1) == 0 ? 5f : 5.3f);
        _rope.StepRope(0.02f);
    }

    /// <summary>
    /// Builds a config with only the parts a launch needs by writing private fields through
    /// reflection. The names are plain strings, so renaming a field in CharacterConfig still
    /// compiles but makes GetField return null and Setup fail here.
    /// </summary>
    private static CharacterConfig Shot(ProjectileConfig projectile, ShootingConfig shooting)
    {
        var config = new CharacterConfig(null, "Bench");
        const System.Reflection.BindingFlags Fields = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
        typeof(CharacterConfig).GetField("_projectileConfig", Fields)!.SetValue(config, projectile);
        typeof(CharacterConfig).GetField("_shootingConfig", Fields)!.SetValue(config, shooting);
        typeof(CharacterConfig).GetField("_projectileLaunchDelay", Fields)!.SetValue(config, 0f);
        return config;
    }
}
