using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// A perspective camera looking along its transform's forward (+z). Screen points are in pixels
/// with the origin at the bottom left and y up; viewport points run from (0, 0) to (1, 1).
/// </summary>
public sealed class Camera : Component, IScreenRaySource
{
    /// <summary>The tag that makes a camera the main one.</summary>
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;

    /// <summary>The first enabled camera tagged "MainCamera" of the running engine, or null.</summary>
    public static Camera? Main => RenderWorld.Of(GameEngine.Current)?.MainCamera;

    /// <summary>The vertical field of view in degrees, kept within (0, 180).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 0.01f, 179f);
    }

    public float NearClipPlane
    {
        get => _near;
        set => _near = MathF.Max(1e-4f, value);
    }

    public float FarClipPlane
    {
        get => _far;
        set => _far = MathF.Max(_near + 1e-3f, value);
    }

    /// <summary>The colour the screen is cleared to before the scene is drawn.</summary>
    public Color ClearColor { get; set; } = new(0.44f, 0.62f, 0.80f, 1f);

    /// <summary>Layers (bits 0..31) whose renderers this camera draws.</summary>
    public int CullingMask { get; set; } = ~0;

    public int PixelWidth => World?.ScreenWidth ?? 1280;

    public int PixelHeight => World?.ScreenHeight ?? 720;

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>Maps world points to the camera's space: +x right, +y up, +z forward (left-handed).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var cameraToWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(cameraToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
        }
    }

    private RenderWorld? World => SceneObject.Engine is { } engine ? RenderWorld.Of(engine) : null;

    private float TanHalfY => MathF.Tan(_fieldOfView * 0.5f * Rotations.Deg2Rad);

    /// <summary>A ray from the near plane through a screen point (pixels, origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint) =>
        ViewportPointToRay(new Vector2(screenPoint.X / PixelWidth, screenPoint.Y / PixelHeight));

    public Ray ScreenPointToRay(Vector3 screenPoint) => ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));

    /// <summary>A ray from the near plane through a viewport point ((0, 0) bottom left, (1, 1) top right).</summary>
    public Ray ViewportPointToRay(Vector2 viewportPoint)
    {
        var local = LocalDirection(viewportPoint);
        var rotation = Transform.Rotation;
        var direction = Vector3.Transform(local, rotation);
        return new Ray(Transform.Position + (direction * _near), direction);
    }

    /// <summary>Screen pixels (origin bottom left) of a world point; z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var v = WorldToViewportPoint(worldPoint);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>Viewport coordinates of a world point; z is its distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        var local = Vector3.Transform(worldPoint - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float tanY = TanHalfY;
        float tanX = tanY * Aspect;
        float z = local.Z;
        if (MathF.Abs(z) < 1e-12f)
        {
            z = 1e-12f;
        }

        return new Vector3(
            ((local.X / (z * tanX)) + 1f) * 0.5f,
            ((local.Y / (z * tanY)) + 1f) * 0.5f,
            local.Z);
    }

    /// <summary>The world point under a screen point (pixels) at z units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var local = LocalDirection(new Vector2(screenPoint.X / PixelWidth, screenPoint.Y / PixelHeight)) * screenPoint.Z;
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    protected internal override void OnEnable() => RenderWorld.Of(SceneObject.Engine)?.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(SceneObject.Engine)?.Remove(this);

    /// <summary>The camera-space direction through a viewport point, scaled to z = 1.</summary>
    private Vector3 LocalDirection(Vector2 viewportPoint)
    {
        float tanY = TanHalfY;
        float tanX = tanY * Aspect;
        return new Vector3(((viewportPoint.X * 2f) - 1f) * tanX, ((viewportPoint.Y * 2f) - 1f) * tanY, 1f);
    }
}
