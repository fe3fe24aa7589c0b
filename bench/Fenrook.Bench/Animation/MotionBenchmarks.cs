/*
 * Measures a whole engine step for a scene full of animated fighters and competing cameras. Setup
 * builds the fighters, which share one animator controller, then the main camera with its brain,
 * six virtual cameras and an impulse source. Frame changes a few inputs from a running counter and
 * steps the engine by a sixtieth of a second. Setup calls the same method to warm up, so the
 * counter and the animation state carry on into the measurement.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fenrook.Content.Characters;
using Fenrook.Engine;

namespace Fenrook.Bench.Animation;

/// <summary>
/// One frame of a battle's motion: 40 fighters of 11 bones animated by the fighter controller
/// (a quarter of them cross-fading at any time), a rotation constraint on each head, and six
/// virtual cameras with follow, look-at, pan and group framing, the brain blending between them.
/// </summary>
[MemoryDiagnoser]
public class MotionBenchmarks
{
    private readonly List<Animator> _animators = [];
    private readonly VirtualCamera[] _cameras = new VirtualCamera[6];
    private GameEngine _engine = null!;
    private ImpulseSource _shake = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        _engine.Scenes.Register("Bench", _ => { });
        var scene = _engine.Scenes.LoadScene("Bench").Scene;
        _engine.Scenes.SetActiveScene(scene);
        var box = MeshBuilder.Box(0.12f);
        AnimatorController? controller = null;
        for (int i = 0; i < 40; i++)
        {
            var (root, map) = BenchFigure.Build($"Fighter{i}", box);
            // Lays the fighters out eight to a row, 1.5 apart: fighter 13 stands in column 5 of
            // row 1, at (7.5, 0, 1.5).
            root.Transform.Position = new Vector3(i % 8 * 1.5f, 0f, i / 8 * 1.5f);
            // Built from the first fighter's map and reused by the rest, which works because all
            // figures have the same bone paths.
            controller ??= FighterAnimatorController.Create(map);
            var animator = root.AddComponent<Animator>();
            animator.BoneMap = map;
            animator.Controller = controller;
            // Every third fighter moves, 14 of the 40, so the crowd does not all play the same
            // state.
            animator.SetFloat(FighterAnimatorController.Movement, i % 3 == 0 ? 1f : 0f);
            _animators.Add(animator);
            var head = root.Transform.Find("Hips/Spine/Head")!;
            var constraint = head.SceneObject.AddComponent<RotationConstraint>();
            constraint.AddSource(root.Transform.Find("Hips/Spine")!);
            constraint.Weight = 0.5f;
        }

        var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        main.AddComponent<Camera>();
        main.AddComponent<CameraBrain>().DefaultBlend = new CameraBlend(CameraBlendStyle.EaseInOut, 0.5f);
        main.AddComponent<ImpulseListener>();
        var group = new SceneObject("Group").AddComponent<TargetGroup>();
        for (int i = 0; i < _cameras.Length; i++)
        {
            var o = new SceneObject($"Camera{i}");
            var cam = o.AddComponent<VirtualCamera>();
            // Follows fighters 0, 6, 12 and so on up to 30. The group members below are 1, 8, 15
            // up to 36, so both stay within the 40; more cameras or fewer fighters could run past
            // the end.
            cam.Follow = _animators[i * 6].Transform;
            cam.LookAt = _animators[i * 6].Transform;
            o.AddComponent<CameraFollow>().Damping = 0.3f;
            o.AddComponent<CameraPanTilt>().Pan = 30f * i;
            group.AddMember(_animators[(i * 7) + 1].Transform, 1f, 1f);
            _cameras[i] = cam;
        }

        _cameras[5].SceneObject.AddComponent<CameraGroupFraming>().Group = group;
        _shake = new SceneObject("Shake").AddComponent<ImpulseSource>();
        // 240 frames are four seconds of motion and twelve camera changes, so each camera has been
        // live twice before measuring.
        for (int i = 0; i < 240; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame()
    {
        int f = _frame++;
        var a = _animators[f % _animators.Count];
        // Changes one fighter per frame. Frames 0 to 39 turn aiming on for each fighter in turn
        // and frames 40 to 79 turn it off again, so transitions are spread over time.
        a.SetBool(FighterAnimatorController.AimBool, f / 40 % 2 == 0);
        if (f % 30 == 0)
        {
            a.SetTrigger(FighterAnimatorController.Shoot);
            _shake.GenerateImpulse();
        }

        // A new live camera every 20 frames: the brain is blending most of the time.
        if (f % 20 == 0)
        {
            // Clears all priorities first, so the camera raised below is the only one at 10.
            foreach (var c in _cameras)
            {
                c.Priority = 0;
            }

            // Frame 100 picks camera 5 and frame 120 wraps round to camera 0. The 0.5 s blend
            // lasts 30 frames, longer than the 20 between changes, so a new change arrives while
            // the last is still blending.
            _cameras[f / 20 % _cameras.Length].Priority = 10;
        }

        _engine.Step(1f / 60f);
    }
}
