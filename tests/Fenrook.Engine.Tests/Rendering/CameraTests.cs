/*
 * Checks the camera's conversions between screen, viewport and world, the choice of Camera.Main,
 * and the limits on its settings. A fresh TestHost with one scene serves each test, and MakeCamera
 * adds cameras to it. Tests that set no screen size rely on the host's 1280 × 720, whose centre is
 * pixel (640, 360). An unrotated camera looks along +Z.
 */
using System.Numerics;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly TestHost _host = new();

    /// <summary>
    /// The scene has to exist before MakeCamera creates scene objects.
    /// </summary>
    public CameraTests() => _host.CreateScene();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Cameras carry the main tag unless a test passes another one, which matters only for
    /// Camera.Main.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, string tag = Camera.MainCameraTag)
    {
        var obj = new SceneObject("Camera") { Tag = tag };
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        return obj.AddComponent<Camera>();
    }

    [Fact]
    public void The_screen_centre_looks_along_the_camera_forward_from_the_near_plane()
    {
        var camera = MakeCamera(new Vector3(1f, 2f, 3f), new Vector3(20f, 40f, 0f));

        var ray = camera.ScreenPointToRay(new Vector2(640f, 360f));

        AssertClose(camera.Transform.Forward, ray.Direction);
        // The ray starts on the near plane, not at the camera's position, so nothing nearer than
        // the near plane lies on it.
        AssertClose(camera.Transform.Position + (camera.Transform.Forward * camera.NearClipPlane), ray.Origin);
    }

    /// <summary>
    /// The last two values are the expected signs of the direction's x and y, for the middle of the
    /// right, left, top and bottom edges.
    /// </summary>
    [Theory]
    [InlineData(1280f, 360f, 1f, 0f)]
    [InlineData(0f, 360f, -1f, 0f)]
    [InlineData(640f, 720f, 0f, 1f)]
    [InlineData(640f, 0f, 0f, -1f)]
    public void Screen_origin_is_bottom_left_with_y_up_and_x_right(float x, float y, float right, float up)
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);

        var d = camera.ScreenPointToRay(new Vector2(x, y)).Direction;

        // Rounding to 5 places first turns tiny float errors into 0, whose sign is 0; without it
        // the centred axis could come out as 1 or −1.
        Assert.Equal(MathF.Sign(right), MathF.Sign(MathF.Round(d.X, 5)));
        Assert.Equal(MathF.Sign(up), MathF.Sign(MathF.Round(d.Y, 5)));
        Assert.True(d.Z > 0f);
    }

    [Fact]
    public void The_top_edge_is_half_the_vertical_field_of_view_away()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        camera.FieldOfView = 60f;

        var d = camera.ScreenPointToRay(new Vector2(640f, 720f)).Direction;

        // FieldOfView spans the full vertical angle, so a setting of 60° puts the top edge 30°
        // above the centre. The pixel is centred in x, so the angle follows from y and z alone.
        Assert.Equal(30f, MathF.Atan2(d.Y, d.Z) * Rotations.Rad2Deg, 3);
    }

    [Fact]
    public void World_to_screen_undoes_screen_to_ray()
    {
        RenderWorld.For(_host.Engine).SetScreenSize(800, 600);
        // Turned about all three axes and placed off the origin, so a swapped axis or a missing
        // translation cannot cancel out.
        var camera = MakeCamera(new Vector3(-4f, 6f, -10f), new Vector3(25f, 15f, 5f));
        var screen = new Vector2(123f, 456f);

        var ray = camera.ScreenPointToRay(screen);
        var back = camera.WorldToScreenPoint(ray.GetPoint(17f));

        Assert.Equal(screen.X, back.X, 2);
        Assert.Equal(screen.Y, back.Y, 2);
        // The z of a screen point is the depth along the camera's forward, not the distance to the
        // camera, which is longer for an off-centre pixel such as this one.
        Assert.Equal(Vector3.Dot(ray.GetPoint(17f) - camera.Transform.Position, camera.Transform.Forward), back.Z, 3);
        AssertClose(ray.GetPoint(5f), camera.ScreenToWorldPoint(camera.WorldToScreenPoint(ray.GetPoint(5f))));
    }

    [Fact]
    public void A_point_behind_the_camera_has_negative_depth()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);

        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 0f, -5f)).Z < 0f);
        Assert.Equal(5f, camera.WorldToViewportPoint(new Vector3(0f, 0f, 5f)).Z, 5);
        // Viewport coordinates run from 0 to 1 across the screen, so a point straight ahead is at
        // (0.5, 0.5).
        Assert.Equal(new Vector2(0.5f, 0.5f), new Vector2(camera.WorldToViewportPoint(new Vector3(0f, 0f, 5f)).X, camera.WorldToViewportPoint(new Vector3(0f, 0f, 5f)).Y));
    }

    [Fact]
    public void Pixel_size_and_aspect_follow_the_reported_screen()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);

        // The camera exists before the size changes, so it must follow the new size. A height of 0
        // is raised to 1, which keeps the aspect at 1920 / 1 and avoids a division by zero.
        RenderWorld.For(_host.Engine).SetScreenSize(1920, 0);

        Assert.Equal(1920, camera.PixelWidth);
        Assert.Equal(1, camera.PixelHeight);
        Assert.Equal(1920f, camera.Aspect);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_tagged_main()
    {
        var other = MakeCamera(Vector3.Zero, Vector3.Zero, "Untagged");
        var first = MakeCamera(Vector3.Zero, Vector3.Zero);
        var second = MakeCamera(Vector3.Zero, Vector3.Zero);

        Assert.Same(first, Camera.Main);
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        // Deactivating the object rules a camera out just as disabling the component does. What is
        // left is the untagged one, which is never chosen, so Main is null.
        second.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
        EngineObject.Destroy(first.SceneObject);
        // The destroyed camera is looked for only after a step, which gives the engine a frame to
        // carry out the removal.
        _host.Step();
        Assert.DoesNotContain(first, RenderWorld.For(_host.Engine).Cameras);
        Assert.Contains(other, RenderWorld.For(_host.Engine).Cameras);
    }

    [Fact]
    public void Clip_planes_and_field_of_view_stay_usable()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);

        // Only the relations are checked, not the exact limits: near above 0, far beyond near, and
        // an angle below 180°, as a perspective projection needs.
        camera.NearClipPlane = -1f;
        camera.FarClipPlane = 0f;
        camera.FieldOfView = 500f;

        Assert.True(camera.NearClipPlane > 0f);
        Assert.True(camera.FarClipPlane > camera.NearClipPlane);
        Assert.True(camera.FieldOfView < 180f);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
