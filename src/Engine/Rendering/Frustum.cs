using System.Numerics;

namespace Fenrook.Engine;

/// <summary>The six planes of a camera's view volume, normals pointing inwards.</summary>
public readonly struct Frustum
{
    private readonly Plane _left;
    private readonly Plane _right;
    private readonly Plane _bottom;
    private readonly Plane _top;
    private readonly Plane _near;
    private readonly Plane _far;

    /// <summary>The view volume of a perspective camera at a pose.</summary>
    public Frustum(Vector3 position, Quaternion rotation, float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        float tanY = MathF.Tan(fieldOfViewDegrees * 0.5f * Rotations.Deg2Rad);
        float tanX = tanY * aspect;

        // Each side plane holds the camera position; its inward normal leans from the side towards forward.
        _left = Through(position, Vector3.Normalize(right + (forward * tanX)));
        _right = Through(position, Vector3.Normalize(-right + (forward * tanX)));
        _bottom = Through(position, Vector3.Normalize(up + (forward * tanY)));
        _top = Through(position, Vector3.Normalize(-up + (forward * tanY)));
        _near = Through(position + (forward * near), forward);
        _far = Through(position + (forward * far), -forward);
    }

    /// <summary>The view volume of a camera, with the screen's aspect.</summary>
    public static Frustum Of(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var t = camera.Transform;
        return new Frustum(t.Position, t.Rotation, camera.FieldOfView, camera.Aspect, camera.NearClipPlane, camera.FarClipPlane);
    }

    /// <summary>False only when the box lies wholly outside one of the planes; a box partly inside counts as visible.</summary>
    public bool Intersects(Bounds bounds)
    {
        var c = bounds.Center;
        var e = bounds.Extents;
        return Inside(_left, c, e) && Inside(_right, c, e) && Inside(_bottom, c, e) && Inside(_top, c, e) && Inside(_near, c, e) && Inside(_far, c, e);
    }

    private static bool Inside(Plane p, Vector3 c, Vector3 e)
    {
        float reach = (MathF.Abs(p.Normal.X) * e.X) + (MathF.Abs(p.Normal.Y) * e.Y) + (MathF.Abs(p.Normal.Z) * e.Z);
        return Vector3.Dot(p.Normal, c) + p.D + reach >= 0f;
    }

    private static Plane Through(Vector3 point, Vector3 normal) => new(normal, -Vector3.Dot(normal, point));
}
