using System.Numerics;

namespace Fenrook.Engine;

/// <summary>Where a view looks from: the camera's position and axes, and its view volume.</summary>
public readonly struct RenderView
{
    public RenderView(Vector3 position, Quaternion rotation, Frustum frustum)
    {
        Position = position;
        Right = Vector3.Transform(Vector3.UnitX, rotation);
        Up = Vector3.Transform(Vector3.UnitY, rotation);
        Forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Frustum = frustum;
    }

    public Vector3 Position { get; }

    public Vector3 Right { get; }

    public Vector3 Up { get; }

    public Vector3 Forward { get; }

    public Frustum Frustum { get; }

    /// <summary>The view of a camera.</summary>
    public static RenderView Of(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return new RenderView(camera.Transform.Position, camera.Transform.Rotation, Frustum.Of(camera));
    }
}
