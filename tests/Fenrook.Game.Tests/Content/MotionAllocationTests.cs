/*
 * Checks that a busy scene of 40 animated figures and six virtual cameras allocates no managed
 * memory once it is running. The scene is built first, then the local function Frame changes aim,
 * triggers and camera priorities and steps the host once. It runs 240 times to warm up and 240
 * times between two readings of the thread's allocation counter. Frame numbers continue across the
 * two loops, so the pattern of changes carries on unbroken.
 */
using System.Numerics;
using Fenrook.Content.Characters;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Content;

public class MotionAllocationTests
{
    [Fact]
    public void Animated_figures_and_blending_cameras_allocate_nothing_per_frame()
    {
        using var host = new TestHost(1f / 60f);
        host.CreateScene();
        AnimatorController? controller = null;
        var animators = new List<Animator>();
        for (int i = 0; i < 40; i++)
        {
            var figure = TestFigure.Build($"Figure{i}");
            // Places the figures in rows of eight: figure 13 stands at x 5, z 1.
            figure.Root.Transform.Position = new Vector3(i % 8, 0f, i / 8);
            // Built once from the first figure's bone map and then shared by the other animators.
            controller ??= FighterAnimatorController.Create(figure.BoneMap);
            var animator = figure.Root.AddComponent<Animator>();
            animator.BoneMap = figure.BoneMap;
            animator.Controller = controller;
            animators.Add(animator);
            var constraint = figure.Bone(HumanBone.Head).SceneObject.AddComponent<RotationConstraint>();
            constraint.AddSource(figure.Bone(HumanBone.Spine));
            constraint.Weight = 0.5f;
        }

        var main = new SceneObject("Main") { Tag = Camera.MainCameraTag };
        main.AddComponent<Camera>();
        var brain = main.AddComponent<CameraBrain>();
        brain.DefaultBlend = new CameraBlend(CameraBlendStyle.EaseInOut, 0.5f);
        main.AddComponent<ImpulseListener>();
        var group = new SceneObject("Group").AddComponent<TargetGroup>();
        var cams = new VirtualCamera[6];
        for (int i = 0; i < cams.Length; i++)
        {
            var o = new SceneObject($"Cam{i}");
            cams[i] = o.AddComponent<VirtualCamera>();
            cams[i].Follow = animators[i].Transform;
            cams[i].LookAt = animators[i].Transform;
            o.AddComponent<CameraFollow>().Damping = 0.3f;
            o.AddComponent<CameraPanTilt>().Pan = 30f * i;
            // Takes every fifth figure, 0 to 25 for six cameras, so the index stays inside the 40
            // animators.
            group.AddMember(animators[i * 5].Transform, 1f, 1f);
        }

        cams[5].SceneObject.AddComponent<CameraGroupFraming>().Group = group;
        var shake = new SceneObject("Shake").AddComponent<ImpulseSource>();

        void Frame(int frame)
        {
            var a = animators[frame % animators.Count];
            // One figure is addressed per frame, and aim is on for the first 60 frames of every
            // 120. Figure 0 comes up at frames 0, 40 and 80 and gets true, true, false.
            a.SetBool(FighterAnimatorController.AimBool, frame % 120 < 60);
            if (frame % 45 == 0)
            {
                a.SetTrigger(FighterAnimatorController.Shoot);
                shake.GenerateImpulse();
            }

            // The next camera takes over every 20 frames, while a 0.5 s blend at 60 steps a second
            // lasts 30, so a switch also lands in a blend that is still running. Priorities are
            // cleared first to leave a single camera at 10.
            if (frame % 20 == 0)
            {
                var c = cams[(frame / 20) % cams.Length];
                for (int i = 0; i < cams.Length; i++)
                {
                    cams[i].Priority = 0;
                }

                c.Priority = 10;
            }

            host.Step();
        }

        // One-time costs such as compiling methods and growing buffers belong in this loop. Its
        // 240 frames take in two full rounds of the six cameras and two aim cycles.
        for (int f = 0; f < 240; f++)
        {
            Frame(f);
        }

        // The counter covers the current thread only, so allocations made on other threads do not
        // show up in the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 240; f < 480; f++)
        {
            Frame(f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(brain.ActiveCamera.IsAlive());
    }
}
