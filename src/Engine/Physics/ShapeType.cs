namespace Fenrook.Engine;

/// <summary>The kinds of collision shape.</summary>
public enum ShapeType
{
    Sphere,
    Capsule,
    Box,

    /// <summary>A static triangle mesh; only bodiless or kinematic colliders collide with it.</summary>
    TriangleMesh,
}
