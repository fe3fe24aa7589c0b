using System.Numerics;

namespace Fenrook.Engine;

/// <summary>A ball; its world radius is the radius times the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    internal override ShapeType ShapeType => ShapeType.Sphere;

    internal override void ApplySize(PhysicsCollider shape, Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        float r = _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        if (shape.Radius != r)
        {
            shape.Radius = r;
        }
    }
}
