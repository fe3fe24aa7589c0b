using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// A capsule along one local axis. The height runs from end to end, caps included; the radius
/// scales with the larger of the two other axes of the object's scale, the height with its own.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapeChanged();
        }
    }

    internal override ShapeType ShapeType => ShapeType.Capsule;

    internal override void ApplySize(PhysicsCollider shape, Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        float along = _direction switch
        {
            CapsuleDirection.X => s.X,
            CapsuleDirection.Z => s.Z,
            _ => s.Y,
        };
        float across = _direction switch
        {
            CapsuleDirection.X => MathF.Max(s.Y, s.Z),
            CapsuleDirection.Z => MathF.Max(s.X, s.Y),
            _ => MathF.Max(s.X, s.Z),
        };
        float r = _radius * across;
        float h = _height * along;
        if (shape.Radius != r)
        {
            shape.Radius = r;
        }

        if (shape.Height != h)
        {
            shape.Height = h;
        }

        if (shape.Direction != _direction)
        {
            shape.Direction = _direction;
        }
    }
}
