using System.Numerics;

namespace Fenrook.Engine;

/// <summary>Reads and writes one animatable property of one kind of engine object, as up to four floats.</summary>
internal sealed class PropertyAccessor
{
    public PropertyAccessor(Type targetType, string property, AnimatedValueKind kind, Func<EngineObject, Vector4> read, Action<EngineObject, Vector4> write)
    {
        TargetType = targetType;
        Property = property;
        Kind = kind;
        Read = read;
        Write = write;
    }

    public Type TargetType { get; }

    public string Property { get; }

    public AnimatedValueKind Kind { get; }

    public Func<EngineObject, Vector4> Read { get; }

    public Action<EngineObject, Vector4> Write { get; }

    /// <summary>The object on a bound scene object that carries the property, or null.</summary>
    public EngineObject? Resolve(SceneObject owner)
    {
        if (TargetType == typeof(SceneObject))
        {
            return owner;
        }

        if (TargetType == typeof(Transform))
        {
            return owner.Transform;
        }

        return owner.GetComponent(TargetType);
    }
}
