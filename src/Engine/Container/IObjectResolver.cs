using System.Diagnostics.CodeAnalysis;

namespace Fenrook.Engine;

/// <summary>
/// A built container. Resolving a type looks in this container first and then in its parents;
/// an object is always built in the container that holds its registration, from that container's
/// view. Main thread only.
/// </summary>
public interface IObjectResolver
{
    /// <summary>The container this one falls back to; null for a root.</summary>
    IObjectResolver? Parent { get; }

    /// <summary>The object registered as the type; fails with a <see cref="ContainerException"/> naming it when there is none.</summary>
    object Resolve(Type type);

    T Resolve<T>()
        where T : class;

    bool TryResolve(Type type, [NotNullWhen(true)] out object? instance);

    bool TryResolve<T>([NotNullWhen(true)] out T? instance)
        where T : class;
}
