/*
 * Drives an animated figure and a virtual camera through a real window and checks the saved
 * picture. The test builds the scene, runs two steps and projects bone positions to pixels while
 * the engine still exists; the picture is read once the engine is disposed. Screen turns world
 * points into picture coordinates, and IsRed judges the pixels found there. A pass needs the
 * camera pose, the animation and the drawing to agree.
 */
using System.Numerics;
using Fenrook.Engine;
using Fenrook.Engine.Raylib;
using Fenrook.Testing;

namespace Fenrook.Window.Tests;

public sealed class MotionWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test, so the folder belongs to one test and goes with it.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("fenrook-motion-");

    public void Dispose() => _folder.Delete(recursive: true);

    [DisplayFact]
    public void The_window_draws_an_animated_figure_through_the_pose_the_camera_brain_gives_the_main_camera()
    {
        string shot = Path.Combine(_folder.FullName, "figure.png");
        Vector2 head, hand, beside;
        using (var engine = new GameEngine(new EngineOptions { Backend = new RaylibBackend(new RaylibBackendOptions { Audio = false }) }))
        {
            engine.Scenes.Register("Motion", _ => { });
            engine.Scenes.SetActiveScene(engine.Scenes.LoadScene("Motion").Scene);
            new SceneObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50f, 150f, 0f);

            // The main camera starts looking away from the figure: only the brain turns it round.
            var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            var camera = main.AddComponent<Camera>();
            main.AddComponent<CameraBrain>();
            main.Transform.Rotation = Rotations.Euler(0f, 180f, 0f);

            var figure = TestFigure.Build();
            figure.Root.Transform.Position = new Vector3(0f, 0f, 4f);
            figure.Root.Transform.Rotation = Rotations.Euler(0f, 180f, 0f);
            var red = new Material(Shader.Lit, "Figure") { Color = new Color(0.9f, 0.15f, 0.1f) };
            foreach (var r in figure.Root.GetComponentsInChildren<MeshRenderer>())
            {
                r.SharedMaterial = red;
            }

            // Both arms raised straight up: the hands end high above the shoulders.
            var raise = new HumanClipBuilder(figure.BoneMap, "Raise", 1f, isLooping: false)
                .Rotate(HumanBone.LeftUpperArm, _ => new Vector3(0f, 0f, -180f))
                .Rotate(HumanBone.RightUpperArm, _ => new Vector3(0f, 0f, 180f))
                .Build();
            // The clip's rotations ignore the time they are given, so the arms are up at whatever
            // moment of the clip a frame samples.
            var controller = new AnimatorController("Raise");
            controller.AddState("Raise", raise);
            var animator = figure.Root.AddComponent<Animator>();
            animator.Controller = controller;

            var view = new SceneObject("View").AddComponent<VirtualCamera>();
            view.FieldOfView = 40f;
            var follow = view.SceneObject.AddComponent<CameraFollow>();
            follow.Offset = new Vector3(0f, 1.2f, -4f);
            view.Follow = figure.Root.Transform;
            view.LookAt = figure.Bone(HumanBone.Spine);

            ((RaylibBackend)engine.Backend).RequestScreenshotOnLastFrame(shot);
            // The shot is tied to the last frame, hence the order: request it, run an ordinary
            // step, ask to quit, then run the step that draws the final frame.
            engine.Step(1f / 60f);
            engine.Application.RequestQuit();
            engine.Step(1f / 60f);

            // Read after the last step, so the points match the pose in the picture, and before
            // the engine is disposed.
            head = Screen(camera, figure.Bone(HumanBone.Head).Position);
            hand = Screen(camera, figure.Bone(HumanBone.LeftLowerArm).Position);
            beside = Screen(camera, figure.Bone(HumanBone.Head).Position + (camera.Transform.Right * 1.5f));
        }

        var png = PngPixels.Load(shot);
        Assert.True(IsRed(png[(int)head.X, (int)head.Y]), $"the head should be drawn at {head}");
        Assert.True(IsRed(png[(int)hand.X, (int)hand.Y]), $"the raised hand should be drawn at {hand}");
        Assert.False(IsRed(png[(int)beside.X, (int)beside.Y]), "beside the figure is the sky");
    }

    // Pixels with y from the top, as in the file.
    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        // The camera counts y from the bottom: with a height of 720, y = 500 becomes row 220.
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, camera.PixelHeight - p.Y);
    }

    /// <summary>
    /// Compares ratios as well as brightness, so shading that dims the channels alike still passes:
    /// 230, 38, 26 and 92, 15, 10 both count as red.
    /// </summary>
    private static bool IsRed(Raylib_cs.Color c) => c.R > 80 && c.R > c.G * 2 && c.R > c.B * 2;
}
