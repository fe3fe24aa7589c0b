namespace Driftwell;

/// <summary>A reference to an object template typed by the component its root carries.</summary>
public interface IComponentReference
{
    /// <summary>The reference's own type unless it says otherwise.</summary>
    Type DerivedType => GetType();
}
