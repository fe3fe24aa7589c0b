using System.Numerics;

namespace Fenrook.Engine;

/// <summary>A collider's shape at one pose, in world space: what the contact routines work on.</summary>
internal readonly struct ShapeProxy
{
    public readonly ShapeType Type;
    public readonly Vector3 Position;
    public readonly Quaternion Rotation;
    public readonly float Radius;

    /// <summary>The core segment of a round shape (both ends at the centre for a sphere).</summary>
    public readonly Vector3 P0;
    public readonly Vector3 P1;
    public readonly Vector3 HalfExtents;

    public ShapeProxy(ShapeType type, Vector3 position, Quaternion rotation, float radius, Vector3 p0, Vector3 p1, Vector3 halfExtents)
    {
        Type = type;
        Position = position;
        Rotation = rotation;
        Radius = radius;
        P0 = p0;
        P1 = p1;
        HalfExtents = halfExtents;
    }

    public bool IsRound => Type is ShapeType.Sphere or ShapeType.Capsule;

    public static ShapeProxy Of(PhysicsCollider c)
    {
        switch (c.Shape)
        {
            case ShapeType.Sphere:
                return new ShapeProxy(c.Shape, c.WorldPosition, c.WorldRotation, c.Radius, c.WorldPosition, c.WorldPosition, Vector3.Zero);
            case ShapeType.Capsule:
                c.GetSegment(out var p0, out var p1);
                return new ShapeProxy(c.Shape, c.WorldPosition, c.WorldRotation, c.Radius, p0, p1, Vector3.Zero);
            default:
                return new ShapeProxy(c.Shape, c.WorldPosition, c.WorldRotation, 0f, c.WorldPosition, c.WorldPosition, c.HalfExtents);
        }
    }
}
