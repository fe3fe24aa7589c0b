/*
 * Checks where the input system gets its pointer rays from, using a headless-style sequence of
 * host, scene, camera and frame steps. A camera carrying the main tag supplies the rays, and a
 * step lets the input pick it up. The last tests read RaySource itself, once to see a late-tagged
 * camera adopted and once to see a custom source survive.
 */
using System.Numerics;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Rendering;

public class PointerRayTests
{
    private static Camera MakeCamera(string tag = Camera.MainCameraTag)
    {
        // The tag is set before AddComponent, so the camera already carries it when it joins the
        // scene.
        var obj = new SceneObject("Camera") { Tag = tag };
        obj.Transform.Position = new Vector3(0f, 10f, -10f);
        obj.Transform.EulerAngles = new Vector3(45f, 0f, 0f);
        return obj.AddComponent<Camera>();
    }

    [Fact]
    public void The_pointer_ray_comes_from_the_main_camera()
    {
        using var host = new TestHost();
        host.CreateScene();
        var camera = MakeCamera();
        host.PointerDown(300f, 200f);
        host.Step();

        Assert.True(host.Input.TryGetPointerRay(out var ray));
        Assert.Equal(camera.ScreenPointToRay(new Vector2(300f, 200f)), ray);
    }

    [Fact]
    public void Without_a_main_camera_there_is_no_pointer_ray()
    {
        using var host = new TestHost();
        host.CreateScene();
        var camera = MakeCamera();
        host.Step();

        // No step follows, so the disabled camera must stop giving rays at once, not at the next
        // frame.
        camera.Enabled = false;

        Assert.False(host.Input.TryGetPointerRay(out _));
    }

    [Fact]
    public void A_camera_tagged_after_it_was_enabled_provides_rays_from_the_next_frame()
    {
        using var host = new TestHost();
        host.CreateScene();
        var camera = MakeCamera("Untagged");
        host.Step();
        Assert.False(host.Input.TryGetPointerRay(out _));

        camera.SceneObject.Tag = Camera.MainCameraTag;
        host.Step();

        Assert.Same(camera, host.Input.RaySource);
    }

    [Fact]
    public void A_ray_source_that_is_not_a_camera_is_left_alone()
    {
        using var host = new TestHost();
        host.CreateScene();
        var custom = new FixedRays();
        host.Input.RaySource = custom;

        // This camera has the main tag and would become the source if none had been set.
        MakeCamera();
        host.Step();

        Assert.Same(custom, host.Input.RaySource);
    }

    private sealed class FixedRays : IScreenRaySource
    {
        public Ray ScreenPointToRay(Vector2 screenPoint) => new(Vector3.Zero, Vector3.UnitY);
    }
}
