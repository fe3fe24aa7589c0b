using System.Numerics;

namespace Fenrook.Engine;

/// <summary>A box of the given size along the object's local axes, scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = Vector3.Max(Vector3.Zero, value);
            ShapeChanged();
        }
    }

    internal override ShapeType ShapeType => ShapeType.Box;

    internal override void ApplySize(PhysicsCollider shape, Vector3 scale)
    {
        var half = Vector3.Abs(_size * scale) * 0.5f;
        if (shape.HalfExtents != half)
        {
            shape.HalfExtents = half;
        }
    }
}
