namespace Driftwell;

public static class ComponentReferenceExtensions
{
    /// <summary>
    /// The component type of the reference's authoring-time derived reference; null in builds,
    /// which have no such link.
    /// </summary>
    public static Type? GetDerivedComponentType<T>(this ComponentReference<T> reference)
        where T : Fenrook.Engine.Component =>
        ComponentReference<T>.GetDerivedReference(reference)?.DerivedType;
}
